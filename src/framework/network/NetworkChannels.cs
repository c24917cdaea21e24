using Kelvane.Engine;
using Kelvane.Framework.Events;

namespace Kelvane.Framework.Network;

/// <summary>How a channel reaches its server.</summary>
public enum ServiceType : byte
{
    Tcp,

    /// <summary>Served as <see cref="Tcp"/> is: either way, packets are handled on the main thread.</summary>
    TcpWithSyncReceive,
    Kcp,
    Udp,
}

/// <summary>The network component: it owns the game's channels and updates them every frame.</summary>
public sealed class NetworkChannels : FrameworkComponent, IFrameworkModule
{
    // Replaced whole, as a packet handler may create or destroy a channel during the update.
    private NetworkChannel[] channels = [];

    FrameStage IFrameworkModule.Stage => FrameStage.Services;

    /// <exception cref="FrameworkException">The name is taken, or the service type unknown.</exception>
    public NetworkChannel Create(string name, ServiceType serviceType, INetworkChannelHelper helper)
    {
        if (Find(name) is not null)
            throw new FrameworkException($"There is a network channel named '{name}' already.");
        var bus = ComponentRegistry.Require<EventBus>();
        NetworkChannel channel = serviceType switch
        {
            ServiceType.Tcp or ServiceType.TcpWithSyncReceive => new TcpNetworkChannel(name, serviceType, helper, bus),
            ServiceType.Kcp => new KcpNetworkChannel(name, helper, bus),
            ServiceType.Udp => new UdpNetworkChannel(name, helper, bus),
            _ => throw new FrameworkException($"There is no network service type '{serviceType}'."),
        };
        helper.Initialize(channel);
        channels = [.. channels, channel];
        return channel;
    }

    public NetworkChannel? Find(string name) => Array.Find(channels, channel => channel.Name == name);

    /// <summary>Closes a channel, shuts its helper down and frees its name.</summary>
    /// <returns>Whether there was such a channel.</returns>
    public bool Shutdown(string name)
    {
        if (Find(name) is not { } channel)
            return false;
        channels = Array.FindAll(channels, other => other != channel);
        Log.Guard(channel.Shutdown);
        return true;
    }

    void IFrameworkModule.Update(float elapseSeconds, float realElapseSeconds)
    {
        foreach (var channel in channels)
            Log.Guard((channel, realElapseSeconds), static frame => frame.channel.Update(frame.realElapseSeconds));
    }

    void IFrameworkModule.Shutdown()
    {
        foreach (var channel in channels)
            Shutdown(channel.Name);
    }
}
