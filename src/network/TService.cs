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

        idChannels[channel.Id] = channel;
        return channel;
    }

    /// <summary>Waits for the next connection and files its channel, whose loops run already; a service disposed meanwhile drops the socket and throws <see cref="ObjectDisposedException"/>.</summary>
    /// <exception cref="InvalidOperationException">The service does not listen.</exception>
    public override async Task<AChannel> AcceptChannel()
    {
        Socket listener = acceptor ?? throw new InvalidOperationException("service construct must use host and port param");
        Socket socket = await listener.AcceptAsync().ConfigureAwait(true);
        if (IsDisposed)
        {
            socket.Dispose();
            throw new ObjectDisposedException(nameof(TService));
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

        idChannels[channel.Id] = channel;
        return channel;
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
