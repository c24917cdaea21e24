/*
 * Pins the byte layout of packets, the limit on their size and the byte orders of ByteBuffer. The
 * layout is compared with fixed hexadecimal text under a known scrambler table, so a mistake that
 * encoding and decoding share still shows.
 */
using Kelvane.Shell.Packets;

namespace Kelvane.Shell.Tests.Packets;

public sealed class PacketFormatTests : IDisposable
{
    private static readonly byte[] Identity = [.. Enumerable.Range(0, 256).Select(b => (byte)b)];
    /// <summary>
    /// As 5 is odd, 5b + 17 modulo 256 never gives two bytes the same code; 1 becomes 0x16 and 0xFF
    /// becomes 0x0C.
    /// </summary>
    private static readonly byte[] Encode = [.. Identity.Select(b => (byte)(5 * b + 17))];

    public PacketFormatTests() => PacketDefine.SetScramblerMaps(Encode, [.. Identity.OrderBy(b => Encode[b])]);

    /// <summary>
    /// The maps are static and outlive the test, so the identity is put back.
    /// </summary>
    public void Dispose() => PacketDefine.SetScramblerMaps(Identity, Identity);

    /// <summary>
    /// In the second row 0007 counts what follows it: checksum, three command bytes, three of body.
    /// 85 is the low byte of 01+02+03+FF+00+80 = 0x185, summed before scrambling. The 7F is lost,
    /// as a command has 24 bits on the wire.
    /// </summary>
    [Theory]
    [InlineData(0x010203, "", "000406161B20")]
    [InlineData(0x7F010203, "FF0080", "0078A399F42663CB5F")]
    public void A_packet_has_its_wire_bytes_and_reads_back(int command, string body, string wire)
    {
        var packet = new SocketDataPackeg();
        packet.setSendData(command, Convert.FromHexString(body));
        Assert.Equal(wire, Convert.ToHexString(packet.packageBuffer!));

        var buffer = new ByteBuffer(packet.packageBuffer!);
        Assert.True(SocketData.decoderZavNetSocketData(buffer, buffer.Length));
        Assert.Equal("010203" + body, Convert.ToHexString(buffer.ToByteArray()[3..]));
        Assert.True(SocketData.encodeZavNetSocketData(buffer, buffer.Length));
        Assert.Equal(packet.packageBuffer, buffer.ToByteArray());

        Assert.True(packet.setReceiveData(Convert.FromHexString(wire)));
        Assert.Equal((0x010203, body), (packet.cmd, Convert.ToHexString(packet.packageBuffer!)));
    }

    [Fact]
    public void Overlong_packets_and_tables_that_do_not_invert_are_refused()
    {
        var packet = new SocketDataPackeg();
        packet.setSendData(1, new byte[16_378]);
        // One byte more than fits: 16,378 and a header of 6 make 16,384. The refused call leaves
        // the earlier packet intact.
        Assert.Throws<ArgumentOutOfRangeException>(() => packet.setSendData(2, new byte[16_379]));
        Assert.Equal((1, 16_384), (packet.cmd, packet.packageBuffer!.Length));
        Assert.Throws<ArgumentException>(() => PacketDefine.SetScramblerMaps(Encode, Encode));
    }

    [Fact]
    public void Pushes_are_big_endian_while_puts_and_pops_follow_the_order()
    {
        var buffer = new ByteBuffer { Order = ByteOrder.ByteOrder_LITTLE_ENDIAN };
        buffer.PutUInt16(0x0102);
        buffer.PushUInt16(0x0304);
        buffer.PushLong(0x7777_0506_07F8);
        Assert.Equal("02010304050607F8", Convert.ToHexString(buffer.ToByteArray()));

        // The put moved the position to 2 and the pushes did not, so popping starts at 03 04.
        // Asking for 5 of the 4 bytes left gives nothing and moves nothing.
        Assert.Equal(0x0403, buffer.PopUInt16());
        Assert.Empty(buffer.PopByteArray(5));
        Assert.Equal(0xF807_0605, buffer.PopLong());
        Assert.Equal((0u, 8), (buffer.PopUInt(), buffer.Position));
        Assert.Equal(
            "PushByteArray Exception",
            Assert.Throws<ArgumentException>(() => buffer.PutByteArray([1, 2], 1, 2)).Message
        );
    }
}
