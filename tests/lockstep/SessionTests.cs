/*
 * Checks how sessions pair answers with calls, dispatch messages and come to an end, over a real
 * TCP connection on the loopback address. Connect gives the client's end as near and the server's
 * as far. Nothing answers by itself: a test takes the request's RpcId and replies by hand. Frames
 * and continuations move only while Until, Await or ErrorOf pumps, so a test sends first and then
 * waits.
 */
using Kelvane.Lockstep.Network;

namespace Kelvane.Lockstep.Tests;

[Collection(ProcessWide.Name)]
public class SessionTests
{
    [Fact]
    public void Calls_answered_in_reverse_each_get_their_own_response_on_the_owners_thread()
    {
        using var net = new Loopback();
        var (near, far) = net.Connect();
        var owner = Environment.CurrentManagedThreadId;
        // ToArray starts all the calls now; left lazy, none would be sent before the wait below.
        var calls = Enumerable.Range(0, 100).Select(_ => Ask()).ToArray();
        net.Until(() => net.Received.Count == 100);
        // Requests arrive in sending order and their first four bytes are the RpcId, so call i
        // gets error i although call 99 is answered first.
        for (var i = 99; i >= 0; i--)
            far.Reply(Loopback.Answer(BitConverter.ToInt32(net.Received[i].Body), error: i));
        Assert.Equal(Enumerable.Range(0, 100).Select(i => (i, owner)), calls.Select(net.Await));

        async Task<(int, int)> Ask() => ((await near.Call(new Request())).Error, Environment.CurrentManagedThreadId);
    }

    [Fact]
    public void Only_an_error_above_1000_fails_a_call()
    {
        using var net = new Loopback();
        var (near, far) = net.Connect();
        Assert.Equal(1000, net.Await(Answered(1000)).Error);
        Assert.Equal(1001, net.ErrorOf(Answered(1001)));

        Task<IResponse> Answered(int error)
        {
            var request = new Request();
            var call = near.Call(request);
            far.Reply(Loopback.Answer(request.RpcId, error));
            return call;
        }
    }

    [Fact]
    public void The_flag_and_the_opcode_decide_what_is_dispatched()
    {
        using var net = new Loopback();
        var (near, _) = net.Connect();
        near.Reply(Loopback.Answer(-1));
        near.Send(1, 10000, []);
        near.Send(1, 10001, []);
        near.Send(Loopback.Answer(-1));
        // 0xFE has every bit but the lowest set and still does not count as a response. As this is
        // the last frame, its arrival shows that the four before it were handled.
        near.Send(0xFE, 5, []);
        net.Until(() => net.Received.Count == 3);
        Assert.Equal([10001, Loopback.ResponseOpcode, 5], net.Received.Select(r => (int)r.Opcode));
        Assert.Contains("flag is response, but message is not! 10000", Assert.Single(net.Log.Errors));
    }

    [Fact]
    public void A_cancelled_or_unsent_call_is_forgotten()
    {
        using var net = new Loopback();
        var (near, far) = net.Connect();
        using var timer = new CancellationTokenSource();
        var request = new Request();
        var call = near.Call(request, timer.Token);
        timer.CancelAfter(1);
        net.Until(() => call.IsCanceled && near.PendingCallCount == 0);

        // The body takes 4 + 60000 bytes, which is over the limit. Reading Status makes the lambda
        // return a plain value, so the exception must come from Call itself and not from a faulted
        // task.
        Assert.Throws<ArgumentException>(() => near.Call(new Request { Padding = 60000 }).Status);
        Assert.Equal(0, near.PendingCallCount);

        // The late answer finds no call waiting and is dropped. Message 77 follows it on the same
        // stream, so once 77 is in, the answer was handled.
        far.Reply(Loopback.Answer(request.RpcId));
        far.Send(77, []);
        net.Until(() => net.Received.Any(r => r.Opcode == 77));
        Assert.Empty(net.Log.Errors);
    }

    [Fact]
    public void Disposing_fails_pending_calls_closes_the_peer_and_logs_nothing()
    {
        using var net = new Loopback();
        var (near, far) = net.Connect();
        Task<IResponse>[] calls = [near.Call(new Request()), far.Call(new Request()), far.Call(new Request())];
        net.Until(() => net.Received.Count == 3);
        net.Server.Dispose();

        Assert.All(calls, call => Assert.Equal(ErrorCode.ERR_SocketDisconnected, net.ErrorOf(call)));
        Assert.Null(net.Server.Get(far.Id));
        Assert.Null(net.Client.Get(near.Id));
        Assert.Equal("session已经被Dispose了", Assert.Throws<ObjectDisposedException>(() => far.Send(1, [])).Message);
        Assert.Empty(net.Log.Entries);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_session_ends_with_its_channel(bool wasReceiving)
    {
        using var net = new Loopback();
        var session = net.Client.Create(net.Address)!;
        var call = session.Call(new Request());
        if (wasReceiving)
            session.Start();
        // Closing the service beneath the proxy leaves the session to find out from its channel,
        // either while receiving or when Start comes later.
        net.Client.Service!.Dispose();
        if (!wasReceiving)
            session.Start();

        Assert.Equal(ErrorCode.ERR_SocketDisconnected, net.ErrorOf(call));
        Assert.Empty(net.Client.Sessions);
        Assert.Empty(net.Log.Entries);
    }

    [Fact]
    public void An_address_keeps_its_session_and_never_a_failure()
    {
        using var net = new Loopback();
        using var proxy = new NetInnerProxy();
        Assert.Null(proxy.Get(net.Address));

        proxy.Awake(NetworkProtocol.TCP);
        var session = proxy.Get(net.Address)!;
        // A second session to the same address, made by Create, does not displace the one that Get
        // remembers.
        proxy.Create(net.Address)!.Dispose();
        Assert.Same(session, proxy.Get(net.Address));
        proxy.Remove(session.Id);
        Assert.NotSame(session, proxy.Get(net.Address));
    }
}
