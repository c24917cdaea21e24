using Kelvane.Lockstep.Serialization;

namespace Kelvane.Lockstep.Messages.Game;

/// <summary>An event of the game's own, from the server.</summary>
public class Msg_G2C_GameEvent : BaseMsg
{
    public byte[]? Data;

    public override void Serialize(Serializer writer) => writer.Write(Data);

    public override void Deserialize(Deserializer reader) => Data = reader.ReadBytes();
}
