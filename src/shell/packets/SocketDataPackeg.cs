using System.Buffers.Binary;
using System.Text;
using Kelvane.Engine;
using Kelvane.Framework;
using Kelvane.Framework.Network;

namespace Kelvane.Shell.Packets;

/// <summary>A command with an opaque body, of at most <see cref="ByteBuffer.MAX_LENGTH"/> bytes on the wire.</summary>
public sealed class SocketDataPackeg : Packet
{
    private int m_ID = 1;

    /// <summary>The whole scrambled packet once it is built for sending; the plain body once it is received.</summary>
    public byte[]? packageBuffer { get; set; }

    public int cmd { get; set; }

    public override int Id => m_ID;

    public void setDataID(int id) => m_ID = id;

    public override void Clear() { }

    /// <summary>Builds the packet for sending. Only the low 24 bits of the command travel.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The packet would be too long.</exception>
    public void setSendData(int cmd, byte[] dataBuffer)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(
            dataBuffer.Length,
            ByteBuffer.MAX_LENGTH - SocketData.HeaderSize
        );
        var packet = new byte[SocketData.HeaderSize + dataBuffer.Length];
        BinaryPrimitives.WriteUInt16BigEndian(packet, (ushort)(packet.Length - SocketData.LengthSize));
        // The command's top byte falls where the check byte is written next.
        BinaryPrimitives.WriteInt32BigEndian(packet.AsSpan(SocketData.LengthSize), cmd);
        dataBuffer.CopyTo(packet, SocketData.HeaderSize);
        SocketData.Scramble(packet);

        packageBuffer = packet;
        this.cmd = cmd;
        if (IsTraced(cmd))
            Log.Info("send 0x{0:x6}", cmd);
    }

    /// <summary>Reads a whole received packet. One that is too short or fails its check changes nothing.</summary>
    /// <returns>Whether the packet was sound.</returns>
    /// <exception cref="ArgumentOutOfRangeException">The packet is too long.</exception>
    public bool setReceiveData(byte[] dataBuffer)
    {
        if (dataBuffer.Length < SocketData.HeaderSize)
            return false;
        ArgumentOutOfRangeException.ThrowIfGreaterThan(dataBuffer.Length, ByteBuffer.MAX_LENGTH);
        Span<byte> packet = stackalloc byte[dataBuffer.Length];
        dataBuffer.CopyTo(packet);
        if (!SocketData.Unscramble(packet))
        {
            Log.Debug("===================>解压服务器返回的数据失败Failed to decoderSocketData.<========");
            return false;
        }

        packageBuffer = packet[SocketData.HeaderSize..].ToArray();
        cmd = BinaryPrimitives.ReadInt32BigEndian(packet[SocketData.LengthSize..]) & 0xFFFFFF;
        if (IsTraced(cmd) && cmd is < 0x10300 or > 0x1030F)
            Log.Info("<color=yellow>Receive 0x{0:x6} lenth:{1}</color>", cmd, packet.Length);
        return true;
    }

    /// <summary>An array as long as the whole stream, filled from its current position.</summary>
    public byte[] StreamToBytes(Stream stream)
    {
        var bytes = new byte[stream.Length];
        stream.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
        return bytes;
    }

    public Stream BytesToStream(byte[] bytes) => new MemoryStream(bytes);

    /// <summary>Logs the fields of a value, or the properties of an object.</summary>
    public static void PrintInfo(object obj)
    {
        var type = obj.GetType();
        var members = type.IsValueType
            ? type.GetFields().Select(field => (field.Name, Value: field.GetValue(obj)))
            : type.GetProperties()
                .Where(property => property.CanRead && property.GetIndexParameters().Length == 0)
                .Select(property => (property.Name, Value: property.GetValue(obj)));

        var text = new StringBuilder($"{type.Name}:\n{{\n");
        if (type.IsValueType)
            text.Append($"\t{obj}\n");
        foreach (var (name, value) in members)
            text.Append($"\t{name}:{value}\n");
        Log.Info(text.Append('}').ToString());
    }

    private static bool IsTraced(int command) =>
        command is not (0 or 0x10000) && ComponentRegistry.Find<LogOverlay>() is { IsActive: true };
}
