using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;

namespace Kelvane.Lockstep.Network;

/// <summary>Messages over one channel. Responses complete their calls; all else goes to the dispatcher.</summary>
/// <remarks>There is no timeout, heartbeat or reconnection.</remarks>
public sealed class Session : NetBase
{
    private const byte ResponseFlag = 1;

    private static int RpcId;

    private readonly Dictionary<int, Action<IResponse>> requestCallback = [];

    // Flag, opcode and body of the frame being sent.
    private readonly List<byte[]> byteses = [new byte[1], new byte[2], []];
    private AChannel channel = null!;

    public NetworkProxy Network { get; private set; } = null!;

    /// <summary>Free for the game's use.</summary>
    public object? BindInfo { get; set; }

    public IPEndPoint? RemoteAddress => channel.RemoteAddress;
    public ChannelType ChannelType => channel.ChannelType;

    /// <summary>The error callback of the session's channel: a dial that failed, or a connection that broke.</summary>
    /// <remarks>
    /// By the time it runs the proxy has removed and disposed the session, and its pending calls have failed with
    /// <see cref="ErrorCode.ERR_SocketDisconnected"/>. Subscribe at once after <c>Create</c> or <c>Accept</c>: an error
    /// that came before is reported once to those who have subscribed by the next turn of the synchronization context.
    /// A session that is disposed by its owner reports nothing.
    /// </remarks>
    public event Action<AChannel, SocketError>? ErrorCallback
    {
        add => channel.ErrorCallback += value;
        remove => channel.ErrorCallback -= value;
    }

    internal int PendingCallCount => requestCallback.Count;

    private IMessagePacker Packer =>
        Network.MessagePacker ?? throw new InvalidOperationException("The proxy has no MessagePacker.");

    private IMessageDispatcher Dispatcher =>
        Network.MessageDispatcher ?? throw new InvalidOperationException("The proxy has no MessageDispatcher.");

    public void Awake(NetworkProxy net, AChannel c)
    {
        Network = net;
        channel = c;
        requestCallback.Clear();
    }

    /// <summary>Starts receiving. The proxy does this for the sessions it accepts, not for those it creates.</summary>
    public void Start() => StartRecv();

    public T? GetBindInfo<T>()
        where T : class => BindInfo as T;

    public Task<IResponse> Call(IRequest request) => Call(request, CancellationToken.None);

    /// <summary>Sends a request and waits for its response.</summary>
    /// <remarks>
    /// An error above 1000, or the end of the session, fails the task with an inner <see cref="RpcException"/>.
    /// The token may be cancelled on any thread; a response that comes afterwards is dropped.
    /// </remarks>
    public Task<IResponse> Call(IRequest request, CancellationToken cancellationToken)
    {
        var rpcId = Interlocked.Increment(ref RpcId);
        var call = new TaskCompletionSource<IResponse>();
        CancellationTokenRegistration registration = default;
        requestCallback[rpcId] = response =>
        {
            registration.Unregister();
            Complete(call, request, response);
        };
        try
        {
            request.RpcId = rpcId;
            Send(request);
        }
        catch
        {
            requestCallback.Remove(rpcId);
            throw;
        }
        if (cancellationToken.CanBeCanceled && !call.Task.IsCompleted)
            registration = CancelOn(cancellationToken, rpcId, call);
        return call.Task;
    }

    public void Reply(IResponse message) => Send(ResponseFlag, message);

    public void Send(IMessage message) => Send(0, message);

    public void Send(byte flag, IMessage message) => Send(flag, message.opcode, Packer.SerializeToByteArray(message));

    public void Send(ushort opcode, byte[] bytes) => Send(0, opcode, bytes);

    /// <summary>Sends one frame, whose body may have at most 59,997 bytes.</summary>
    public void Send(byte flag, ushort opcode, byte[] bytes)
    {
        if (IsDisposed)
            throw new ObjectDisposedException(null, "session已经被Dispose了");
        byteses[0][0] = flag;
        BinaryPrimitives.WriteUInt16LittleEndian(byteses[1], opcode);
        byteses[2] = bytes;
        channel.Send(byteses);
    }

    /// <summary>Handles one received frame.</summary>
    public void Run(Packet packet)
    {
        if (packet.Length < Packet.MinSize)
        {
            Log.Error($"message error length < {Packet.MinSize}, ip: {RemoteAddress}");
            Network.Remove(Id);
            return;
        }

        var opcode = packet.Opcode();
        if (OpcodeHelper.IsClientHotfixMessage(opcode) || (packet.Flag() & ResponseFlag) == 0)
        {
            Dispatcher.Dispatch(this, packet);
            return;
        }

        var message = Packer.DeserializeFrom(opcode, packet.Bytes, Packet.Index, packet.Length - Packet.Index);
        if (message is not IResponse response)
            throw new InvalidDataException($"flag is response, but message is not! {opcode}");
        if (requestCallback.Remove(response.RpcId, out var callback))
            callback(response);
    }

    /// <summary>Fails every pending call with <see cref="ErrorCode.ERR_SocketDisconnected"/> and closes.</summary>
    public override void Dispose()
    {
        if (IsDisposed)
            return;
        IsDisposed = true;
        foreach (var callback in requestCallback.Values.ToArray())
            callback(new ResponseMessage { Error = ErrorCode.ERR_SocketDisconnected });
        channel.Dispose();
        Network.Remove(Id);
        requestCallback.Clear();
    }

    private async void StartRecv()
    {
        try
        {
            while (!IsDisposed)
            {
                var packet = await channel.Recv();
                if (!IsDisposed)
                    RunAndLogFailure(packet);
            }
        }
        catch (Exception e)
        {
            // Closing is no error, and the channel has already logged a broken frame.
            if (!channel.IsDisposed && e is not InvalidDataException)
                Log.Error(e.ToString());
            Dispose();
        }
    }

    private void RunAndLogFailure(Packet packet)
    {
        try
        {
            Run(packet);
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
        }
    }

    private CancellationTokenRegistration CancelOn(
        CancellationToken token,
        int rpcId,
        TaskCompletionSource<IResponse> call
    )
    {
        var owner = SynchronizationContext.Current ?? new SynchronizationContext();
        return token.Register(() =>
        {
            owner.Post(_ => requestCallback.Remove(rpcId), null);
            call.TrySetCanceled(token);
        });
    }

    private static void Complete(TaskCompletionSource<IResponse> call, IRequest request, IResponse response)
    {
        if (response.Error <= ErrorCode.ERR_Exception)
        {
            call.TrySetResult(response);
            return;
        }
        var cause = new RpcException(response.Error, response.Message);
        call.TrySetException(new Exception("Rpc Error: " + request.GetType().FullName, cause));
    }
}
