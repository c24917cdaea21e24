/*
 * Delivers the new room together with its players, room first; the object, the array and the
 * array's entries are all nullable, so each needs a check before use.
 */
using Kelvane.Lockstep.Serialization;

namespace Kelvane.Lockstep.Messages.Lobby;

/// <summary>The room that was created.</summary>
public class Msg_L2C_CreateRoom : BaseMsg
{
    public RoomInfo? Info;
    public RoomPlayerInfo?[]? PlayerInfos;

    public override void Serialize(Serializer writer)
    {
        writer.Write(Info);
        writer.Write(PlayerInfos);
    }

    public override void Deserialize(Deserializer reader)
    {
        Info = reader.ReadRef(ref Info);
        PlayerInfos = reader.ReadArray(PlayerInfos);
    }
}
