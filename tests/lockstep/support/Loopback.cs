/*
 * Joins a server and a client proxy over loopback TCP and serves both as serializer and
 * dispatcher. The constructor makes Context the current synchronization context before either
 * proxy starts, so their continuations queue there until Update runs them. Until does that
 * pumping, and Connect, NextAccepted, Await and ErrorOf wait through it. Packets dispatched at
 * either end are recorded in Received, after OnDispatch has seen them.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Kelvane.Lockstep.Network;
using Kelvane.Lockstep.Serialization;

namespace Kelvane.Lockstep.Tests;

/// <summary>A listening and a dialling proxy, both driven by the test's own thread.</summary>
internal sealed class Loopback : IDisposable, IMessagePacker, IMessageDispatcher
{
    public const ushort ResponseOpcode = 2;

    public readonly OneThreadSynchronizationContext Context = new();
    public readonly LogCapture Log = new();
    public readonly NetworkProxy Server;
    public readonly NetInnerProxy Client;
    public readonly List<(Session Session, ushort Opcode, byte[] Body)> Received = [];
    /// <summary>
    /// If this throws, the packet is not added to Received.
    /// </summary>
    public Action<Session, Packet>? OnDispatch;

    /// <summary>
    /// Field initializers run before the constructor body, so this still sees the context that
    /// Dispose has to restore.
    /// </summary>
    private readonly SynchronizationContext? _outer = SynchronizationContext.Current;

    public Loopback(NetworkProxy? server = null)
    {
        SynchronizationContext.SetSynchronizationContext(Context);
        Server = server ?? new NetOuterProxy();
        (Server.MessagePacker, Server.MessageDispatcher) = (this, this);
        // Port 0 lets the system choose a free one, which can be read only after listening has
        // begun.
        Server.Awake(NetworkProtocol.TCP, new IPEndPoint(IPAddress.Loopback, 0));
        Address = ((TService)Server.Service!).LocalEndPoint!;
        Client = new NetInnerProxy { MessagePacker = this, MessageDispatcher = this };
        Client.Awake(NetworkProtocol.TCP);
    }

    public IPEndPoint Address { get; }

    /// <summary>A started session of the client, and the server's end of it.</summary>
    public (Session Near, Session Far) Connect()
    {
        var session = Client.Create(Address)!;
        session.Start();
        return (session, NextAccepted());
    }

    /// <summary>
    /// Returns without pumping, since the system completes the connection before the server accepts
    /// it. The caller disposes the socket.
    /// </summary>
    public Socket RawPeer()
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        socket.Connect(Address);
        return socket;
    }

    /// <summary>
    /// Compares with the sessions known at the start; two newcomers in one update would make Single
    /// throw.
    /// </summary>
    public Session NextAccepted()
    {
        var known = Server.Sessions.ToArray();
        Until(() => Server.Sessions.Except(known).Any());
        return Server.Sessions.Except(known).Single();
    }

    /// <summary>
    /// Updates once before the first test and once between tests. The time limit turns a hang into
    /// a failed test.
    /// </summary>
    public void Until(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        for (Context.Update(); !condition(); Context.Update())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromMinutes(1), "The condition never came true.");
            Thread.Yield();
        }
    }

    /// <summary>
    /// Blocking on the task would stop the thread that has to complete it. GetResult rethrows the
    /// task's own exception, not an AggregateException.
    /// </summary>
    public T Await<T>(Task<T> task)
    {
        Until(() => task.IsCompleted);
        return task.GetAwaiter().GetResult();
    }

    public int ErrorOf(Task<IResponse> call)
    {
        var failure = Assert.Throws<Exception>(() => Await(call));
        Assert.Equal("Rpc Error: " + typeof(Request).FullName, failure.Message);
        return Assert.IsType<RpcException>(failure.InnerException).Error;
    }

    public static ResponseMessage Answer(int rpcId, int error = 0) =>
        new()
        {
            opcode = ResponseOpcode,
            RpcId = rpcId,
            Error = error,
        };

    /// <summary>
    /// The range copies the body into a new array, so the record does not change if the packet's
    /// bytes are reused.
    /// </summary>
    public void Dispatch(Session session, Packet packet)
    {
        OnDispatch?.Invoke(session, packet);
        Received.Add((session, packet.Opcode(), packet.Bytes[Packet.Index..packet.Length]));
    }

    /// <summary>
    /// Reads in the order SerializeToByteArray writes: RpcId, then error. A request comes back
    /// blank, without its RpcId.
    /// </summary>
    public object DeserializeFrom(ushort type, byte[] bytes, int index, int count)
    {
        var reader = new Deserializer(bytes, index, index + count);
        return type == ResponseOpcode ? Answer(reader.ReadInt32(), reader.ReadInt32()) : new Request();
    }

    public byte[] SerializeToByteArray(IMessage msg) =>
        msg is IResponse response
            ? [.. BytesHelper.GetBytes(response.RpcId), .. BytesHelper.GetBytes(response.Error)]
            : [.. BytesHelper.GetBytes(((Request)msg).RpcId), .. new byte[((Request)msg).Padding]];

    /// <summary>
    /// The update runs what the closing proxies have queued, while Context is still current and Log
    /// still listens.
    /// </summary>
    public void Dispose()
    {
        Client.Dispose();
        Server.Dispose();
        Context.Update();
        SynchronizationContext.SetSynchronizationContext(_outer);
        Log.Dispose();
    }
}

internal sealed class Request : IRequest
{
    public ushort opcode => 1;
    public int RpcId { get; set; }
    public int Padding { get; init; }
}
