using System.Net;
using System.Net.Sockets;

namespace Kelvane.Lockstep.Network;

/// <summary>Which side opened a connection.</summary>
public enum ChannelType
{
    Connect,
    Accept,
}

/// <summary>One connection, seen as a stream of frames.</summary>
public abstract class AChannel : NetBase
{
    protected readonly AService service;

    private Action<AChannel, SocketError>? errorCallback;
    private SocketError? unheardError;

    protected AChannel(AService service, ChannelType channelType)
    {
        Id = IdGenerater.GenerateId();
        ChannelType = channelType;
        this.service = service;
    }

    public ChannelType ChannelType { get; }
    public IPEndPoint? RemoteAddress { get; protected set; }

    /// <summary>Reports a broken connection. The channel stays open until its owner disposes it.</summary>
    /// <remarks>
    /// A connection can break before anyone has subscribed. That error is posted once after the first subscription,
    /// so the subscriber has time to finish setting up and to take the frames that came before it.
    /// </remarks>
    public event Action<AChannel, SocketError>? ErrorCallback
    {
        add
        {
            errorCallback += value;
            if (unheardError is not { } error)
                return;
            unheardError = null;
            PostError(error);
        }
        remove => errorCallback -= value;
    }

    /// <summary>Sends a range, which holds flag, opcode and body, as one frame.</summary>
    public abstract void Send(byte[] buffer, int index, int length);

    /// <summary>Sends the arrays, joined, as one frame.</summary>
    public abstract void Send(List<byte[]> buffers);

    /// <summary>The next frame. Only one receive may be outstanding.</summary>
    public abstract Task<Packet> Recv();

    public override void Dispose()
    {
        if (IsDisposed)
            return;
        IsDisposed = true;
        service.Remove(Id);
    }

    protected void OnError(SocketError e)
    {
        if (IsDisposed)
            return;
        if (errorCallback is null)
            unheardError ??= e;
        else
            errorCallback(this, e);
    }

    /// <summary>Reports the error once the code now running has returned to the synchronization context.</summary>
    private protected async void PostError(SocketError e)
    {
        await Task.Yield();
        OnError(e);
    }
}
