/*
 * Times small messages sent from a client to a server over loopback TCP. Connect opens both ends
 * and gets a first message through before timing starts, and Close disposes of them. The count in
 * underway ties the rest together: Send raises it, Dispatch lowers it, and RunUntilDelivered pumps
 * the context until it reaches zero.
 */
using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using Kelvane.Lockstep.Network;

namespace Kelvane.Benchmarks.Micro;

/// <summary>The time of one 16-byte frame over loopback, both ends on one thread. The budget is 10 µs.</summary>
[MemoryDiagnoser]
public class SessionBenchmarks : IMessageDispatcher
{
    private const int Frames = 10_000;

    private readonly OneThreadSynchronizationContext context = new();
    private readonly NetOuterProxy server = new();
    private readonly NetOuterProxy client = new();
    private readonly byte[] body = new byte[11];
    private Session session = null!;
    private int underway;

    [GlobalSetup]
    public void Connect() =>
        RunUntilDelivered(() =>
        {
            var address = FreeAddress();
            server.MessageDispatcher = this;
            server.Awake(NetworkProtocol.TCP, address);
            client.Awake(NetworkProtocol.TCP);
            session = client.Create(address)!;
            // Waiting for this one message keeps the cost of connecting out of the benchmark.
            Send(1);
        });

    [GlobalCleanup]
    public void Close()
    {
        client.Dispose();
        server.Dispose();
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void SendAndDispatch() => RunUntilDelivered(() => Send(Frames));

    public void Dispatch(Session session, Packet packet) => underway--;

    private void Send(int count)
    {
        underway += count;
        for (var i = 0; i < count; i++)
            session.Send(10, body);
    }

    /// <summary>
    /// Installs the context before start, so that continuations captured there are run by Update on
    /// this thread. A disposed session also ends the loop, since its missing messages would
    /// otherwise keep it turning forever.
    /// </summary>
    private void RunUntilDelivered(Action start)
    {
        var outer = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(context);
        start();
        while (underway > 0 && !session.IsDisposed)
            context.Update();
        SynchronizationContext.SetSynchronizationContext(outer);
    }

    /// <summary>
    /// Port 0 lets the system pick a free port, which is known only after Start. The listener
    /// closes on return, leaving the port for the server.
    /// </summary>
    private static IPEndPoint FreeAddress()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return (IPEndPoint)probe.LocalEndpoint;
    }
}
