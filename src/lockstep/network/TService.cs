/*
 * Keeps a table of live TCP channels by id, filled by accepting and dialling and emptied by Remove
 * and Dispose. AcceptChannel and ConnectChannel each obtain a client and pass it to Adopt, which
 * builds the channel and registers it. Without an end point there is no listener, so the service
 * can only dial.
 */
using System.Net;
using System.Net.Sockets;

namespace Kelvane.Lockstep.Network;

/// <summary>Dials TCP channels and, if given an end point, accepts them there.</summary>
public class TService : AService
{
    private readonly Dictionary<long, TChannel> idChannels = [];
    private TcpListener? acceptor;

    public TService() { }

    public TService(IPEndPoint ipEndPoint)
    {
        acceptor = new TcpListener(ipEndPoint);
        try
        {
            // Elsewhere addresses are reused by default, and the option would let a second listener share the port.
            if (OperatingSystem.IsWindows())
                acceptor.Server.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
            acceptor.Server.NoDelay = true;
            acceptor.Start();
        }
        catch
        {
            // The caller gets no object when a constructor throws, so the listener must be
            // released here.
            acceptor.Dispose();
            throw;
        }
    }

    internal IPEndPoint? LocalEndPoint => (IPEndPoint?)acceptor?.LocalEndpoint;

    public override AChannel? GetChannel(long id) => idChannels.GetValueOrDefault(id);

    public override async Task<AChannel> AcceptChannel()
    {
        if (acceptor is null)
            throw new InvalidOperationException("service construct must use host and port param");
        return Adopt(await acceptor.AcceptTcpClientAsync(), client => new TChannel(client, this));
    }

    /// <summary>
    /// Returns while the dial may still be running; frames sent meanwhile wait in the channel's
    /// send buffer.
    /// </summary>
    public override AChannel ConnectChannel(IPEndPoint ipEndPoint) =>
        Adopt(
            new TcpClient(ipEndPoint.AddressFamily) { NoDelay = true },
            client => new TChannel(client, ipEndPoint, this)
        );

    public override void Remove(long channelId)
    {
        // The entry leaves the table before the channel is disposed, so a nested Remove of the
        // same id finds nothing.
        if (idChannels.Remove(channelId, out var channel))
            channel.Dispose();
    }

    public override void Update() { }

    public override void Dispose()
    {
        IsDisposed = true;
        foreach (var id in idChannels.Keys.ToArray())
            Remove(id);
        acceptor?.Dispose();
        acceptor = null;
    }

    private TChannel Adopt(TcpClient client, Func<TcpClient, TChannel> open)
    {
        try
        {
            // An accept can complete after Dispose has emptied the table; throwing here closes
            // that client instead of registering it.
            ObjectDisposedException.ThrowIf(IsDisposed, this);
            var channel = open(client);
            idChannels.Add(channel.Id, channel);
            return channel;
        }
        catch
        {
            client.Dispose();
            throw;
        }
    }
}
