/*
 * Carries an address as text followed by an unsigned 16-bit port, so ports range from 0 to 65535.
 */
using Kelvane.Lockstep.Serialization;

namespace Kelvane.Lockstep.Messages;

/// <summary>A server's address.</summary>
public class IPEndInfo : BaseMsg
{
    public string? Ip;
    public ushort Port;

    public override void Serialize(Serializer writer)
    {
        writer.Write(Ip);
        writer.Write(Port);
    }

    public override void Deserialize(Deserializer reader)
    {
        Ip = reader.ReadString();
        Port = reader.ReadUInt16();
    }
}
