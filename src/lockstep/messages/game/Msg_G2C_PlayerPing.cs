/*
 * Extends the shared ping fields with the server's running time.
 */
using Kelvane.Lockstep.Serialization;

namespace Kelvane.Lockstep.Messages.Game;

/// <summary>A ping sent back with the server's time.</summary>
public class Msg_G2C_PlayerPing : PlayerPing
{
    public long timeSinceServerStart;

    /// <summary>
    /// The base part has to go first, because Deserialize reads it first; localId and sendTimestamp
    /// therefore lead, as in the client's ping.
    /// </summary>
    public override void Serialize(Serializer writer)
    {
        base.Serialize(writer);
        writer.Write(timeSinceServerStart);
    }

    public override void Deserialize(Deserializer reader)
    {
        base.Deserialize(reader);
        timeSinceServerStart = reader.ReadInt64();
    }
}
