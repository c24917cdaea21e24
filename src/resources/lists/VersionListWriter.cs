using System.Security.Cryptography;
using System.Text;
using Kelvane.Framework;
using Kelvane.Resources.Storage;

namespace Kelvane.Resources.Lists;

/// <summary>
/// Writes the fields of a list's body. The client writes local lists with it, a content build the rest.
/// </summary>
public sealed class VersionListWriter
{
    private readonly BinaryWriter _writer;
    private readonly bool _compact;
    private readonly int _key;

    /// <summary>Writes the key that opens every body.</summary>
    /// <param name="stream">Receives the body, and stays open.</param>
    /// <param name="compact">Numbers are 7-bit encoded and resources have extensions, as from version 1 on.</param>
    /// <param name="key">The string key; a random one when null.</param>
    public VersionListWriter(Stream stream, bool compact, int? key = null)
    {
        _writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        _compact = compact;
        _key = key ?? BitConverter.ToInt32(RandomNumberGenerator.GetBytes(4));
        Int32(_key);
    }

    public void Byte(byte value) => _writer.Write(value);

    public void UInt16(ushort value) => _writer.Write(value);

    public void Int32(int value) => _writer.Write(value);

    public void Int64(long value) => _writer.Write(value);

    public void Offset(long value) => _writer.Write7BitEncodedInt64(value);

    public void Number(int value)
    {
        if (_compact)
            _writer.Write7BitEncodedInt(value);
        else
            Int32(value);
    }

    /// <summary>A short string, scrambled with the list's key unless another is given.</summary>
    public void Text(string? value, int? key = null)
    {
        var bytes = Encoding.UTF8.GetBytes(value ?? "");
        if (bytes.Length > byte.MaxValue)
            throw new FrameworkException($"String '{value}' is too long.");
        ResourceCipher.Xor(bytes, key ?? _key);
        Byte((byte)bytes.Length);
        _writer.Write(bytes);
    }

    /// <summary>A count and that many entries.</summary>
    public void Entries<T>(IReadOnlyCollection<T> entries, Action<T> write)
    {
        Number(entries.Count);
        foreach (var entry in entries)
            write(entry);
    }

    /// <summary>The fields that open every resource entry: name, variant, extension and load type.</summary>
    public void Identity(VersionList.Resource resource)
    {
        Text(resource.Name);
        Text(resource.Variant);
        if (_compact)
            Text(resource.Extension == ResourceName.DefaultExtension ? null : resource.Extension);
        Byte(resource.LoadType);
    }

    public void LengthAndHash(int length, int hashCode)
    {
        Number(length);
        Int32(hashCode);
    }

    /// <summary>A name and a list of indexes: an asset, a container or a group.</summary>
    public void Indexes(string name, int[] indexes)
    {
        Text(name);
        Entries(indexes, Number);
    }
}
