using System.Buffers.Binary;
using System.Text;
using Kelvane.Framework;
using Kelvane.Resources.Storage;

namespace Kelvane.Resources.Lists;

/// <summary>Reads the fields of a list's body. Nothing is allocated on the word of a count in the input.</summary>
internal sealed class VersionListReader
{
    private readonly Stream _stream;
    private readonly bool _compact;
    private readonly int _key;

    /// <summary>
    /// Reads the key that opens every body. With <paramref name="compact"/>, numbers are 7-bit encoded.
    /// </summary>
    public VersionListReader(Stream stream, bool compact)
    {
        _stream = stream;
        _compact = compact;
        _key = Int32();
    }

    public byte Byte() => _stream.ReadByte() is var value and >= 0 ? (byte)value : throw new EndOfStreamException();

    public ushort UInt16() => BinaryPrimitives.ReadUInt16LittleEndian(Fill(stackalloc byte[2]));

    public int Int32() => BinaryPrimitives.ReadInt32LittleEndian(Fill(stackalloc byte[4]));

    public long Int64() => BinaryPrimitives.ReadInt64LittleEndian(Fill(stackalloc byte[8]));

    public int Number() => _compact ? (int)SevenBit(maxBytes: 5) : Int32();

    public int Length() => (int)NotNegative(Number());

    public long Offset() => NotNegative(SevenBit(maxBytes: 10));

    public static long NotNegative(long value) =>
        value >= 0 ? value : throw new InvalidDataException($"Count, length or offset {value} is negative.");

    public string? Text() => Text(_key);

    public string? Text(int key)
    {
        var bytes = Fill(stackalloc byte[Byte()]);
        ResourceCipher.Xor(bytes, key);
        return bytes.IsEmpty ? null : Encoding.UTF8.GetString(bytes);
    }

    /// <summary>Version 0 has no such field.</summary>
    public string? Extension() => _compact ? Text() ?? ResourceName.DefaultExtension : null;

    /// <summary>A count, which cannot exceed the bytes left because every entry takes at least one.</summary>
    public int Count()
    {
        var count = Length();
        if (_stream.CanSeek && count > _stream.Length - _stream.Position)
            throw new InvalidDataException($"Count {count} is larger than the rest of the list.");
        return count;
    }

    /// <summary>A count and that many entries.</summary>
    public T[] Entries<T>(Func<T> read)
    {
        var entries = new List<T>();
        for (var count = Count(); count > 0; count--)
            entries.Add(read());
        return [.. entries];
    }

    private Span<byte> Fill(Span<byte> buffer)
    {
        _stream.ReadExactly(buffer);
        return buffer;
    }

    private long SevenBit(int maxBytes)
    {
        long value = 0;
        for (var i = 0; i < maxBytes; i++)
        {
            var next = Byte();
            value |= (next & 0x7FL) << (7 * i);
            if (next < 0x80)
                return value;
        }
        throw new FrameworkException("7 bit encoded int is invalid.");
    }
}
