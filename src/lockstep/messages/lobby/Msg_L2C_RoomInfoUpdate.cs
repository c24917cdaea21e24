/*
 * Brings a client's room list up to date with three separate nullable arrays, so additions,
 * changes and removals arrive in one message.
 */
using Kelvane.Lockstep.Serialization;

namespace Kelvane.Lockstep.Messages.Lobby;

/// <summary>The rooms that opened, changed and closed.</summary>
public class Msg_L2C_RoomInfoUpdate : BaseMsg
{
    public RoomInfo?[]? AddInfo;
    /// <summary>
    /// Plain ints, unlike the objects in the other two arrays. Written last although declared
    /// second, after ChangedInfo.
    /// </summary>
    public int[]? DeleteInfo;
    public RoomChangedInfo?[]? ChangedInfo;

    public override void Serialize(Serializer writer)
    {
        writer.Write(AddInfo);
        writer.Write(ChangedInfo);
        writer.Write(DeleteInfo);
    }

    public override void Deserialize(Deserializer reader)
    {
        AddInfo = reader.ReadArray(AddInfo);
        ChangedInfo = reader.ReadArray(ChangedInfo);
        DeleteInfo = reader.ReadArray(DeleteInfo);
    }
}
