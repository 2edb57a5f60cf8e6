using System.Net;

namespace Zezirevu.Network;

/// <summary>
/// One connection to a peer. Failures are not raised to the session: they reach the handlers of
/// <see cref="ErrorCallback"/> with a socket error code in the Windows Sockets numbering (-1 for an
/// error without a socket code, 10052 when the peer ends the stream). A failure reported before
/// any handler was added is kept and given to the first handler added, so a connect refused while
/// the channel was still being built is not lost.
/// </summary>
public abstract class AChannel : NetBase
{
    /// <summary>The network-reset code, reported when the peer ends the stream.</summary>
    public const int ErrorPeerClosed = 10052;

    /// <summary>The timed-out code, reported when a channel stayed silent past its idle time-out.</summary>
    public const int ErrorTimedOut = 10060;

    /// <summary>Reported for an error that carries no socket code.</summary>
    public const int ErrorNoSocketCode = -1;

    private Action<AChannel, int>? errorCallback;
    private int? unreportedError;

    /// <summary>Takes the next process-wide id; <paramref name="service"/> is borrowed, not owned.</summary>
    protected AChannel(AService service, ChannelType channelType)
    {
        Id = IdGenerater.GenerateId();
        ChannelType = channelType;
        this.service = service;
    }

    /// <summary>Which side opened the connection.</summary>
    public ChannelType ChannelType { get; }

    /// <summary>The owning service (not owned by the channel).</summary>
    protected readonly AService service;

    /// <summary>Address and port of the peer.</summary>
    public IPEndPoint? RemoteAddress { get; set; }

    /// <summary>Handlers called with (this channel, error code); each loop of a channel reports at most once.</summary>
    public event Action<AChannel, int> ErrorCallback
    {
        add
        {
            errorCallback += value;
            if (unreportedError is int e && !IsDisposed)
            {
                unreportedError = null;
                value(this, e);
            }
        }
        remove => errorCallback -= value;
    }

    /// <summary>Calls every error handler with <paramref name="e"/>; does nothing once disposed.</summary>
    public void OnError(int e)
    {
        if (IsDisposed)
        {
            return;
        }

        if (errorCallback == null)
        {
            unreportedError ??= e;
            return;
        }

        errorCallback(this, e);
    }

    /// <summary>Frames <paramref name="length"/> bytes of <paramref name="buffer"/> from <paramref name="index"/> as one packet.</summary>
    public abstract void Send(byte[] buffer, int index, int length);

    /// <summary>Frames the concatenation of <paramref name="buffers"/> as one packet.</summary>
    public abstract void Send(List<byte[]> buffers);

    /// <summary>The next received packet; one call may be outstanding at a time.</summary>
    public abstract ValueTask<Packet> Recv();

    /// <summary>Leaves the service's map; the service's own dispose call then finds the channel disposed.</summary>
    protected override void DisposeCore() => service.Remove(Id);
}

/// <summary>Owns the channels of one proxy by id; a listening service also accepts connections.</summary>
public abstract class AService : NetBase
{
    /// <summary>The channel under <paramref name="id"/>, or null.</summary>
    public abstract AChannel? GetChannel(long id);

    /// <summary>Waits for the next accepted connection.</summary>
    public abstract Task<AChannel> AcceptChannel();

    /// <summary>A new channel connecting to <paramref name="ipEndPoint"/> in the background.</summary>
    public abstract AChannel ConnectChannel(IPEndPoint ipEndPoint);

    /// <summary>Takes the channel under <paramref name="channelId"/> out of the map and disposes it.</summary>
    public abstract void Remove(long channelId);

    /// <summary>Per-frame hook; nothing to do for TCP.</summary>
    public abstract void Update();
}
