using Kelvane.Framework;
using Kelvane.Framework.Network;

namespace Kelvane.Shell.Packets;

/// <summary>The way a packet travels.</summary>
public enum PacketType : byte
{
    Undefined,
    ClientToServer,
    ServerToClient,
}

/// <summary>What is known of a packet before its body is read.</summary>
public abstract class PacketHeaderBase : IPacketHeader, IPooled
{
    public abstract PacketType PacketType { get; }

    public int Id { get; set; }

    public virtual int PacketLength { get; set; }

    public bool IsValid => PacketType != PacketType.Undefined && Id > 0 && PacketLength >= 0;

    public virtual void Clear() => (Id, PacketLength) = (0, 0);
}

/// <summary>The header of a received packet: its length field.</summary>
public class SCPacketHeader : PacketHeaderBase
{
    public override PacketType PacketType => PacketType.ServerToClient;

    /// <summary>The two bytes as they were received.</summary>
    public byte[] packageLengthBuffer { get; set; } = [];
}
