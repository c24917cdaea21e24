namespace Kelvane.Shell.Packets;

/// <summary>Which byte of a number comes first.</summary>
public enum ByteOrder
{
    ByteOrder_BIG_ENDIAN,
    ByteOrder_LITTLE_ENDIAN,
}

/// <summary>A buffer of one packet's size for building and reading message bodies.</summary>
/// <remarks>
/// "Push" appends, always big-endian. "Put" writes and "Pop" reads at the position, in the current order.
/// A "Long" is four bytes.
/// </remarks>
public sealed class ByteBuffer
{
    public const int MAX_LENGTH = 16384;

    private readonly byte[] storage = new byte[MAX_LENGTH];

    public ByteBuffer() { }

    public ByteBuffer(byte[] bytes) => PushByteArray(bytes);

    public ByteOrder Order { get; set; }

    /// <summary>The number of valid bytes.</summary>
    public int Length { get; private set; }

    public int Position { get; set; }

    /// <summary>Empties the buffer.</summary>
    public void Initialize() => (Length, Position) = (0, 0);

    public void PushByte(byte by) => Push([by]);

    public void PushByteArray(byte[] ByteArray) => Push(ByteArray);

    public void PushByteArray(byte[] ByteArray, int srcOffset, int byteCount) =>
        Push(Slice(ByteArray, srcOffset, byteCount));

    public void PushUInt16(ushort Num) => Push(BigEndian(Num, stackalloc byte[2]));

    public void PushInt(int Num) => Push(BigEndian(Num, stackalloc byte[4]));

    public void PushLong(long Num) => PushInt((int)Num);

    public void PutByte(byte by) => Put([by]);

    public void PutByteArray(byte[] ByteArray) => Put(ByteArray);

    public void PutByteArray(byte[] ByteArray, int srcOffset, int byteCount) =>
        Put(Slice(ByteArray, srcOffset, byteCount));

    public void PutUInt16(ushort Num) => PutInOrder(BigEndian(Num, stackalloc byte[2]));

    public void PutInt(int Num) => PutInOrder(BigEndian(Num, stackalloc byte[4]));

    public void PutLong(long Num) => PutInt((int)Num);

    /// <summary>Reads a byte, also beyond the valid length.</summary>
    public byte PopByte()
    {
        var value = storage[Position];
        Position++;
        return value;
    }

    /// <summary>Reads a number, or returns 0 without moving when too few bytes remain.</summary>
    public ushort PopUInt16() => (ushort)PopNumber(2);

    /// <inheritdoc cref="PopUInt16"/>
    public uint PopUInt() => PopNumber(4);

    /// <inheritdoc cref="PopUInt16"/>
    public long PopLong() => PopUInt();

    /// <summary>Reads that many bytes, or none when fewer remain.</summary>
    public byte[] PopByteArray(int Length) => Pop(Length).ToArray();

    /// <summary>Reads all that remains.</summary>
    public byte[] PopByteArray() => PopByteArray(Math.Max(0, Length - Position));

    public byte Get(int index) => storage[index];

    /// <summary>Overwrites a byte without changing the length or the position.</summary>
    public void Put(int index, byte value) => storage[index] = value;

    public byte[] ToByteArray() => ToByteArray(0, Length);

    public byte[] ToByteArray(int start, int dateSize) => storage.AsSpan(start, dateSize).ToArray();

    internal Span<byte> First(int count) => storage.AsSpan(0, count);

    private static ReadOnlySpan<byte> Slice(byte[] bytes, int offset, int count) =>
        (long)offset + count <= bytes.Length
            ? bytes.AsSpan(offset, count)
            : throw new ArgumentException("PushByteArray Exception");

    private static Span<byte> BigEndian(int value, Span<byte> bytes)
    {
        for (var i = bytes.Length - 1; i >= 0; i--, value >>= 8)
            bytes[i] = (byte)value;
        return bytes;
    }

    private void Push(ReadOnlySpan<byte> bytes)
    {
        bytes.CopyTo(storage.AsSpan(Length, bytes.Length));
        Length += bytes.Length;
    }

    private void Put(ReadOnlySpan<byte> bytes)
    {
        bytes.CopyTo(storage.AsSpan(Position, bytes.Length));
        Position += bytes.Length;
        Length = Math.Max(Length, Position);
    }

    private void PutInOrder(Span<byte> bigEndian)
    {
        if (Order == ByteOrder.ByteOrder_LITTLE_ENDIAN)
            bigEndian.Reverse();
        if (Enum.IsDefined(Order))
            Put(bigEndian);
    }

    private ReadOnlySpan<byte> Pop(int count)
    {
        if (count > Length - Position)
            return [];
        var bytes = storage.AsSpan(Position, count);
        Position += count;
        return bytes;
    }

    private uint PopNumber(int size)
    {
        var bytes = Pop(size);
        var littleEndian = Order == ByteOrder.ByteOrder_LITTLE_ENDIAN;
        var value = 0u;
        for (var i = 0; i < bytes.Length; i++)
            value = (value << 8) | bytes[littleEndian ? size - 1 - i : i];
        return value;
    }
}
