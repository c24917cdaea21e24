/*
 * Carries one nullable GameData, the type that Msg_G2C_GameStartInfo sends as an array, so null
 * has to be handled by the receiver.
 */
using Kelvane.Lockstep.Serialization;

namespace Kelvane.Lockstep.Messages.Servers;

/// <summary>The saved data that was asked for.</summary>
public class Msg_D2S_RepGameData : BaseMsg
{
    public GameData? data;

    public override void Serialize(Serializer writer) => writer.Write(data);

    public override void Deserialize(Deserializer reader) => data = reader.ReadRef(ref data);
}
