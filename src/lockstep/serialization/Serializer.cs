/*
 * Appends values to a byte array that is replaced by a larger one when full. Nearly every write
 * ends in Append, which reserves room, advances the position and returns the span to fill; scalars
 * fill it directly, and arrays of plain values are copied as one block after a 16-bit count.
 * Messages write their own fields back into the same writer. For extension records, SerExt opens a
 * level, the record asks for its offset table, and closing returns to the parent's level, so these
 * calls must nest properly. An instance can be reused after Reset.
 */
using System.Buffers.Binary;
using System.Net;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Kelvane.Mathematics.Decimals;

namespace Kelvane.Lockstep.Serialization;

/// <summary>A growable writer of the lockstep byte format: little-endian fields with no tags or padding.</summary>
/// <remarks>A collection too long for its count throws <see cref="ArgumentOutOfRangeException"/>.</remarks>
public class Serializer
{
    public const int InitialSize = 64;

    private byte[] _data;
    /// <summary>
    /// Serves as both the next write index and the reported length; bytes beyond it may be left
    /// over from earlier use.
    /// </summary>
    private int _position;

    // One scratch table for each level of open extension records, so that a nested record spares its parent's.
    private List<int[]>? _offsetTables;
    /// <summary>
    /// Nesting depth, used as the index into the offset tables; entry 0 serves when no record is
    /// open.
    /// </summary>
    private int _openRecords;

    public Serializer()
        : this(InitialSize) { }

    public Serializer(int initialSize)
        : this(new byte[initialSize]) { }

    /// <summary>The flag has no effect: a writer always grows.</summary>
    public Serializer(bool autoResize, int initialSize)
        : this(initialSize) { }

    /// <summary>
    /// Takes the array itself, so writes land in the caller's array until growth replaces it.
    /// </summary>
    private Serializer(byte[] buffer) => _data = buffer;

    public int Position => _position;
    public int Length => _position;
    public int Capacity => _data.Length;

    /// <summary>The live buffer, valid up to <see cref="Length"/>. Growing replaces it.</summary>
    public byte[] Data => _data;

    /// <summary>A writer at the end of a copy of the bytes or, without copying, at the start of the array.</summary>
    public static Serializer FromBytes(byte[] bytes, bool copy) =>
        copy ? FromBytes(bytes, 0, bytes.Length) : new Serializer(bytes);

    /// <summary>
    /// Capacity comes from the whole source array, not the slice: 3 bytes taken from an array of 10
    /// give a capacity of 10 and a position of 3.
    /// </summary>
    public static Serializer FromBytes(byte[] bytes, int offset, int length)
    {
        var writer = new Serializer(bytes.Length);
        bytes.AsSpan(offset, length).CopyTo(writer.Append(length));
        return writer;
    }

    public static Serializer FromString(string? value)
    {
        var writer = new Serializer();
        writer.Write(value);
        return writer;
    }

    /// <summary>
    /// This moves Length too. SerExt steps back to patch a record header and must then return to
    /// the end, or the bytes after the header would no longer count as written.
    /// </summary>
    public void SetPosition(int pos) => _position = pos;

    public void Reset()
    {
        _position = 0;
        // A record abandoned by an exception never closes, so its level has to be dropped here.
        _openRecords = 0;
    }

    /// <summary>
    /// The size is a minimum total capacity; a larger buffer is kept, not shrunk.
    /// </summary>
    public void Reset(int size)
    {
        ResizeIfNeed(size);
        Reset();
    }

    /// <summary>Doubles the buffer until it holds <paramref name="newSize"/> bytes.</summary>
    public void ResizeIfNeed(int newSize)
    {
        // An empty buffer starts from InitialSize because doubling zero would never reach the
        // target.
        if (_data.Length < newSize)
            Array.Resize(ref _data, Doubled(_data.Length > 0 ? _data.Length : InitialSize, newSize));
    }

    public byte[] CopyData() => _data.AsSpan(0, _position).ToArray();

    public void Write(bool value) => Write(value ? (byte)1 : (byte)0);

    public void Write(byte value) => Append(1)[0] = value;

    public void Write(sbyte value) => Write((byte)value);

    public void Write(char value) => Write((ushort)value);

    public void Write(short value) => BinaryPrimitives.WriteInt16LittleEndian(Append(2), value);

    public void Write(ushort value) => Write((short)value);

    public void Write(int value) => BinaryPrimitives.WriteInt32LittleEndian(Append(4), value);

    public void Write(uint value) => Write((int)value);

    public void Write(long value) => BinaryPrimitives.WriteInt64LittleEndian(Append(8), value);

    public void Write(ulong value) => Write((long)value);

    public void Write(float value) => BinaryPrimitives.WriteSingleLittleEndian(Append(4), value);

    public void Write(double value) => BinaryPrimitives.WriteDoubleLittleEndian(Append(8), value);

    public void Write(LFloat value) => Write(value._val);

    public void Write(LVector2 value) => WriteBlock([value.x, value.y]);

    public void Write(LVector3 value) => WriteBlock([value.x, value.y, value.z]);

    public void Write(LQuaternion value) => WriteBlock([value.x, value.y, value.z, value.w]);

    public void Write(LVector2Int value) => WriteBlock([value.x, value.y]);

    public void Write(LVector3Int value) => WriteBlock([value.x, value.y, value.z]);

    /// <summary>A 32-bit byte count, then UTF-8. Null is written as the empty string.</summary>
    public void Write(string? value)
    {
        // The count is in encoded bytes, not characters: "é" gives 2 and is stored as 02 00 00 00
        // C3 A9. A null string yields an empty span and so a count of 0.
        var size = Encoding.UTF8.GetByteCount(value.AsSpan());
        var target = Append(checked(4 + size));
        BinaryPrimitives.WriteInt32LittleEndian(target, size);
        Encoding.UTF8.GetBytes(value.AsSpan(), target[4..]);
    }

    public void Write(IPEndPoint endPoint)
    {
        Write(endPoint.Address.ToString());
        Write(endPoint.Port);
    }

    /// <summary>A flag that is 1 for an absent message, then the fields of a present one.</summary>
    public void Write(BaseFormater? value)
    {
        Write(value is null);
        value?.Serialize(this);
    }

    public void Write(byte[]? value) => WriteValues(value);

    public void Write(bool[]? value) => WriteValues(value);

    public void Write(short[]? value) => WriteValues(value);

    public void Write(ushort[]? value) => WriteValues(value);

    public void Write(int[]? value) => WriteValues(value);

    public void Write(uint[]? value) => WriteValues(value);

    public void Write(long[]? value) => WriteValues(value);

    public void Write(ulong[]? value) => WriteValues(value);

    public void Write(float[]? value) => WriteValues(value);

    public void Write(double[]? value) => WriteValues(value);

    public void Write(LFloat[]? value) => WriteValues(value);

    public void Write(LVector3[]? value) => WriteEach(value, static (writer, item) => writer.Write(item));

    public void Write(string?[]? value) => WriteEach(value, static (writer, item) => writer.Write(item));

    public void Write<T>(T?[]? value)
        where T : BaseFormater => WriteEach(value, static (writer, item) => writer.Write(item));

    /// <summary>
    /// A null list gives an empty span and a count of 0. The span views the list's own storage, so
    /// items must not add to or remove from the list while being written.
    /// </summary>
    public void Write<T>(List<T>? value)
        where T : BaseFormater? =>
        WriteEach<T>(CollectionsMarshal.AsSpan(value), static (writer, item) => writer.Write(item));

    /// <summary>The bytes alone, with no count.</summary>
    public void WriteBytes(byte[] data) => data.CopyTo(Append(data.Length));

    /// <summary>A one-byte count, then at most 255 bytes.</summary>
    public void WriteBytes_255(byte[]? value)
    {
        var bytes = value.AsSpan();
        // Checked before anything is appended, so a rejected array leaves the writer unchanged.
        if (bytes.Length > byte.MaxValue)
            throw new ArgumentOutOfRangeException(nameof(value), $"Input Cmd len should less then {byte.MaxValue}");
        var target = Append(1 + bytes.Length);
        target[0] = (byte)bytes.Length;
        bytes.CopyTo(target[1..]);
    }

    /// <summary>The slot table of the innermost open extension record, its first entries zeroed.</summary>
    /// <remarks>Ask for it after <see cref="Extensions.SerExt.BeforeWriteData"/> has opened the record.</remarks>
    public int[] GetOffsetTable(int len)
    {
        _offsetTables ??= [];
        while (_offsetTables.Count <= _openRecords)
            _offsetTables.Add([]);
        var table = _offsetTables[_openRecords];
        // A new array is already zeroed and needs no clearing. A table of 5 asked for 6 slots
        // grows to 10, while an empty one gets exactly the length requested.
        if (table.Length < len)
            return _offsetTables[_openRecords] = new int[table.Length > 0 ? Doubled(table.Length, len) : len];
        // Zero marks an absent field, so a stale entry would point to data this record never
        // wrote. Entries past the requested length keep old values.
        Array.Clear(table, 0, len);
        return table;
    }

    internal void OpenRecord() => _openRecords++;

    /// <summary>
    /// Stops at zero, since a Reset inside an open record has already cleared the depth.
    /// </summary>
    internal void CloseRecord() => _openRecords = Math.Max(0, _openRecords - 1);

    internal void WriteCount8(int count)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(count, byte.MaxValue);
        Write((byte)count);
    }

    internal void WriteCount16(int count)
    {
        // Without this check the cast would wrap, and 65536 items would be announced as 0.
        ArgumentOutOfRangeException.ThrowIfGreaterThan(count, ushort.MaxValue);
        Write((ushort)count);
    }

    /// <summary>
    /// If an item throws, the count and the earlier items remain in the buffer.
    /// </summary>
    private void WriteEach<T>(ReadOnlySpan<T> items, Action<Serializer, T> write)
    {
        WriteCount16(items.Length);
        foreach (var item in items)
            write(this, item);
    }

    /// <summary>
    /// The count is in elements, not bytes: three ints write 03 00 and then 12 bytes. Null and
    /// empty arrays look the same on the wire.
    /// </summary>
    private void WriteValues<T>(T[]? values)
        where T : unmanaged
    {
        WriteCount16(values?.Length ?? 0);
        WriteBlock<T>(values);
    }

    /// <summary>
    /// T must hold a single value, because on a big-endian host the swap reverses each whole
    /// element; a struct of several fields would have their order reversed as well.
    /// </summary>
    private void WriteBlock<T>(ReadOnlySpan<T> values)
        where T : unmanaged
    {
        var bytes = MemoryMarshal.AsBytes(values);
        var target = Append(bytes.Length);
        bytes.CopyTo(target);
        FastBitConverter.SwapIfBigEndian(target, Unsafe.SizeOf<T>());
    }

    /// <summary>
    /// Fill the returned span before the next append, which may replace the buffer and leave the
    /// span pointing at the old array. The span can hold old bytes, so all of it must be written.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private Span<byte> Append(int size)
    {
        // Overflow throws here instead of producing a negative end that would slip past the
        // capacity test.
        var end = checked(_position + size);
        if (end > _data.Length)
            ResizeIfNeed(end);
        var target = _data.AsSpan(_position, size);
        _position = end;
        return target;
    }

    /// <summary>
    /// Takes a long so that doubling cannot wrap: 64 with 200 needed goes to 128, then 256. The
    /// result is capped at the largest array length, but never falls below what is needed, so an
    /// impossible request fails at allocation. The starting length must be above zero.
    /// </summary>
    private static int Doubled(long length, int needed)
    {
        while (length < needed)
            length *= 2;
        return Math.Max(needed, (int)Math.Min(length, Array.MaxLength));
    }
}
