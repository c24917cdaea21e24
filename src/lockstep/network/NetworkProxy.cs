using System.Net;

namespace Kelvane.Lockstep.Network;

/// <summary>Owns a service and the sessions over its channels, and removes a session when its channel breaks.</summary>
public abstract class NetworkProxy : NetBase
{
    private const int AcceptsPerTurn = 64;

    private static readonly TimeSpan AcceptRetryDelay = TimeSpan.FromMilliseconds(20);

    private readonly Dictionary<long, Session> sessions = [];

    public IMessagePacker? MessagePacker { get; set; }
    public IMessageDispatcher? MessageDispatcher { get; set; }

    protected internal AService? Service { get; protected set; }

    internal IReadOnlyCollection<Session> Sessions => sessions.Values;

    private AService AwakeService => Service ?? throw new InvalidOperationException("Call Awake first.");

    /// <summary>Becomes a client, which only dials.</summary>
    public void Awake(NetworkProtocol protocol)
    {
        RequireTcp(protocol);
        Service = new TService();
    }

    /// <summary>Becomes a server, and accepts sessions until disposed. Set the packer and dispatcher first.</summary>
    public void Awake(NetworkProtocol protocol, IPEndPoint ipEndPoint)
    {
        RequireTcp(protocol);
        try
        {
            Service = new TService(ipEndPoint);
            StartAccept(Service);
        }
        catch (Exception e)
        {
            throw new IOException($"{ipEndPoint}", e);
        }
    }

    public virtual async Task<Session> Accept()
    {
        var session = Register(await AwakeService.AcceptChannel());
        session.Start();
        return session;
    }

    /// <summary>Dials. The session receives nothing until its <see cref="Session.Start"/> is called.</summary>
    /// <returns>Null, with the reason logged, if dialling could not begin.</returns>
    public virtual Session? Create(IPEndPoint ipEndPoint)
    {
        try
        {
            return Register(AwakeService.ConnectChannel(ipEndPoint));
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
            return null;
        }
    }

    public Session? Get(long id) => sessions.GetValueOrDefault(id);

    /// <summary>Forgets the session and disposes it.</summary>
    /// <remarks>Every session that ends passes through here, perhaps more than once.</remarks>
    public virtual void Remove(long id)
    {
        if (sessions.Remove(id, out var session))
            session.Dispose();
    }

    public void Update() => Service?.Update();

    public override void Dispose()
    {
        if (IsDisposed)
            return;
        IsDisposed = true;
        foreach (var session in sessions.Values.ToArray())
            session.Dispose();
        Service?.Dispose();
    }

    public static Session CreateSession(NetworkProxy net, AChannel c)
    {
        var session = new Session { Id = IdGenerater.GenerateId() };
        session.Awake(net, c);
        return session;
    }

    private Session Register(AChannel channel)
    {
        var session = CreateSession(this, channel);
        sessions.Add(session.Id, session);
        channel.ErrorCallback += (_, _) => Remove(session.Id);
        return session;
    }

    private async void StartAccept(AService listening)
    {
        for (var accepts = 1; !IsDisposed && !listening.IsDisposed; accepts++)
        {
            try
            {
                await Accept();
                if (accepts % AcceptsPerTurn == 0)
                    await OneThreadSynchronizationContext.GiveWay();
            }
            catch (Exception) when (IsDisposed || listening.IsDisposed)
            {
                return;
            }
            catch (Exception e)
            {
                Log.Error(e.ToString());
                // A lasting cause, such as no free descriptors, fails at once and would otherwise hold the thread.
                await Task.Delay(AcceptRetryDelay);
            }
        }
    }

    private static void RequireTcp(NetworkProtocol protocol)
    {
        if (protocol != NetworkProtocol.TCP)
            throw new ArgumentOutOfRangeException(nameof(protocol));
    }
}
