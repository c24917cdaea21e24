using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Kelvane.Mathematics.Decimals;

namespace Kelvane.Lockstep.Serialization;

/// <summary>Reads what a <see cref="Serializer"/> wrote, from a window of an array that it does not copy.</summary>
/// <remarks>
/// A value that would pass the window's end throws <see cref="IndexOutOfRangeException"/> before anything is
/// allocated for it, and the position stays in front of it.
/// </remarks>
public class Deserializer
{
    private byte[]? _data;
    private int _position;
    private int _dataSize;
    private int _offset;

    // The window's end, or the array's if a caller named an end beyond it. In an extension record, the field's end.
    private int _limit;

    // Of the extension record being read: what turns an entry into an index, and where its table ends. Otherwise 0.
    private int _slotShift;
    private int _tableEnd;

    public Deserializer() { }

    public Deserializer(byte[] source) => SetSource(source);

    public Deserializer(byte[] source, int offset) => SetSource(source, offset);

    /// <inheritdoc cref="SetSource(byte[], int, int)"/>
    public Deserializer(byte[] source, int offset, int maxSize) => SetSource(source, offset, maxSize);

    public byte[]? RawData => _data;
    public int RawDataSize => _dataSize;
    public int UserDataOffset => _offset;
    public int UserDataSize => _dataSize - _offset;
    public bool IsNull => _data is null;
    public int Position => _position;
    public bool EndOfData => _position == _dataSize;
    public bool IsEnd => EndOfData;
    public int AvailableBytes => _dataSize - _position;

    /// <summary>What entering an extension record replaces, and leaving it puts back.</summary>
    internal (int SlotShift, int Limit, int TableEnd) RecordScope
    {
        get => (_slotShift, _limit, _tableEnd);
        set => (_slotShift, _limit, _tableEnd) = value;
    }

    public void SetSource(Serializer writer) => SetSource(writer.Data, 0, writer.Length);

    public void SetSource(byte[] source) => SetSource(source, 0);

    public void SetSource(byte[] source, int offset) => SetSource(source, offset, source.Length);

    /// <summary>
    /// Reads the window [offset, maxSize). The third argument is an absolute end and not a length: given an index
    /// and a count, pass index + count.
    /// </summary>
    public void SetSource(byte[] source, int offset, int maxSize)
    {
        _limit = Math.Min(maxSize, source.Length);
        _data = source;
        _position = offset;
        _offset = offset;
        _dataSize = maxSize;
    }

    public void SetPosition(int pos) => _position = pos;

    public bool SkipLen(long len)
    {
        if (len < 0 || len > (long)_dataSize - _position)
        {
            throw new IndexOutOfRangeException(
                $"Skip len is out of range _dataSize:{_dataSize} _position:{_position}  skipLen:{len}"
            );
        }
        _position += (int)len;
        return true;
    }

    public void Clear()
    {
        _data = null;
        _position = _dataSize = _limit = 0;
    }

    public byte ReadByte() => Take(1)[0];

    public sbyte ReadSByte() => (sbyte)ReadByte();

    public bool ReadBoolean() => ReadByte() != 0;

    public char ReadChar() => (char)ReadInt16();

    public short ReadInt16() => BinaryPrimitives.ReadInt16LittleEndian(Take(2));

    public ushort ReadUInt16() => (ushort)ReadInt16();

    public int ReadInt32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    public uint ReadUInt32() => (uint)ReadInt32();

    public long ReadInt64() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));

    public ulong ReadUInt64() => (ulong)ReadInt64();

    public float ReadSingle() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

    public double ReadDouble() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8));

    public LFloat ReadLFloat() => new(true, ReadInt64());

    public LVector2 ReadLVector2()
    {
        Require(16);
        return new LVector2(ReadLFloat(), ReadLFloat());
    }

    public LVector3 ReadLVector3()
    {
        Require(24);
        return new LVector3(ReadLFloat(), ReadLFloat(), ReadLFloat());
    }

    public LQuaternion ReadLQuaternion()
    {
        Require(32);
        return new LQuaternion(ReadLFloat(), ReadLFloat(), ReadLFloat(), ReadLFloat());
    }

    public LVector2Int ReadLVector2Int()
    {
        Require(8);
        return new LVector2Int(ReadInt32(), ReadInt32());
    }

    public LVector3Int ReadLVector3Int()
    {
        Require(12);
        return new LVector3Int(ReadInt32(), ReadInt32(), ReadInt32());
    }

    /// <summary>Never null. Invalid UTF-8 turns into replacement characters.</summary>
    public string ReadString() => Encoding.UTF8.GetString(Take(StringSize())[4..]);

    /// <summary>
    /// A string of more than <paramref name="maxLength"/> characters, or of more than twice as many bytes, is
    /// skipped and reads as "".
    /// </summary>
    public string ReadString(int maxLength) => DecodeBounded(Take(StringSize())[4..], maxLength);

    /// <summary>A 16-bit count, then the bytes. No bytes read as null.</summary>
    public byte[]? ReadBytes() => ReadBytes(ReadCount16(1));

    /// <summary>A one-byte count, then the bytes. No bytes read as null.</summary>
    public byte[]? ReadBytes_255()
    {
        var size = PeekByte();
        var bytes = Take(1 + size)[1..];
        return size == 0 ? null : bytes.ToArray();
    }

    public byte[]? ReadBytes(int size) => size == 0 ? null : Take(size).ToArray();

    public void GetBytes(byte[] destination, int count) => GetBytes(destination, 0, count);

    public void GetBytes(byte[] destination, int start, int count)
    {
        if (start < 0 || (long)start + count > destination.Length)
            throw new IndexOutOfRangeException("The destination is too short.");
        Take(count).CopyTo(destination.AsSpan(start));
    }

    public byte[] GetRemainingBytes() => Take(AvailableBytes).ToArray();

    // The argument of the array, list and reference readers only selects the type.

    public byte[]? ReadArray(byte[]? _) => ReadBytes();

    public short[] ReadArray(short[]? _) => ReadValues<short>();

    public ushort[] ReadArray(ushort[]? _) => ReadValues<ushort>();

    public int[] ReadArray(int[]? _) => ReadValues<int>();

    public uint[] ReadArray(uint[]? _) => ReadValues<uint>();

    public long[] ReadArray(long[]? _) => ReadValues<long>();

    public ulong[] ReadArray(ulong[]? _) => ReadValues<ulong>();

    public float[] ReadArray(float[]? _) => ReadValues<float>();

    public double[] ReadArray(double[]? _) => ReadValues<double>();

    public LFloat[] ReadArray(LFloat[]? _) => ReadValues<LFloat>();

    // Not a block copy: every non-zero byte must become the one true value.
    public bool[] ReadArray(bool[]? _) => ReadEach(1, static reader => reader.ReadBoolean());

    public string[] ReadArray(string?[]? _) => ReadEach(4, static reader => reader.ReadString());

    public LVector3[] ReadArray(LVector3[]? _) => ReadEach(24, static reader => reader.ReadLVector3());

    /// <summary>An array without elements reads as null, and so does an absent element.</summary>
    public T?[]? ReadArray<T>(T?[]? _)
        where T : BaseFormater, new() =>
        ReadEach(1, static reader => reader.ReadMessage<T>()) is { Length: > 0 } items ? items : null;

    /// <summary>A list without elements reads as null, and so does an absent element.</summary>
    public List<T?>? ReadList<T>(List<T?>? _)
        where T : BaseFormater, new() => ReadArray<T>(null) is { } items ? [.. items] : null;

    public T? ReadRef<T>(ref T? _)
        where T : BaseFormater, new() => ReadMessage<T>();

    public byte PeekByte() => At(_position, 1)[0];

    public sbyte PeekSByte() => (sbyte)PeekByte();

    public bool PeekBool() => PeekByte() != 0;

    public char PeekChar() => (char)PeekShort();

    public short PeekShort() => BinaryPrimitives.ReadInt16LittleEndian(At(_position, 2));

    public ushort PeekUShort() => (ushort)PeekShort();

    public int PeekInt() => BinaryPrimitives.ReadInt32LittleEndian(At(_position, 4));

    public uint PeekUInt() => (uint)PeekInt();

    public long PeekLong() => BinaryPrimitives.ReadInt64LittleEndian(At(_position, 8));

    public ulong PeekULong() => (ulong)PeekLong();

    public float PeekFloat() => BitConverter.Int32BitsToSingle(PeekInt());

    public double PeekDouble() => BitConverter.Int64BitsToDouble(PeekLong());

    public string PeekString() => Encoding.UTF8.GetString(At(_position, StringSize())[4..]);

    public string PeekString(int maxLength) => DecodeBounded(At(_position, StringSize())[4..], maxLength);

    public bool TryReadByte(out byte result) => TryRead(static reader => reader.ReadByte(), out result);

    public bool TryReadSByte(out sbyte result) => TryRead(static reader => reader.ReadSByte(), out result);

    public bool TryReadBool(out bool result) => TryRead(static reader => reader.ReadBoolean(), out result);

    public bool TryReadChar(out char result) => TryRead(static reader => reader.ReadChar(), out result);

    public bool TryReadShort(out short result) => TryRead(static reader => reader.ReadInt16(), out result);

    public bool TryReadUShort(out ushort result) => TryRead(static reader => reader.ReadUInt16(), out result);

    public bool TryReadInt(out int result) => TryRead(static reader => reader.ReadInt32(), out result);

    public bool TryReadUInt(out uint result) => TryRead(static reader => reader.ReadUInt32(), out result);

    public bool TryReadLong(out long result) => TryRead(static reader => reader.ReadInt64(), out result);

    public bool TryReadULong(out ulong result) => TryRead(static reader => reader.ReadUInt64(), out result);

    public bool TryReadFloat(out float result) => TryRead(static reader => reader.ReadSingle(), out result);

    public bool TryReadDouble(out double result) => TryRead(static reader => reader.ReadDouble(), out result);

    public bool TryReadString([NotNullWhen(true)] out string? result)
    {
        result = Has(_position, 4) && Has(_position, StringSize()) ? ReadString() : null;
        return result is not null;
    }

    /// <summary>On failure the strings that were read stay consumed.</summary>
    public bool TryReadStringArray([NotNullWhen(true)] out string[]? result)
    {
        result = null;
        if (!TryReadUShort(out var count))
            return false;
        var items = new List<string>();
        while (items.Count < count)
        {
            if (!TryReadString(out var item))
                return false;
            items.Add(item);
        }
        result = [.. items];
        return true;
    }

    /// <summary>Moves to a field of an extension record; an absent field gives false and position 0.</summary>
    /// <remarks>While a record is being read, reads then fail where the next field starts.</remarks>
    public bool SetSlotOffset(int vTblOffset, int slotSize, int idx)
    {
        var entry = ReadSlot(vTblOffset, slotSize, idx);
        _position = entry == 0 ? 0 : entry + _slotShift;
        if (entry != 0 && _tableEnd != 0)
            _limit = FieldEnd(vTblOffset, slotSize, idx);
        return entry != 0;
    }

    /// <summary>A two-byte table entry as it was written. The position does not move.</summary>
    public ushort ReadSlotInt16(uint offset, int idx) => (ushort)ReadSlot(offset, 2, idx);

    /// <summary>A four-byte table entry as it was written. The position does not move.</summary>
    public int ReadSlotInt32(uint offset, int idx) => ReadSlot(offset, 4, idx);

    internal int ReadSlot(long tableOffset, int slotSize, int idx)
    {
        var index = tableOffset + (long)slotSize * idx;
        var width = slotSize is 2 or 4 ? slotSize : 1;
        if (index < 0 || index + width > Math.Max(_limit, _tableEnd))
            ThrowPastEnd(index, width);
        return (int)FastBitConverter.ReadLittleEndian(_data!, (int)index, width);
    }

    /// <summary>Throws unless the window holds this many more bytes. A negative size throws too.</summary>
    internal void Require(long size) => At(_position, size);

    /// <summary>Reads a 16-bit count and fails if its elements cannot all be in the window.</summary>
    internal int ReadCount16(int minElementSize)
    {
        int count = PeekUShort();
        Require(2 + count * minElementSize);
        _position += 2;
        return count;
    }

    // Fields that could overlap would let a few hundred bytes of nested records be read billions of times.
    private int FieldEnd(int tableOffset, int slotSize, int idx)
    {
        for (var next = idx + 1; next < (_tableEnd - tableOffset) / slotSize; next++)
        {
            if (ReadSlot(tableOffset, slotSize, next) is not 0 and var entry)
                return entry + _slotShift;
        }
        return tableOffset;
    }

    private T? ReadMessage<T>()
        where T : BaseFormater, new()
    {
        if (ReadBoolean())
            return null;
        // A game's message may hold its own type, and then the sender chooses the depth.
        RuntimeHelpers.EnsureSufficientExecutionStack();
        return this.Parse<T>();
    }

    private T[] ReadEach<T>(int minElementSize, Func<Deserializer, T> read)
    {
        var items = new T[ReadCount16(minElementSize)];
        for (var i = 0; i < items.Length; i++)
            items[i] = read(this);
        return items;
    }

    private T[] ReadValues<T>()
        where T : unmanaged
    {
        var values = new T[ReadCount16(Unsafe.SizeOf<T>())];
        var target = MemoryMarshal.AsBytes(values.AsSpan());
        Take(target.Length).CopyTo(target);
        FastBitConverter.SwapIfBigEndian(target, Unsafe.SizeOf<T>());
        return values;
    }

    private bool TryRead<T>(Func<Deserializer, T> read, out T result)
        where T : unmanaged
    {
        var fits = Has(_position, Unsafe.SizeOf<T>());
        result = fits ? read(this) : default;
        return fits;
    }

    /// <summary>The size of the string at the position, its count included. A negative count means none.</summary>
    private long StringSize() => 4L + Math.Max(0, PeekInt());

    private static string DecodeBounded(ReadOnlySpan<byte> utf8, int maxLength) =>
        utf8.Length <= 2L * maxLength && Encoding.UTF8.GetCharCount(utf8) <= maxLength
            ? Encoding.UTF8.GetString(utf8)
            : "";

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Has(long index, long size) => (index | size) >= 0 && index + size <= _limit;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ReadOnlySpan<byte> At(long index, long size)
    {
        if (!Has(index, size))
            ThrowPastEnd(index, size);
        return new ReadOnlySpan<byte>(_data, (int)index, (int)size);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ReadOnlySpan<byte> Take(long size)
    {
        var bytes = At(_position, size);
        _position += bytes.Length;
        return bytes;
    }

    [DoesNotReturn]
    private void ThrowPastEnd(long index, long size) =>
        throw new IndexOutOfRangeException($"Cannot read {size} bytes at {index}: the data ends at {_limit}.");
}
