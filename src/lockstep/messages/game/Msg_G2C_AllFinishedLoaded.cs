/*
 * Announces the end of loading with the level number as a short, which limits it to the range
 * -32768 to 32767.
 */
using Kelvane.Lockstep.Serialization;

namespace Kelvane.Lockstep.Messages.Game;

/// <summary>Every player has loaded the level.</summary>
public class Msg_G2C_AllFinishedLoaded : BaseMsg
{
    public short Level;

    public override void Serialize(Serializer writer) => writer.Write(Level);

    public override void Deserialize(Deserializer reader) => Level = reader.ReadInt16();
}
