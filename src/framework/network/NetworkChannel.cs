using System.Net;
using System.Net.Sockets;
using System.Threading.Channels;
using Kelvane.Engine;
using Kelvane.Framework.Events;

namespace Kelvane.Framework.Network;

/// <summary>
/// A connection to one server that carries packets in the format of its helper. Use it on the main thread.
/// </summary>
public abstract class NetworkChannel
{
    private readonly EventBus bus;
    private readonly Dictionary<int, Action<object, Packet>?> handlers = [];
    private readonly Queue<Packet> unsent = [];
    private readonly MemoryStream sendStream = new();
    private Link? link;
    private float sinceHeartBeat;

    private protected NetworkChannel(
        string name,
        ServiceType serviceType,
        INetworkChannelHelper helper,
        EventBus bus
    ) => (Name, ServiceType, Helper, this.bus) = (name, serviceType, helper, bus);

    public string Name { get; }

    public ServiceType ServiceType { get; }

    /// <summary>Null while the channel is closed.</summary>
    public Socket? Socket => link?.Socket;

    /// <summary>Connected, and has not failed since.</summary>
    public bool Connected { get; private set; }

    /// <summary>This end of the latest connection.</summary>
    public EndPoint? LocalEndPoint { get; private set; }

    /// <summary>The server of the latest connection.</summary>
    public IPEndPoint? RemoteEndPoint { get; private set; }

    /// <summary>Real seconds between heartbeats; 0 sends none.</summary>
    public float HeartBeatInterval { get; set; } = 30;

    /// <summary>Heartbeats sent since the last packet was received.</summary>
    public int MissHeartBeatCount { get; private set; }

    public int SentPacketCount { get; private set; }

    public int ReceivedPacketCount { get; private set; }

    /// <summary>Takes the packets whose id has no handler.</summary>
    public Action<object, Packet>? DefaultHandler { get; set; }

    private protected INetworkChannelHelper Helper { get; }

    /// <summary>Adds a handler. Those of one id are called in the order they were added.</summary>
    public void RegisterHandler(IPacketHandler handler) =>
        handlers[handler.Id] = handlers.GetValueOrDefault(handler.Id) + handler.Handle;

    /// <summary>Closes any earlier connection and starts a new one. The outcome arrives on the event bus.</summary>
    public void Connect(IPAddress address, int port, object? userData = null)
    {
        var server = new IPEndPoint(address, port);
        Close();
        if (address.AddressFamily is not (AddressFamily.InterNetwork or AddressFamily.InterNetworkV6))
        {
            Fail(
                ChannelError.AddressFamily,
                SocketError.Success,
                $"Unsupported address family '{address.AddressFamily}'."
            );
            return;
        }
        try
        {
            link = new Link(CreateSocket(address.AddressFamily), server);
        }
        catch (SocketException exception)
        {
            Fail(ChannelError.Socket, exception.SocketErrorCode, SocketFailureMessage);
            return;
        }
        RemoteEndPoint = server;
        try
        {
            Helper.PrepareForConnecting();
            Open(link, userData);
        }
        catch (Exception exception)
        {
            Fail(ChannelError.Connect, exception);
        }
    }

    /// <summary>Queues a packet for the next frame. Without a connection that is a send error.</summary>
    public void Send(Packet packet)
    {
        ArgumentNullException.ThrowIfNull(packet);
        if (Connected)
            unsent.Enqueue(packet);
        else
            RaiseError(ChannelError.Send, SocketError.NotConnected, "The channel is not connected.");
    }

    /// <summary>Ends the connection and drops what is still queued in either direction.</summary>
    public void Close()
    {
        if (link is null)
            return;
        link.Close();
        link = null;
        Connected = false;
        unsent.Clear();
        Raise<ChannelClosedEvent>();
    }

    internal void Shutdown()
    {
        Close();
        Helper.Shutdown();
    }

    internal void Update(float realSeconds)
    {
        if (Connected)
            SendQueued(link!);
        RunPosted();
        if (Connected)
            Beat(realSeconds);
    }

    private protected abstract string SocketFailureMessage { get; }

    private protected abstract Socket CreateSocket(AddressFamily family);

    /// <summary>Starts to connect and receive. <see cref="OnConnected"/> follows, at once or later.</summary>
    private protected abstract void Open(Link link, object? userData);

    /// <summary>Sends one serialised packet, whose bytes are valid only during the call.</summary>
    private protected abstract void Transmit(Link link, ReadOnlySpan<byte> packet);

    /// <summary>The transport's own work in each frame, before that frame's packets are handed to it.</summary>
    private protected virtual void Tick() { }

    private protected void OnConnected(object? userData)
    {
        LocalEndPoint = link!.Socket.LocalEndPoint;
        (sinceHeartBeat, MissHeartBeatCount, SentPacketCount, ReceivedPacketCount) = (0, 0, 0, 0);
        Connected = true;
        Raise<ChannelConnectedEvent>(e => e.UserData = userData);
    }

    /// <summary>Takes the results of one of the helper's deserialisers.</summary>
    private protected void Deliver(Packet? packet, object? customErrorData)
    {
        if (customErrorData is not null)
            Raise<ChannelCustomErrorEvent>(e => e.CustomErrorData = customErrorData);
        if (packet is null)
            return;
        ReceivedPacketCount++;
        MissHeartBeatCount = 0;
        Log.Guard(() => handlers.GetValueOrDefault(packet.Id, DefaultHandler)?.Invoke(this, packet));
        ReferencePool.GiveBack(packet);
    }

    private protected void Fail(ChannelError error, Exception exception) =>
        Fail(error, (exception as SocketException)?.SocketErrorCode ?? SocketError.Success, exception.ToString());

    private protected void Fail(ChannelError error, SocketError socketError, string message)
    {
        Connected = false;
        link?.Deafen();
        RaiseError(error, socketError, message);
    }

    private protected Task PostFailureAsync(Link failed, ChannelError error, Exception exception) =>
        failed.PostAsync(() => Fail(error, exception.InnerException as SocketException ?? exception));

    private void RaiseError(ChannelError error, SocketError socketError, string message) =>
        Raise<ChannelErrorEvent>(e =>
            (e.Socket, e.Error, e.SocketError, e.Message) = (Socket, error, socketError, message)
        );

    private void SendQueued(Link current)
    {
        try
        {
            Tick();
            while (Connected && unsent.TryDequeue(out var packet) && Serialize(packet))
            {
                Transmit(current, sendStream.GetBuffer().AsSpan(0, (int)sendStream.Length));
                SentPacketCount++;
            }
        }
        catch (Exception exception)
        {
            Fail(ChannelError.Send, exception);
        }
    }

    private bool Serialize(Packet packet)
    {
        sendStream.SetLength(0);
        try
        {
            if (Helper.Serialize(packet, sendStream))
                return true;
            Fail(ChannelError.Serialize, SocketError.Success, "Serialized packet failure.");
        }
        catch (Exception exception)
        {
            Fail(ChannelError.Serialize, exception);
        }
        return false;
    }

    // Only what had arrived when the frame began, so that a flood cannot hold the frame.
    private void RunPosted()
    {
        var current = link;
        for (var left = current?.PostedCount ?? 0; left > 0 && current!.TryTakePosted(out var work); left--)
            work();
    }

    private void Beat(float realSeconds)
    {
        sinceHeartBeat += realSeconds;
        if (HeartBeatInterval <= 0 || sinceHeartBeat < HeartBeatInterval)
            return;
        sinceHeartBeat = 0;
        var missed = MissHeartBeatCount++;
        if (Helper.SendHeartBeat() && missed > 0)
            Raise<ChannelMissedHeartbeatEvent>(e => e.MissCount = missed);
    }

    private void Raise<T>(Action<T>? fill = null)
        where T : ChannelEvent, new()
    {
        var record = ReferencePool.Take<T>();
        record.Channel = this;
        fill?.Invoke(record);
        bus.Fire(this, record);
    }

    /// <summary>One connection: its socket, and the work that its socket threads leave for the main thread.</summary>
    /// <remarks>
    /// Those threads touch nothing else, so what is late from an old connection cannot reach a new one.
    /// </remarks>
    private protected sealed class Link(Socket socket, IPEndPoint server)
    {
        private const int MaxPosted = 1024;

        private readonly Channel<Action> posted = Channel.CreateBounded<Action>(MaxPosted);
        private readonly CancellationTokenSource listening = new();

        public Socket Socket => socket;

        public IPEndPoint Server => server;

        /// <summary>Cancelled once the connection has failed or been closed.</summary>
        public CancellationToken Ended => listening.Token;

        public int PostedCount => posted.Reader.Count;

        /// <summary>
        /// Waits while a frame's worth is queued, so that a flood backs up in the socket and not here.
        /// </summary>
        public async Task PostAsync(Action work)
        {
            try
            {
                await posted.Writer.WriteAsync(work, Ended).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                // Nobody would run it any more.
            }
        }

        public bool TryTakePosted(out Action work) =>
            posted.Reader.TryRead(out work!) && !listening.IsCancellationRequested;

        public void Deafen() => listening.Cancel();

        public void Close()
        {
            Deafen();
            try
            {
                // Without this, disposing a stream socket in mid-receive resets the peer and can lose sent bytes.
                if (socket.Connected)
                    socket.Shutdown(SocketShutdown.Both);
            }
            catch (SocketException)
            {
                // The peer has gone already.
            }
            socket.Dispose();
        }
    }
}
