/*
 * Pins the byte format of Serializer and Deserializer and their handling of sizes that do not fit.
 * Most values go through Form, which writes a value, compares the bytes, reads them back from a
 * window inside a larger array, and then tries a window one byte too short. Written gives the
 * bytes of a single writing action. The other tests cover null and empty values, oversized counts,
 * buffer growth, bounded strings, the byte helpers and compression.
 */
using System.Net;
using CsCheck;
using Kelvane.Lockstep.Messages.Lobby;
using Kelvane.Lockstep.Serialization;
using Kelvane.Mathematics.Decimals;

namespace Kelvane.Lockstep.Tests;

public class SerializerTests
{
    /// <summary>
    /// Fixed-point components are written as their raw 64-bit value, low byte first. The space at
    /// the end lets these strings be joined.
    /// </summary>
    private const string Raw1 = "01 00 00 00 00 00 00 00 ";
    private const string Raw2 = "02 00 00 00 00 00 00 00 ";
    private const string Raw3 = "03 00 00 00 00 00 00 00 ";

    [Fact]
    public void Every_value_has_its_bytes_and_cannot_be_read_past_the_window()
    {
        Form(true, "01", (w, v) => w.Write(v), r => r.ReadBoolean(), r => r.PeekBool());
        Form((sbyte)-2, "FE", (w, v) => w.Write(v), r => r.ReadSByte(), r => r.PeekSByte());
        Form('€', "AC 20", (w, v) => w.Write(v), r => r.ReadChar(), r => r.PeekChar());
        Form((ushort)0xF234, "34 F2", (w, v) => w.Write(v), r => r.ReadUInt16(), r => r.PeekUShort());
        Form(-2, "FE FF FF FF", (w, v) => w.Write(v), r => r.ReadInt32(), r => r.PeekInt());
        Form(0xF1020304, "04 03 02 F1", (w, v) => w.Write(v), r => r.ReadUInt32(), r => r.PeekUInt());
        Form(1UL << 63, "00 00 00 00 00 00 00 80", (w, v) => w.Write(v), r => r.ReadUInt64(), r => r.PeekULong());
        Form(1.5f, "00 00 C0 3F", (w, v) => w.Write(v), r => r.ReadSingle(), r => r.PeekFloat());
        Form(1.5, "00 00 00 00 00 00 F8 3F", (w, v) => w.Write(v), r => r.ReadDouble(), r => r.PeekDouble());
        // The length counts UTF-8 bytes, not characters: a takes one and é two.
        Form("aé", "03 00 00 00 61 C3 A9", (w, v) => w.Write(v), r => r.ReadString(), r => r.PeekString());
        // 1.5 is raw 1500000, or 0x16E360, which is 60 E3 16 with the low byte first.
        Form(new LFloat(true, 1500000), "60 E3 16 00 00 00 00 00", (w, v) => w.Write(v), r => r.ReadLFloat());
        Form(new LVector2(true, 1, 2), Raw1 + Raw2, (w, v) => w.Write(v), r => r.ReadLVector2());
        Form(new LVector3(true, 1, 2, 3), Raw1 + Raw2 + Raw3, (w, v) => w.Write(v), r => r.ReadLVector3());
        Form(new LQuaternion(1, 2, 3, 1), Raw1 + Raw2 + Raw3 + Raw1, (w, v) => w.Write(v), r => r.ReadLQuaternion());
        Form(new LVector2Int(1, 2), "01000000 02000000", (w, v) => w.Write(v), r => r.ReadLVector2Int());
        Form(new LVector3Int(1, 2, 3), "01000000 02000000 03000000", (w, v) => w.Write(v), r => r.ReadLVector3Int());
        // Write puts a two-byte count before a byte array, WriteBytes_255 a one-byte count.
        Form<byte[]?>([7], "01 00 07", (w, v) => w.Write(v), r => r.ReadBytes());
        Form<byte[]?>([7], "01 07", (w, v) => w.WriteBytes_255(v), r => r.ReadBytes_255());
        // The default(bool[]) argument holds null; its type picks the overload.
        Form<bool[]>([true, false], "02 00 01 00", (w, v) => w.Write(v), r => r.ReadArray(default(bool[])));
        Form<short[]>([1, -2], "02 00 01 00 FE FF", (w, v) => w.Write(v), r => r.ReadArray(default(short[])));
        Form<long[]>([1, 2], "02 00" + Raw1 + Raw2, (w, v) => w.Write(v), r => r.ReadArray(default(long[])));
        Form<LFloat[]>([LFloat.EPSILON], "01 00" + Raw1, (w, v) => w.Write(v), r => r.ReadArray(default(LFloat[])));
        Form<string[]>([""], "01 00 00000000", (w, v) => w.Write(v), r => r.ReadArray(default(string[])));
        Form<LVector3[]>(
            [new(true, 1, 2, 3)],
            "01 00" + Raw1 + Raw2 + Raw3,
            (w, v) => w.Write(v),
            r => r.ReadArray(default(LVector3[]))
        );
        // The address is written as a string and the port as a four-byte number.
        Assert.Equal(
            Hex.Bytes("07000000 312E322E332E34 50000000"),
            Written(w => w.Write(IPEndPoint.Parse("1.2.3.4:80")))
        );
    }

    [Fact]
    public void Null_and_empty_read_back_as_one_of_the_two()
    {
        // A zero count is all the reader sees, so null and empty cannot be told apart. Strings and
        // int arrays come back empty; byte arrays, message arrays and lists come back null.
        var zeros = new Deserializer(new byte[20]);
        Assert.Equal("", zeros.ReadString());
        Assert.Null(zeros.ReadBytes());
        Assert.Null(zeros.ReadBytes_255());
        Assert.Empty(zeros.ReadArray(default(int[])));
        Assert.Null(zeros.ReadArray(default(RoomInfo[])));
        Assert.Null(zeros.ReadList(default(List<RoomInfo?>)));

        var bytes = Written(w =>
            w.Write(
                new List<Msg_C2L_LeaveRoom?>
                {
                    new() { Reason = 5 },
                    null,
                }
            )
        );
        // 0200 is the count, 00 05 a present message with its byte, and 01 a null entry.
        Assert.Equal(Hex.Bytes("02 00 00 05 01"), bytes);
        var list = new Deserializer(bytes).ReadList(default(List<Msg_C2L_LeaveRoom?>))!;
        Assert.Equal([5, null], list.Select(m => (int?)m?.Reason));
        // The writer stores true as 01, but a stored 02 must also read as true.
        Assert.True(new Deserializer(Hex.Bytes("01 00 02")).ReadArray(default(bool[]))[0] == true);
    }

    [Fact]
    public void A_count_that_does_not_fit_is_refused_before_anything_is_written()
    {
        // One writer takes all the refused calls, so its length of 0 shows that not even a count
        // was written.
        var writer = new Serializer();
        Assert.Throws<ArgumentOutOfRangeException>(() => writer.Write(new byte[65536]));
        Assert.Throws<ArgumentOutOfRangeException>(() => writer.Write(new string[65536]));
        Assert.Throws<ArgumentOutOfRangeException>(() => writer.Write(new RoomInfo[65536]));
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => writer.WriteBytes_255(new byte[256]));
        Assert.StartsWith("Input Cmd len should less then 255", error.Message);
        Assert.Equal(0, writer.Length);

        writer.Write(new byte[65535]);
        writer.WriteBytes_255(new byte[255]);
        // The largest sizes still fit: 2 + 65535 bytes, then 1 + 255.
        Assert.Equal(65537 + 256, writer.Length);
    }

    [Fact]
    public void A_writer_doubles_its_buffer_even_from_nothing()
    {
        byte[] source = [1, 2, 3];
        // Without a copy the writer works on the caller's array and counts nothing as written;
        // with a copy the whole source counts as written.
        var adopted = Serializer.FromBytes(source, copy: false);
        Assert.Same(source, adopted.Data);
        Assert.Equal(0, adopted.Length);
        Assert.Equal(source, Serializer.FromBytes(source, copy: true).CopyData());
        Assert.Equal([2, 3], Serializer.FromBytes(source, 1, 2).CopyData());

        // Doubling zero stays at zero, so growth needs a starting size. 65 bytes do not fit into
        // 64 and lead to 128.
        var writer = new Serializer(0);
        writer.WriteBytes(new byte[65]);
        Assert.Equal(128, writer.Capacity);
    }

    /// <summary>
    /// €€€ has three characters but nine UTF-8 bytes and is rejected, so the limit is not on
    /// characters alone. int.MaxValue is there because arithmetic on such a limit can overflow.
    /// </summary>
    [Theory]
    [InlineData("abc", 3, "abc")]
    [InlineData("abcdef", 3, "")]
    [InlineData("abcdefg", 3, "")]
    [InlineData("€€€", 3, "")]
    [InlineData("abc", int.MaxValue, "abc")]
    public void A_bounded_string_is_consumed_even_when_rejected(string text, int maxLength, string expected)
    {
        var reader = new Deserializer();
        reader.SetSource(Serializer.FromString(text));
        Assert.Equal(expected, reader.PeekString(maxLength));
        // A rejected string is still skipped, so that the next field would be read from the right
        // place.
        Assert.Equal(expected, reader.ReadString(maxLength));
        Assert.True(reader.EndOfData);
    }

    [Fact]
    public void Sizes_from_the_input_are_compared_with_the_window()
    {
        // The window runs from index 1 up to, but not including, index 7: six bytes, of which the
        // first four read as int.MaxValue. The 03 and 04 behind it must stay out of reach.
        var reader = new Deserializer(Hex.Bytes("00 FF FF FF 7F 01 02 03 04"), 1, 7);
        // The string claims int.MaxValue bytes; adding that to the position would overflow, so the
        // size must be compared with what is left.
        Assert.False(reader.TryReadString(out _));
        Assert.False(reader.TryReadLong(out _));
        Assert.Throws<IndexOutOfRangeException>(() => reader.ReadString(3));
        Assert.Throws<IndexOutOfRangeException>(() => reader.ReadBytes(int.MaxValue));
        Assert.Throws<IndexOutOfRangeException>(() => reader.ReadBytes(-1));
        Assert.Throws<IndexOutOfRangeException>(() => reader.GetBytes(new byte[9], 7));
        // Two bytes are there to read, but the target has room for one.
        Assert.Throws<IndexOutOfRangeException>(() => reader.GetBytes(new byte[1], 2));
        Assert.Throws<IndexOutOfRangeException>(() => reader.ReadSlotInt32(0, 1));
        Assert.Throws<IndexOutOfRangeException>(() => reader.SkipLen(-1));
        var error = Assert.Throws<IndexOutOfRangeException>(() => reader.SkipLen(7));
        Assert.Equal("Skip len is out of range _dataSize:7 _position:1  skipLen:7", error.Message);

        // The count can still be read, so none of the failed calls has moved the position.
        Assert.True(reader.TryReadInt(out var count) && count == int.MaxValue);
        Assert.Equal([1, 2], reader.GetRemainingBytes());
        Assert.Equal(0, reader.AvailableBytes);
    }

    [Fact]
    public void A_checked_string_array_needs_all_of_its_strings()
    {
        // A null string is written like an empty one and comes back as "".
        var bytes = Written(w => w.Write(new[] { "a", null, "bc" }));
        Assert.True(new Deserializer(bytes).TryReadStringArray(out var strings));
        Assert.Equal(["a", "", "bc"], strings);
        // One missing byte fails the whole array, and the result is null, not the strings read so
        // far.
        Assert.False(new Deserializer(bytes[..^1]).TryReadStringArray(out strings));
        Assert.Null(strings);
    }

    [Fact]
    public void The_byte_helpers_are_little_endian()
    {
        var bytes = new byte[9];
        FastBitConverter.GetBytes(bytes, 1, -1.5);
        Assert.Equal(Hex.Bytes("00 000000000000F8BF"), bytes);
        Assert.Equal(-1.5, FastBitConverter.ToDouble(bytes, 1));
        // The last four bytes, 00 00 F8 BF, are 0xBFF80000, which is -1.9375 as a float; the last
        // two give 0xBFF8.
        Assert.Equal(-1.9375f, FastBitConverter.ToSingle(bytes, 5));
        Assert.Equal(unchecked((short)0xBFF8), ByteHelper.ToInt16(bytes, 7));
        // Four bytes from index 6 would need index 9, and the array ends at 8.
        Assert.Throws<ArgumentOutOfRangeException>("startIndex", () => ByteHelper.ToInt32(bytes, 6));
    }

    [Fact]
    public void Compressed_data_comes_back_whole_or_not_at_all()
    {
        Assert.Equal([3, 0], Compressor.Compress(new Serializer()));
        Assert.Empty(Compressor.Decompress([3, 0]));
        // Four different byte values keep the data compressible, and its length runs from nothing
        // to 100,000.
        Gen.Byte[0, 3]
            .Array[0, 100_000]
            .Sample(
                data =>
                {
                    var packed = Compressor.Compress(data);
                    Assert.True(data.EqualsEx(Compressor.Decompress(packed)));
                    // Cut data must raise an error instead of giving back the part that could be
                    // unpacked. The second cut takes away just the last byte.
                    Assert.Throws<InvalidDataException>(() => Compressor.Decompress(packed[..(packed.Length / 2)]));
                    Assert.Throws<InvalidDataException>(() => Compressor.Decompress(packed[..^1]));
                },
                iter: 20
            );
    }

    private static byte[] Written(Action<Serializer> write)
    {
        var writer = new Serializer();
        write(writer);
        return writer.CopyData();
    }

    private static void Form<T>(
        T value,
        string hex,
        Action<Serializer, T> write,
        Func<Deserializer, T> read,
        Func<Deserializer, T>? peek = null
    )
    {
        Assert.Equal(Hex.Bytes(hex), Written(w => write(w, value)));
        // A foreign byte on each side shows up a reader that starts at the wrong place or runs
        // over the end.
        byte[] padded = [0xEE, .. Hex.Bytes(hex), 0xEE];
        var whole = new Deserializer(padded, 1, padded.Length - 1);
        // The peek comes first and must leave the position alone, or the read after it would fail.
        if (peek is not null)
            Assert.Equal(value, peek(whole));
        Assert.Equal(value, read(whole));
        Assert.True(whole.EndOfData);

        // The missing byte is still in the array but outside the window, so a check against the
        // array's length would not notice.
        var cut = new Deserializer(padded, 1, padded.Length - 2);
        Assert.Throws<IndexOutOfRangeException>(() => read(cut));
        // Without a peek, the read is tried a second time from where the first one failed.
        Assert.Throws<IndexOutOfRangeException>(() => (peek ?? read)(cut));
        // A failed read must put the position back, even if it had already taken a length or some
        // elements.
        Assert.Equal(1, cut.Position);
    }
}
