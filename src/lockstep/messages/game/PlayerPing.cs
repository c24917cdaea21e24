/*
 * Defines the fields common to both ping directions: Msg_C2G_PlayerPing adds nothing, while
 * Msg_G2C_PlayerPing appends the server time after them.
 */
using Kelvane.Lockstep.Serialization;

namespace Kelvane.Lockstep.Messages.Game;

/// <summary>What a ping and its answer share.</summary>
public class PlayerPing : BaseMsg
{
    public byte localId;
    /// <summary>
    /// A plain long with no unit fixed here; sender and reader must agree on its clock and scale.
    /// </summary>
    public long sendTimestamp;

    public override void Serialize(Serializer writer)
    {
        writer.Write(localId);
        writer.Write(sendTimestamp);
    }

    public override void Deserialize(Deserializer reader)
    {
        localId = reader.ReadByte();
        sendTimestamp = reader.ReadInt64();
    }
}

/// <summary>A client's ping.</summary>
public class Msg_C2G_PlayerPing : PlayerPing;
