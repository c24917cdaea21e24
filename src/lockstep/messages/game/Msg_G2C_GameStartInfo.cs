/*
 * Gives a client its own id, the match parameters, the server endpoints and the players' saved
 * data in one message.
 */
using Kelvane.Lockstep.Serialization;

namespace Kelvane.Lockstep.Messages.Game;

/// <summary>Everything a client needs to start simulating.</summary>
public class Msg_G2C_GameStartInfo : BaseMsg
{
    public byte LocalId;
    /// <summary>
    /// Set by the sender, not derived from UserInfos.Length, so whoever fills the message has to
    /// keep the two in step.
    /// </summary>
    public byte UserCount;
    public int MapId;
    public int RoomId;
    public int Seed;
    public GameData?[]? UserInfos;
    public IPEndInfo? UdpEnd;
    public IPEndInfo? TcpEnd;
    public int SimulationSpeed;

    /// <summary>
    /// MapId, RoomId, Seed and SimulationSpeed are four ints in a row: if one side swapped the
    /// first two, MapId 3 and RoomId 7 would arrive as 7 and 3. TcpEnd also precedes UdpEnd, the
    /// reverse of their declarations.
    /// </summary>
    public override void Serialize(Serializer writer)
    {
        writer.Write(LocalId);
        writer.Write(MapId);
        writer.Write(RoomId);
        writer.Write(Seed);
        writer.Write(SimulationSpeed);
        writer.Write(UserCount);
        writer.Write(TcpEnd);
        writer.Write(UdpEnd);
        writer.Write(UserInfos);
    }

    public override void Deserialize(Deserializer reader)
    {
        LocalId = reader.ReadByte();
        MapId = reader.ReadInt32();
        RoomId = reader.ReadInt32();
        Seed = reader.ReadInt32();
        SimulationSpeed = reader.ReadInt32();
        UserCount = reader.ReadByte();
        TcpEnd = reader.ReadRef(ref TcpEnd);
        UdpEnd = reader.ReadRef(ref UdpEnd);
        UserInfos = reader.ReadArray(UserInfos);
    }
}
