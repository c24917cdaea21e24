using System.Net.Sockets;
using Kelvane.Framework.Events;

namespace Kelvane.Framework.Network;

/// <summary>What a channel was doing when it failed.</summary>
public enum ChannelError
{
    Unknown,
    AddressFamily,
    Socket,
    Connect,
    Send,
    Receive,
    Serialize,
    DeserializeHeader,
    DeserializePacket,
}

/// <summary>News of a channel, on the event bus.</summary>
public abstract class ChannelEvent : BusEvent
{
    public NetworkChannel Channel { get; internal set; } = null!;

    public override void Clear() => Channel = null!;
}

/// <summary>The channel can send.</summary>
public sealed class ChannelConnectedEvent : ChannelEvent
{
    /// <summary>What was given to <see cref="NetworkChannel.Connect"/>.</summary>
    public object? UserData { get; internal set; }

    public override void Clear() => (Channel, UserData) = (null!, null);
}

/// <summary>Either end closed the channel.</summary>
public sealed class ChannelClosedEvent : ChannelEvent;

/// <summary>Another heartbeat went out, and nothing has been received since the last.</summary>
public sealed class ChannelMissedHeartbeatEvent : ChannelEvent
{
    public int MissCount { get; internal set; }
}

/// <summary>The channel failed and carries nothing more until it is connected again.</summary>
public sealed class ChannelErrorEvent : ChannelEvent
{
    /// <summary>The channel's socket when it failed. It has another if it has been connected again since.</summary>
    public Socket? Socket { get; internal set; }

    public ChannelError Error { get; internal set; }

    /// <summary><see cref="SocketError.Success"/> when the failure was not the socket's.</summary>
    public SocketError SocketError { get; internal set; }

    public string Message { get; internal set; } = "";

    public override void Clear() => (Channel, Socket) = (null!, null);
}

/// <summary>The channel's helper has something to tell the game.</summary>
public sealed class ChannelCustomErrorEvent : ChannelEvent
{
    public object? CustomErrorData { get; internal set; }

    public override void Clear() => (Channel, CustomErrorData) = (null!, null);
}
