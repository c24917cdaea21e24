using System.Net;
using System.Net.Sockets;

namespace Kelvane.Lockstep.Network;

/// <summary>Frames over one TCP connection: a 16-bit length, then flag, opcode and body.</summary>
/// <remarks>
/// Both directions buffer without limit: bytes wait until the peer takes them or <see cref="Recv"/> does.
/// </remarks>
public class TChannel : AChannel
{
    private const int ReadsPerTurn = 64;

    private readonly TcpClient tcpClient;
    private readonly CircularBuffer recvBuffer = new();
    private readonly CircularBuffer sendBuffer = new();
    private readonly PacketParser parser;
    private NetworkStream? stream;
    private bool isSending;
    private bool isConnected;
    private TaskCompletionSource<Packet>? recvTcs;
    private InvalidDataException? framingError;

    /// <summary>Starts to dial the end point.</summary>
    public TChannel(TcpClient tcpClient, IPEndPoint ipEndPoint, TService service)
        : this(tcpClient, service, ChannelType.Connect, ipEndPoint) => ConnectAsync(ipEndPoint);

    /// <summary>Takes over an accepted connection.</summary>
    public TChannel(TcpClient tcpClient, TService service)
        : this(tcpClient, service, ChannelType.Accept, (IPEndPoint?)tcpClient.Client.RemoteEndPoint) => OnAccepted();

    private TChannel(TcpClient tcpClient, TService service, ChannelType channelType, IPEndPoint? remoteAddress)
        : base(service, channelType)
    {
        this.tcpClient = tcpClient;
        parser = new PacketParser(recvBuffer);
        RemoteAddress = remoteAddress;
    }

    /// <summary>Starts the send and receive loops, unless they are running.</summary>
    public void OnAccepted()
    {
        if (isConnected)
            return;
        isConnected = true;
        StartSend();
        StartRecv();
    }

    public override void Send(byte[] buffer, int index, int length)
    {
        var frame = buffer.AsSpan(index, length);
        BeginFrame(frame.Length);
        sendBuffer.Append(frame);
        StartSend();
    }

    public override void Send(List<byte[]> buffers)
    {
        long length = 0;
        foreach (var buffer in buffers)
            length += buffer.Length;
        BeginFrame(length);
        foreach (var buffer in buffers)
            sendBuffer.Append(buffer);
        StartSend();
    }

    /// <remarks>
    /// The receive is cancelled if the channel is disposed meanwhile. After a frame length above 60000, which is
    /// logged and reported once, every receive fails with <see cref="InvalidDataException"/>.
    /// </remarks>
    public override Task<Packet> Recv()
    {
        if (IsDisposed)
            throw new ObjectDisposedException(null, "TChannel已经被Dispose, 不能接收消息");
        if (TryParse())
            return Task.FromResult(parser.GetPacket());
        if (framingError is not null)
            return Task.FromException<Packet>(framingError);
        recvTcs = new TaskCompletionSource<Packet>();
        return recvTcs.Task;
    }

    public override void Dispose()
    {
        if (IsDisposed)
            return;
        base.Dispose();
        tcpClient.Close();
        TakePendingRecv()?.SetCanceled();
    }

    private void BeginFrame(long length)
    {
        if (IsDisposed)
            throw new ObjectDisposedException(null, "TChannel已经被Dispose, 不能发送消息");
        if (length > Packet.MaxSize)
            throw new ArgumentException(Packet.TooLarge(length));
        sendBuffer.Append([(byte)length, (byte)(length >> 8)]);
    }

    private async void ConnectAsync(IPEndPoint ipEndPoint)
    {
        try
        {
            await tcpClient.ConnectAsync(ipEndPoint.Address, ipEndPoint.Port);
        }
        catch (Exception) when (IsDisposed)
        {
            return;
        }
        catch (SocketException e)
        {
            Log.Error($"connect error: {e.SocketErrorCode}");
            OnError(e.SocketErrorCode);
            return;
        }
        catch (Exception e)
        {
            OnError(SocketError.SocketError);
            Log.Error($"connect error: {ipEndPoint} {e}");
            return;
        }
        OnAccepted();
    }

    private async void StartSend()
    {
        if (!isConnected || isSending)
            return;
        isSending = true;
        try
        {
            while (!IsDisposed && sendBuffer.Length > 0)
                await sendBuffer.ReadAsync(GetStream());
            isSending = false;
        }
        catch (Exception e)
        {
            LogIfUnexpected(e);
            // Posted: a reply to the first of several buffered frames can fail, and the rest must still be handled.
            PostError(SocketError.SocketError);
        }
    }

    private async void StartRecv()
    {
        try
        {
            for (var reads = 1; !IsDisposed && framingError is null; reads++)
            {
                if (await recvBuffer.WriteAsync(GetStream()) == 0)
                {
                    OnError(SocketError.NetworkReset);
                    return;
                }
                CompletePendingRecv();

                // Reads from a peer that never pauses complete at once, and would keep the thread for good.
                if (reads % ReadsPerTurn == 0)
                    await OneThreadSynchronizationContext.GiveWay();
            }
        }
        catch (Exception e)
        {
            LogIfUnexpected(e);
            OnError(SocketError.SocketError);
        }
    }

    // The receiver continues inline and takes every buffered frame, so all are handled before a close is seen.
    private void CompletePendingRecv()
    {
        if (recvTcs is null)
            return;
        if (TryParse())
            TakePendingRecv()?.SetResult(parser.GetPacket());
        else if (framingError is not null)
            TakePendingRecv()?.SetException(framingError);
    }

    private bool TryParse()
    {
        try
        {
            return framingError is null && parser.Parse();
        }
        catch (InvalidDataException e)
        {
            framingError = e;
            Log.Error(e.ToString());
            OnError(SocketError.SocketError);
            return false;
        }
    }

    private TaskCompletionSource<Packet>? TakePendingRecv()
    {
        var pending = recvTcs;
        recvTcs = null;
        return pending;
    }

    // Kept, because a failed send marks the client as closed while received bytes may still be waiting.
    private NetworkStream GetStream() =>
        stream ??= tcpClient.Connected ? tcpClient.GetStream() : throw new IOException("The connection is closed.");

    private static void LogIfUnexpected(Exception e)
    {
        if (e is not (IOException or ObjectDisposedException))
            Log.Error(e.ToString());
    }
}
