using System.Buffers.Binary;

namespace Kelvane.Framework.Network;

/// <summary>One end of a KCP conversation: whole messages, reliable and in order, over datagrams.</summary>
/// <remarks>
/// It runs in no-delay mode without congestion control, owns no socket and no clock, and belongs to one thread.
/// Times and sequence numbers wrap at 32 bits and are compared by their signed difference.
/// </remarks>
/// <param name="output">Sends one datagram. The bytes are valid only during the call.</param>
internal sealed class KcpConnection(uint conversation, Action<ReadOnlySpan<byte>> output)
{
    private const int Mtu = 1400;
    private const int MaxPayload = Mtu - KcpHeader.Size;
    private const int MaxFragments = 127;
    private const int Window = 128;
    private const int FlushInterval = 10;
    private const int FastResend = 2;
    private const int FirstTimeout = 200;
    private const int MinTimeout = 30;
    private const int MaxTimeout = 60_000;
    private const int FirstProbeWait = 1000;

    // A flood is not answered in kind. Every header still tells how far the segments have arrived in order.
    private const int MaxPendingAcknowledgements = 4 * Window;

    private readonly Queue<Segment> unsent = [];
    private readonly List<Segment> inFlight = [];
    private readonly Dictionary<uint, Segment> early = [];
    private readonly Queue<Segment> inOrder = [];
    private readonly List<(uint Sequence, uint Timestamp)> toAcknowledge = [];
    private readonly byte[] datagram = new byte[Mtu];
    private int datagramLength;

    private uint nextToSend;
    private uint nextToReceive;
    private int remoteWindow = Window;
    private bool mustTellWindow;
    private int probeWait;
    private uint probeAt;

    private int smoothedRoundTrip;
    private int roundTripDeviation;
    private int timeout = FirstTimeout;
    private uint? lastFlush;

    private uint OldestUnacknowledged => inFlight.Count > 0 ? inFlight[0].Sequence : nextToSend;

    /// <summary>Queues a message for the coming updates.</summary>
    public void Send(ReadOnlySpan<byte> message)
    {
        var fragments = Math.Max(1, (message.Length + MaxPayload - 1) / MaxPayload);
        if (fragments > MaxFragments)
            throw new ArgumentException("The message is too long for KCP.", nameof(message));
        while (fragments-- > 0)
        {
            var length = Math.Min(message.Length, MaxPayload);
            unsent.Enqueue(new Segment((byte)fragments, message[..length].ToArray()));
            message = message[length..];
        }
    }

    /// <summary>The next complete message, or null.</summary>
    public byte[]? Receive()
    {
        if (!inOrder.TryPeek(out var first) || inOrder.Count <= first.Fragment)
            return null;
        mustTellWindow |= inOrder.Count >= Window;

        var message = new MemoryStream();
        for (var i = 0; i <= first.Fragment; i++)
            message.Write(inOrder.Dequeue().Payload);
        AdvanceReceiving();
        return message.ToArray();
    }

    /// <summary>Takes in a datagram from the peer, up to its first malformed or foreign segment.</summary>
    public void Input(ReadOnlySpan<byte> bytes, uint now)
    {
        while (KcpHeader.TryRead(bytes, out var header) && header.Conversation == conversation)
        {
            var payload = bytes.Slice(KcpHeader.Size, header.Length);
            bytes = bytes[(KcpHeader.Size + header.Length)..];

            remoteWindow = header.Window;
            var received = 0;
            while (received < inFlight.Count && Difference(inFlight[received].Sequence, header.Una) < 0)
                received++;
            inFlight.RemoveRange(0, received);

            switch (header.Command)
            {
                case KcpCommand.Data:
                    OnData(header, payload);
                    break;
                case KcpCommand.Acknowledge:
                    OnAcknowledge(header, now);
                    break;
                case KcpCommand.AskWindow:
                    mustTellWindow = true;
                    break;
            }
        }
    }

    /// <summary>Sends whatever is due, at most once in each flush interval.</summary>
    /// <param name="now">The clock, in milliseconds.</param>
    public void Update(uint now)
    {
        // Unsigned, so that a clock set back flushes at once instead of stalling.
        if (lastFlush is { } last && now - last < FlushInterval)
            return;
        lastFlush = now;

        foreach (var (sequence, timestamp) in toAcknowledge)
            Write(KcpCommand.Acknowledge, timestamp, sequence);
        toAcknowledge.Clear();
        ProbeClosedWindow(now);
        if (mustTellWindow)
            Write(KcpCommand.TellWindow, now);
        mustTellWindow = false;

        ResendLost(now);
        SendNew(now);
        SendDatagram();
    }

    private static int Difference(uint later, uint earlier) => (int)(later - earlier);

    private void OnData(in KcpHeader header, ReadOnlySpan<byte> payload)
    {
        var ahead = Difference(header.Sequence, nextToReceive);
        if (ahead >= Window)
            return;
        // A repeat is acknowledged again: the first acknowledgement may have been lost.
        if (toAcknowledge.Count < MaxPendingAcknowledgements)
            toAcknowledge.Add((header.Sequence, header.Timestamp));
        if (ahead >= 0 && early.TryAdd(header.Sequence, new Segment(header.Fragment, payload.ToArray())))
            AdvanceReceiving();
    }

    private void AdvanceReceiving()
    {
        while (inOrder.Count < Window && early.Remove(nextToReceive, out var segment))
        {
            inOrder.Enqueue(segment);
            nextToReceive++;
        }
    }

    private void OnAcknowledge(in KcpHeader header, uint now)
    {
        if (Difference(now, header.Timestamp) is >= 0 and var roundTrip)
            MeasureRoundTrip(Math.Min(roundTrip, MaxTimeout));

        var index = 0;
        while (index < inFlight.Count && Difference(inFlight[index].Sequence, header.Sequence) < 0)
            index++;
        if (index == inFlight.Count || inFlight[index].Sequence != header.Sequence)
            return;
        inFlight.RemoveAt(index);

        // What left before a segment's latest copy says nothing of whether that copy is lost.
        for (var i = 0; i < index; i++)
        {
            if (Difference(header.Timestamp, inFlight[i].SentAt) >= 0)
                inFlight[i].Skips++;
        }
    }

    // Exponential averages with gains 1/8 and 1/4; the timeout lies four deviations above the mean.
    private void MeasureRoundTrip(int sample)
    {
        if (smoothedRoundTrip == 0)
        {
            (smoothedRoundTrip, roundTripDeviation) = (Math.Max(1, sample), sample / 2);
        }
        else
        {
            roundTripDeviation = (3 * roundTripDeviation + Math.Abs(sample - smoothedRoundTrip)) / 4;
            smoothedRoundTrip = Math.Max(1, (7 * smoothedRoundTrip + sample) / 8);
        }
        timeout = Math.Clamp(
            smoothedRoundTrip + Math.Max(FlushInterval, 4 * roundTripDeviation),
            MinTimeout,
            MaxTimeout
        );
    }

    // The peer announces a reopened window only once, and that datagram can be lost.
    private void ProbeClosedWindow(uint now)
    {
        if (remoteWindow > 0)
        {
            probeWait = 0;
            return;
        }
        if (probeWait > 0)
        {
            if (Difference(now, probeAt) < 0)
                return;
            Write(KcpCommand.AskWindow, now);
        }
        probeWait = Math.Clamp(probeWait + probeWait / 2, FirstProbeWait, MaxTimeout);
        probeAt = now + (uint)probeWait;
    }

    private void ResendLost(uint now)
    {
        foreach (var segment in inFlight)
        {
            var timedOut = now - segment.SentAt >= segment.Timeout;
            if (timedOut)
                segment.Timeout = Math.Min(segment.Timeout + segment.Timeout / 2, MaxTimeout);
            if (timedOut || segment.Skips >= FastResend)
                Transmit(segment, now);
        }
    }

    private void SendNew(uint now)
    {
        var allowed = Math.Min(Window, remoteWindow);
        while (Difference(nextToSend, OldestUnacknowledged) < allowed && unsent.TryDequeue(out var segment))
        {
            segment.Sequence = nextToSend++;
            segment.Timeout = timeout;
            inFlight.Add(segment);
            Transmit(segment, now);
        }
    }

    private void Transmit(Segment segment, uint now)
    {
        segment.SentAt = now;
        segment.Skips = 0;
        Write(KcpCommand.Data, now, segment.Sequence, segment.Fragment, segment.Payload);
    }

    private void Write(
        KcpCommand command,
        uint timestamp,
        uint sequence = 0,
        byte fragment = 0,
        ReadOnlySpan<byte> payload = default
    )
    {
        if (datagramLength + KcpHeader.Size + payload.Length > Mtu)
            SendDatagram();
        var freeWindow = (ushort)(Window - inOrder.Count);
        var header = new KcpHeader(
            conversation,
            command,
            fragment,
            freeWindow,
            timestamp,
            sequence,
            nextToReceive,
            payload.Length
        );
        header.Write(datagram.AsSpan(datagramLength));
        payload.CopyTo(datagram.AsSpan(datagramLength + KcpHeader.Size));
        datagramLength += KcpHeader.Size + payload.Length;
    }

    private void SendDatagram()
    {
        var bytes = datagram.AsSpan(0, datagramLength);
        datagramLength = 0;
        if (!bytes.IsEmpty)
            output(bytes);
    }

    private sealed class Segment(byte fragment, byte[] payload)
    {
        /// <summary>How many more segments of the same message follow.</summary>
        public byte Fragment { get; } = fragment;
        public byte[] Payload { get; } = payload;
        public uint Sequence { get; set; }
        public uint SentAt { get; set; }
        public int Timeout { get; set; }

        /// <summary>How many segments that were sent after its latest copy have been acknowledged.</summary>
        public int Skips { get; set; }
    }
}

internal enum KcpCommand : byte
{
    Data = 81,
    Acknowledge = 82,
    AskWindow = 83,
    TellWindow = 84,
}

/// <param name="Window">How many more segments the sender can take.</param>
/// <param name="Una">The sender has received everything before this sequence number.</param>
internal readonly record struct KcpHeader(
    uint Conversation,
    KcpCommand Command,
    byte Fragment,
    ushort Window,
    uint Timestamp,
    uint Sequence,
    uint Una,
    int Length
)
{
    public const int Size = 24;

    /// <summary>Succeeds only for a known command whose whole payload follows.</summary>
    public static bool TryRead(ReadOnlySpan<byte> bytes, out KcpHeader header)
    {
        header = default;
        if (bytes.Length < Size)
            return false;
        header = new KcpHeader(
            BinaryPrimitives.ReadUInt32LittleEndian(bytes),
            (KcpCommand)bytes[4],
            bytes[5],
            BinaryPrimitives.ReadUInt16LittleEndian(bytes[6..]),
            BinaryPrimitives.ReadUInt32LittleEndian(bytes[8..]),
            BinaryPrimitives.ReadUInt32LittleEndian(bytes[12..]),
            BinaryPrimitives.ReadUInt32LittleEndian(bytes[16..]),
            BinaryPrimitives.ReadInt32LittleEndian(bytes[20..])
        );
        return Enum.IsDefined(header.Command) && (uint)header.Length <= bytes.Length - Size;
    }

    public void Write(Span<byte> bytes)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(bytes, Conversation);
        bytes[4] = (byte)Command;
        bytes[5] = Fragment;
        BinaryPrimitives.WriteUInt16LittleEndian(bytes[6..], Window);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes[8..], Timestamp);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes[12..], Sequence);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes[16..], Una);
        BinaryPrimitives.WriteInt32LittleEndian(bytes[20..], Length);
    }
}
