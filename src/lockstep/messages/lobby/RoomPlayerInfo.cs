/*
 * Identifies a room member by user id, display name and a one-byte status, alone or as an array
 * entry in room messages.
 */
using Kelvane.Lockstep.Serialization;

namespace Kelvane.Lockstep.Messages.Lobby;

/// <summary>A player in a room.</summary>
public class RoomPlayerInfo : BaseMsg
{
    public long UserId;
    public string? Name;
    public byte Status;

    /// <summary>
    /// Name leads and UserId comes last, the reverse of how those two are declared.
    /// </summary>
    public override void Serialize(Serializer writer)
    {
        writer.Write(Name);
        writer.Write(Status);
        writer.Write(UserId);
    }

    public override void Deserialize(Deserializer reader)
    {
        Name = reader.ReadString();
        Status = reader.ReadByte();
        UserId = reader.ReadInt64();
    }
}
