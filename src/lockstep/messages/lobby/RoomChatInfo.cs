/*
 * Holds a chat message with its channel, sender and recipient.
 */
using Kelvane.Lockstep.Serialization;

namespace Kelvane.Lockstep.Messages.Lobby;

/// <summary>One line of chat.</summary>
public class RoomChatInfo : BaseMsg
{
    public byte Channel;
    public long SrcUserId;
    public long DstUserId;
    /// <summary>
    /// Raw bytes: no text encoding is applied here, so both ends must agree on one.
    /// </summary>
    public byte[]? Message;

    /// <summary>
    /// DstUserId goes before SrcUserId, contrary to the declarations. Both are longs, so reading
    /// them the other way round would swap sender and recipient unnoticed.
    /// </summary>
    public override void Serialize(Serializer writer)
    {
        writer.Write(Channel);
        writer.Write(DstUserId);
        writer.Write(SrcUserId);
        writer.Write(Message);
    }

    public override void Deserialize(Deserializer reader)
    {
        Channel = reader.ReadByte();
        DstUserId = reader.ReadInt64();
        SrcUserId = reader.ReadInt64();
        Message = reader.ReadBytes();
    }
}
