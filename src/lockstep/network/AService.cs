using System.Net;

namespace Kelvane.Lockstep.Network;

/// <summary>The transports that a proxy can use.</summary>
public enum NetworkProtocol
{
    TCP,
}

/// <summary>Opens the channels of one transport, and owns them.</summary>
public abstract class AService : NetBase
{
    public abstract AChannel? GetChannel(long id);

    public abstract Task<AChannel> AcceptChannel();

    /// <summary>Returns at once; what is sent before the connection is up waits for it.</summary>
    public abstract AChannel ConnectChannel(IPEndPoint ipEndPoint);

    /// <summary>Forgets the channel and disposes it.</summary>
    public abstract void Remove(long channelId);

    public abstract void Update();
}
