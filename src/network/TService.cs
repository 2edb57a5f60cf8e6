using System.Net;
using System.Net.Sockets;

namespace Zezirevu.Network;

/// <summary>
/// The TCP service of one proxy: owns its channels by id and, when made with an endpoint, listens
/// and accepts connections there.
/// </summary>
public sealed class TService : AService
{
    private Socket? acceptor;
    private readonly Dictionary<long, TChannel> idChannels = [];

    // True once the idle sweep runs (it starts with the first channel when a time-out is set).
    private bool sweeping;

    // The channels the idle sweep closes in one pass, reused.
    private readonly List<TChannel> silent = [];

    /// <summary>A listening service bound to <paramref name="ipEndPoint"/> (port 0 picks a free one).</summary>
    public TService(IPEndPoint ipEndPoint)
    {
        var socket = new Socket(ipEndPoint.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, 1);
            socket.NoDelay = true;
            socket.Bind(ipEndPoint);
            socket.Listen();
        }
        catch
        {
            socket.Dispose();
            throw;
        }

        acceptor = socket;
    }

    /// <summary>A service that only connects out.</summary>
    public TService()
    {
    }

    /// <summary>Memory bounds given to every channel made from now on.</summary>
    public ChannelLimits Limits { get; set; } = ChannelLimits.Default;

    /// <summary>Where the service listens (with the port actually bound), or null when it only connects.</summary>
    public IPEndPoint? LocalEndPoint => acceptor?.LocalEndPoint as IPEndPoint;

    /// <summary>Number of channels the service holds.</summary>
    public int ChannelCount => idChannels.Count;

    /// <inheritdoc />
    public override AChannel? GetChannel(long id) => idChannels.GetValueOrDefault(id);

    /// <inheritdoc />
    public override AChannel ConnectChannel(IPEndPoint ipEndPoint)
    {
        var client = new Socket(ipEndPoint.AddressFamily, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        TChannel channel;
        try
        {
            channel = new TChannel(client, ipEndPoint, this);
        }
        catch
        {
            client.Dispose();
            throw;
        }

        File(channel);
        return channel;
    }

    /// <summary>
    /// Waits for the next connection and files its channel, whose loops run already; a service
    /// disposed meanwhile drops the socket and throws <see cref="ObjectDisposedException"/>. A
    /// connection past <see cref="ChannelLimits.MaxConnections"/> is closed and logged, and the
    /// wait goes on.
    /// </summary>
    /// <exception cref="InvalidOperationException">The service does not listen.</exception>
    public override async Task<AChannel> AcceptChannel()
    {
        Socket listener = acceptor ?? throw new InvalidOperationException("service construct must use host and port param");
        Socket socket;
        while (true)
        {
            socket = await listener.AcceptAsync().ConfigureAwait(true);
            if (IsDisposed)
            {
                socket.Dispose();
                throw new ObjectDisposedException(nameof(TService));
            }

            if (idChannels.Count < Limits.MaxConnections)
            {
                break;
            }

            Log.Error($"connection cap of {Limits.MaxConnections} reached, closing {socket.RemoteEndPoint}");
            socket.Dispose();
        }

        TChannel channel;
        try
        {
            socket.NoDelay = true;
            channel = new TChannel(socket, this);
        }
        catch
        {
            socket.Dispose();
            throw;
        }

        File(channel);
        return channel;
    }

    private void File(TChannel channel)
    {
        idChannels[channel.Id] = channel;
        if (!sweeping && Limits.IdleTimeout != Timeout.InfiniteTimeSpan)
        {
            sweeping = true;
            _ = SweepIdleChannels(Limits.IdleTimeout);
        }
    }

    // Closes the channels that stayed silent past the time-out, a few times per period, on the
    // context the first channel was filed on, until the service is disposed.
    private async Task SweepIdleChannels(TimeSpan timeout)
    {
        long limit = (long)timeout.TotalMilliseconds;
        TimeSpan period = TimeSpan.FromMilliseconds(System.Math.Clamp(limit / 4, 1, 1000));
        while (!IsDisposed)
        {
            await Task.Delay(period).ConfigureAwait(true);
            long now = Environment.TickCount64;
            foreach (TChannel channel in idChannels.Values)
            {
                if (channel.SilentMilliseconds(now) > limit)
                {
                    silent.Add(channel);
                }
            }

            foreach (TChannel channel in silent)
            {
                Log.Error($"silent for over {timeout.TotalMilliseconds} ms, closing channel {channel.Id} {channel.RemoteAddress}");
                channel.OnError(AChannel.ErrorTimedOut);
                Remove(channel.Id);
            }

            silent.Clear();
        }
    }

    /// <inheritdoc />
    public override void Remove(long channelId)
    {
        if (idChannels.Remove(channelId, out TChannel? channel))
        {
            channel.Dispose();
        }
    }

    /// <inheritdoc />
    public override void Update()
    {
    }

    /// <summary>
    /// A listening service disposes its remaining channels and stops listening; a service that only
    /// connects leaves its channels to their sessions.
    /// </summary>
    protected override void DisposeCore()
    {
        if (acceptor == null)
        {
            return;
        }

        foreach (long id in idChannels.Keys.ToArray())
        {
            Remove(id);
        }

        acceptor.Dispose();
        acceptor = null;
    }
}
