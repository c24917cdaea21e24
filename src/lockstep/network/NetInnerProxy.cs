using System.Net;

namespace Kelvane.Lockstep.Network;

/// <summary>A proxy for traffic between servers, which keeps one session for each address it dials.</summary>
public class NetInnerProxy : NetworkProxy
{
    private readonly Dictionary<IPEndPoint, Session> adressSessions = [];

    /// <summary>The session for an address, dialled on first use and again after it has ended.</summary>
    public Session? Get(IPEndPoint ipEndPoint)
    {
        if (adressSessions.TryGetValue(ipEndPoint, out var known) && !known.IsDisposed)
            return known;
        return Create(ipEndPoint) is { } session ? adressSessions[ipEndPoint] = session : null;
    }

    public override void Remove(long id)
    {
        if (Get(id) is { RemoteAddress: { } address } session && adressSessions.GetValueOrDefault(address) == session)
            adressSessions.Remove(address);
        base.Remove(id);
    }
}
