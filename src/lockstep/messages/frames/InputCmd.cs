using Kelvane.Lockstep.Numerics;
using Kelvane.Lockstep.Serialization;

namespace Kelvane.Lockstep.Messages.Frames;

/// <summary>One command of a player: at most 255 bytes, the first of which is its type.</summary>
public class InputCmd : BaseMsg
{
    public byte[]? content;

    public InputCmd() { }

    public InputCmd(byte type) => content = [type];

    /// <summary>Keeps the array itself, not a copy.</summary>
    public InputCmd(byte[]? bytes) => content = bytes;

    /// <summary>The first byte, or 0 for an empty command, which any peer can send.</summary>
    public byte type => content is [var first, ..] ? first : (byte)0;

    public override void Serialize(Serializer writer) => writer.WriteBytes_255(content);

    public override void Deserialize(Deserializer reader) => content = reader.ReadBytes_255();

    public bool Equals(InputCmd? cmdb) => cmdb is not null && content.EqualsEx(cmdb.content);

    public override bool Equals(object? obj) => Equals(obj as InputCmd);

    public override int GetHashCode() => HashCodeExtension.Fnv1a<byte>(content);

    public override string ToString() => $"t:{type} content:{content?.Length ?? 0}";
}
