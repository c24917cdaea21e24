using Kelvane.Framework.Network;

namespace Kelvane.Framework.Tests.Network;

public class KcpConnectionTests
{
    private readonly List<byte[]> sent = [];
    private readonly KcpConnection kcp;

    public KcpConnectionTests() => kcp = new KcpConnection(0x04030201, datagram => sent.Add(datagram.ToArray()));

    [Fact]
    public void Data_and_acknowledgements_have_the_standard_bytes()
    {
        kcp.Input(Hex("01020304 51 00 2000 78563412 00000000 00000000 02000000 aabb"), now: 5);
        kcp.Send([0xcc]);
        kcp.Update(now: 9);

        Assert.Equal(
            Hex(
                "01020304 52 00 7f00 78563412 00000000 01000000 00000000"
                    + "01020304 51 00 7f00 09000000 00000000 01000000 01000000 cc"
            ),
            Assert.Single(sent)
        );
        Assert.Equal([0xaa, 0xbb], kcp.Receive());
    }

    [Theory]
    [InlineData("09020304 51 00 2000 00000000 00000000 00000000 01000000 aa")] // another conversation
    [InlineData("01020304 55 00 2000 00000000 00000000 00000000 01000000 aa")] // no such command
    [InlineData("01020304 51 00 2000 00000000 00000000 00000000 02000000 aa")] // cut short
    [InlineData("01020304 51 00 2000 00000000 00000000 00000000 ffffffff aa")] // negative length
    [InlineData("01020304 51 00 2000 00000000 80000000 00000000 01000000 aa")] // beyond the window
    public void A_bad_segment_is_neither_taken_nor_acknowledged(string datagram)
    {
        kcp.Input(Hex(datagram), 0);
        kcp.Update(0);
        Assert.Null(kcp.Receive());
        Assert.Empty(sent);
    }

    [Fact]
    public void An_unanswered_segment_is_sent_again_at_intervals_that_grow_by_half()
    {
        kcp.Send([1]);
        for (var now = 0u; now <= 1000; now += 10)
            kcp.Update(now);
        Assert.Equal([0u, 200, 500, 950], sent.Select(datagram => Header(datagram).Timestamp));
    }

    [Fact]
    public void A_segment_skipped_by_two_acknowledgements_is_sent_again_at_once()
    {
        kcp.Send(new byte[3000]);
        kcp.Update(0);
        Assert.Equal(
            [(2, 1400), (1, 1400), (0, 272)],
            sent.Select(datagram => ((int)Header(datagram).Fragment, datagram.Length))
        );
        sent.Clear();

        kcp.Input(Hex("01020304 52 00 8000 00000000 01000000 00000000 00000000"), 10);
        kcp.Update(10);
        Assert.Empty(sent);
        kcp.Input(Hex("01020304 52 00 8000 00000000 02000000 00000000 00000000"), 20);
        kcp.Update(20);
        Assert.Equal(0u, Header(Assert.Single(sent)).Sequence);
    }

    [Fact]
    public void Acknowledgements_count_as_skips_one_by_one_but_only_for_copies_sent_before_them()
    {
        kcp.Send(new byte[6000]);
        kcp.Update(0);
        sent.Clear();

        kcp.Input([.. Acknowledgement(1), .. Acknowledgement(2)], 100);
        kcp.Update(100);
        Assert.Equal(0u, Header(Assert.Single(sent)).Sequence);
        kcp.Input(Acknowledgement(3), 110);
        kcp.Input(Acknowledgement(4), 110);
        kcp.Update(110);
        Assert.Single(sent);

        static byte[] Acknowledgement(int sequence) =>
            Hex($"01020304 52 00 8000 00000000 {sequence:x2}000000 00000000 00000000");
    }

    [Fact]
    public void A_flood_of_repeats_gets_a_short_answer()
    {
        for (var i = 0; i < 10_000; i++)
            kcp.Input(Hex("01020304 51 00 2000 00000000 00000000 00000000 00000000"), 0);
        kcp.Update(0);
        Assert.InRange(sent.Count, 1, 10);
    }

    [Fact]
    public void A_closed_window_holds_data_back_and_is_probed()
    {
        kcp.Input(Hex("01020304 54 00 0000 00000000 00000000 00000000 00000000"), 0);
        kcp.Send([1]);
        kcp.Update(0);
        kcp.Update(1000);
        kcp.Input(Hex("01020304 54 00 0100 00000000 00000000 00000000 00000000"), 1005);
        kcp.Update(1010);
        Assert.Equal([KcpCommand.AskWindow, KcpCommand.Data], sent.Select(datagram => Header(datagram).Command));
    }

    [Fact]
    public void Messages_survive_loss_repeats_reordering_a_slow_reader_and_a_wrapping_clock()
    {
        var random = new Random(3);
        var now = uint.MaxValue - 500;
        var wire = new PriorityQueue<(int To, byte[] Datagram), int>();
        var step = 0;
        KcpConnection[] ends = [new(7, datagram => Carry(1, datagram)), new(7, datagram => Carry(0, datagram))];
        var messages = Enumerable
            .Range(0, 400)
            .Select(i => random.GetItems<byte>([1, 2, 3], i % 50 == 1 ? 16_000 : i))
            .ToList();
        messages.ForEach(message => ends[0].Send(message));

        var received = new List<byte[]>();
        for (; step < 20_000 && received.Count < messages.Count; step++, now += 10)
        {
            while (wire.TryPeek(out var next, out var due) && due <= step)
                ends[next.To].Input(wire.Dequeue().Datagram, now);
            while (step > 300 && ends[1].Receive() is { } message)
                received.Add(message);
            Array.ForEach(ends, end => end.Update(now));
        }
        Assert.Equal(messages, received);

        void Carry(int to, ReadOnlySpan<byte> datagram)
        {
            for (var copies = random.Next(3); copies > 0; copies--)
                wire.Enqueue((to, datagram.ToArray()), step + random.Next(1, 8));
        }
    }

    private static byte[] Hex(string text) => Convert.FromHexString(text.Replace(" ", ""));

    private static KcpHeader Header(byte[] datagram)
    {
        Assert.True(KcpHeader.TryRead(datagram, out var header));
        return header;
    }
}
