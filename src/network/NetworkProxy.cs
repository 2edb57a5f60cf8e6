using System.Net;

namespace Zezirevu.Network;

/// <summary>
/// Owns one service and every session made over it: on the client it connects out, on the server
/// it listens and accepts. All continuations of a proxy's channels and sessions run on the posting
/// context current when <see cref="Awake(NetworkProtocol)"/> was called (the engine's main thread,
/// or an <see cref="OneThreadSynchronizationContext"/> that the owner pumps); call everything from
/// that thread too. Started where no context is current, the proxy makes one of its own and runs
/// it in <see cref="Update"/>. Disposing the proxy disposes its sessions, then its service.
/// </summary>
/// <example>
/// A network thread of its own, pumped every frame:
/// <code>
/// var context = new OneThreadSynchronizationContext();
/// SynchronizationContext.SetSynchronizationContext(context);
/// var proxy = new NetOuterProxy { MessagePacker = packer, MessageDispatcher = dispatcher };
/// proxy.Awake(NetworkProtocol.TCP);
/// Session session = proxy.Create(NetworkHelper.ToIPEndPoint("127.0.0.1:7001"))!;
/// session.Start();
/// Task&lt;IResponse&gt; reply = session.Call(request);
/// while (!reply.IsCompleted)
/// {
///     context.Update();
///     proxy.Update();
/// }
/// </code>
/// </example>
public abstract class NetworkProxy : NetBase
{
    /// <summary>Pause after an accept error that did not come from disposal, so a broken listener cannot spin.</summary>
    public static TimeSpan AcceptRetryDelay { get; set; } = TimeSpan.FromMilliseconds(50);

    /// <summary>The sessions by id (owned).</summary>
    protected readonly Dictionary<long, Session> sessions = [];

    /// <summary>The service (owned); null until <see cref="Awake(NetworkProtocol)"/>.</summary>
    public AService? Service { get; private set; }

    /// <summary>Turns messages into bodies and back; set before the first message.</summary>
    public IMessagePacker? MessagePacker { get; set; }

    /// <summary>Receives every packet that is not a response to a pending call; set before the first message.</summary>
    public IMessageDispatcher? MessageDispatcher { get; set; }

    /// <summary>Memory bounds of the channels; set before <c>Awake</c> (the service takes them there).</summary>
    public ChannelLimits Limits { get; set; } = ChannelLimits.Default;

    /// <summary>
    /// The posting context taken at <c>Awake</c>: the one current there, or, when none was, one the
    /// proxy owns and runs in <see cref="Update"/>.
    /// </summary>
    public SynchronizationContext? Context { get; private set; }

    // The context the proxy made for itself at Awake, or null when it uses its caller's.
    private OneThreadSynchronizationContext? ownContext;

    /// <summary>Number of sessions the proxy holds.</summary>
    public int SessionCount => sessions.Count;

    /// <summary>The sessions the proxy holds, by id (a live view: copy it before removing any).</summary>
    public IReadOnlyDictionary<long, Session> Sessions => sessions;

    /// <summary>Client start: a service that connects out.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A protocol other than TCP.</exception>
    public void Awake(NetworkProtocol protocol)
    {
        CheckProtocol(protocol);
        TakeContext();
        Service = new TService { Limits = Limits };
    }

    /// <summary>Server start: listens on <paramref name="ipEndPoint"/> (port 0 picks a free one) and starts accepting.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A protocol other than TCP.</exception>
    /// <exception cref="InvalidOperationException">Listening failed; the message is the endpoint, the cause inside.</exception>
    public void Awake(NetworkProtocol protocol, IPEndPoint ipEndPoint)
    {
        CheckProtocol(protocol);
        try
        {
            TakeContext();
            Service = new TService(ipEndPoint) { Limits = Limits };
            RunOnContext(this, static p => p.StartAccept());
        }
        catch (Exception e)
        {
            throw new InvalidOperationException(ipEndPoint.ToString(), e);
        }
    }

    /// <summary>Where a server proxy listens, with the port actually bound.</summary>
    public IPEndPoint? LocalEndPoint => (Service as TService)?.LocalEndPoint;

    /// <summary>
    /// Connects to <paramref name="ipEndPoint"/> in the background and returns the session at once
    /// (sends wait until connected); call <see cref="Session.Start"/> to receive. A failed connect
    /// removes the session. Returns null, after logging, when the session cannot be made.
    /// </summary>
    public virtual Session? Create(IPEndPoint ipEndPoint)
    {
        AChannel? channel = null;
        Session? session = null;
        try
        {
            AService service = Service ?? throw new InvalidOperationException("the proxy has not been started: call Awake first");
            channel = RunOnContext(ipEndPoint, service.ConnectChannel);
            session = Adopt(channel);
            return session;
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
            if (session != null)
            {
                Remove(session.Id);
            }

            channel?.Dispose();
            return null;
        }
    }

    /// <summary>Waits for the next connection and returns its session, already receiving.</summary>
    public virtual async Task<Session> Accept()
    {
        AService service = Service ?? throw new InvalidOperationException("the proxy has not been started: call Awake first");
        AChannel channel = await service.AcceptChannel().ConfigureAwait(true);
        Session session = Adopt(channel);
        session.Start();
        return session;
    }

    // Files the session before it listens to its channel, so an error the channel met already
    // (kept until a handler comes) removes a session that is really there.
    private Session Adopt(AChannel channel)
    {
        Session session = CreateSession(this, channel);
        long id = session.Id;
        sessions.Add(id, session);
        channel.ErrorCallback += (_, _) => Remove(id);
        return session;
    }

    private async Task StartAccept()
    {
        while (!IsDisposed)
        {
            try
            {
                await Accept().ConfigureAwait(true);
            }
            catch (Exception e)
            {
                if (IsDisposed || Service == null || Service.IsDisposed)
                {
                    return;
                }

                // One failed connection does not stop the server.
                Log.Error(e.ToString());
                await Task.Delay(AcceptRetryDelay).ConfigureAwait(true);
            }
        }
    }

    /// <summary>The session under <paramref name="id"/>, or null.</summary>
    public Session? Get(long id) => sessions.GetValueOrDefault(id);

    /// <summary>Takes the session under <paramref name="id"/> out of the map and disposes it.</summary>
    public virtual void Remove(long id)
    {
        if (sessions.Remove(id, out Session? session))
        {
            session.Dispose();
        }
    }

    /// <summary>
    /// Per-frame hook of the owner. A proxy started without a posting context runs all its network
    /// work here (continuations of its channels and sessions, on the calling thread): call it every
    /// frame from the thread that uses the proxy.
    /// </summary>
    public void Update()
    {
        ownContext?.Update();
        Service?.Update();
    }

    /// <summary>A new session with the next id, bound to <paramref name="net"/> and <paramref name="c"/>.</summary>
    public static Session CreateSession(NetworkProxy net, AChannel c)
    {
        var session = new Session { Id = IdGenerater.GenerateId() };
        session.Awake(net, c);
        return session;
    }

    // Runs a start-up step with the proxy's context current, so every await in it comes back there.
    internal T RunOnContext<TState, T>(TState state, Func<TState, T> step) => RunOn(Context, state, step);

    // Runs a step on the calling thread with context current, and puts the caller's back after.
    internal static T RunOn<TState, T>(SynchronizationContext? context, TState state, Func<TState, T> step)
    {
        SynchronizationContext? previous = SynchronizationContext.Current;
        if (previous == context)
        {
            return step(state);
        }

        SynchronizationContext.SetSynchronizationContext(context);
        try
        {
            return step(state);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    private void TakeContext()
    {
        Context = SynchronizationContext.Current;
        if (Context == null)
        {
            // Nothing of a proxy is locked: on the thread pool its continuations would run two at
            // a time, so the proxy queues them itself and runs them when its owner calls Update.
            Context = ownContext = new OneThreadSynchronizationContext();
            Log.sLog("NetworkProxy.Awake without a posting context: the proxy runs its network work in Update(); call it every frame");
        }
    }

    private static void CheckProtocol(NetworkProtocol protocol)
    {
        if (protocol != NetworkProtocol.TCP)
        {
            throw new ArgumentOutOfRangeException(nameof(protocol), protocol, "only TCP is supported");
        }
    }

    /// <summary>Disposes every session (each fails its pending calls with <see cref="ErrorCode.ERR_SocketDisconnected"/>), then the service.</summary>
    protected override void DisposeCore()
    {
        foreach (Session session in sessions.Values.ToArray())
        {
            session.Dispose();
        }

        Service?.Dispose();
    }
}

/// <summary>The proxy of a client's connections out.</summary>
public sealed class NetOuterProxy : NetworkProxy
{
}

/// <summary>A proxy that keeps one session per remote endpoint (compared by address and port).</summary>
public sealed class NetInnerProxy : NetworkProxy
{
    private readonly Dictionary<IPEndPoint, Session> adressSessions = [];

    /// <summary>
    /// The cached session of <paramref name="ipEndPoint"/>, or a new one (connecting, already
    /// receiving) that is cached. A failed session is never cached, so the next call tries again.
    /// </summary>
    public Session? Get(IPEndPoint ipEndPoint)
    {
        if (adressSessions.TryGetValue(ipEndPoint, out Session? cached))
        {
            return cached;
        }

        Session? session = Create(ipEndPoint);
        if (session is { IsDisposed: false })
        {
            adressSessions[ipEndPoint] = session;
            session.Start();
        }

        return session;
    }

    /// <summary>Also drops the endpoint's cache entry when it holds this session, so the next <see cref="Get(IPEndPoint)"/> connects again.</summary>
    public override void Remove(long id)
    {
        if (!sessions.TryGetValue(id, out Session? session))
        {
            return;
        }

        if (session.RemoteAddress is { } address
            && adressSessions.TryGetValue(address, out Session? cached) && cached == session)
        {
            adressSessions.Remove(address);
        }

        base.Remove(id);
    }
}
