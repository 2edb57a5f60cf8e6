using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Runtime.CompilerServices;

namespace Zezirevu.Network;

/// <summary>
/// Bounds on what one channel holds in memory, how long it may stay silent and how many channels a
/// service holds. Past a memory bound the channel fails with -1 instead of growing without limit,
/// whatever a slow reader or a flooding peer does.
/// </summary>
public sealed class ChannelLimits
{
    /// <summary>
    /// A channel that receives nothing for this long is closed: its error handlers get
    /// <see cref="AChannel.ErrorTimedOut"/> and the service disposes it. Checked a few times per
    /// period, so a channel goes up to a quarter period late. Infinite (the default) never closes one.
    /// </summary>
    public TimeSpan IdleTimeout { get; init; } = Timeout.InfiniteTimeSpan;

    /// <summary>
    /// Channels one service holds at most (default 65,536, beyond the open-file limits of most
    /// hosts); a connection accepted past it is closed at once and logged.
    /// </summary>
    public int MaxConnections { get; init; } = 65_536;

    /// <summary>
    /// Received bytes not yet taken as packets (default 4 MiB, about 70 largest packets). The
    /// receive loop lets the consumer take what it handed over before it reads on, so a consumer
    /// that keeps receiving never meets this bound; it stops a peer that sends to a channel nobody
    /// receives from.
    /// </summary>
    public long MaxUnparsedBytes { get; init; } = 4 << 20;

    /// <summary>Bytes queued for sending and not yet written (default 8 MiB).</summary>
    public long MaxQueuedSendBytes { get; init; } = 8 << 20;

    /// <summary>The limits every service starts with.</summary>
    public static ChannelLimits Default { get; } = new();
}

/// <summary>
/// One TCP connection. Outgoing packets are framed into the send buffer and written by a single
/// background send loop; a background receive loop fills the receive buffer and hands complete
/// packets to whoever awaits <see cref="Recv"/>. The loops' continuations resume on the posting
/// context current when they were started: buffers, parser and flags are shared with the callers of
/// <see cref="Send(byte[], int, int)"/> and <see cref="Recv"/> without locks, so everything of one
/// channel runs on one thread.
/// </summary>
public sealed class TChannel : AChannel
{
    private const string DisposedSendText = "TChannel已经被Dispose, 不能发送消息";
    private const string DisposedRecvText = "TChannel已经被Dispose, 不能接收消息";

    private readonly Socket tcpClient;
    private readonly CircularBuffer recvBuffer = new();
    // The send backlog's chunks are 64 KB, rented and given back once drained: one socket write
    // then carries a whole large packet (8 KB chunks took seven writes for a 50 KB packet, a third
    // of plain sockets' throughput), and an idle channel still holds none.
    private const int SendChunkSize = 64 << 10;

    private readonly CircularBuffer sendBuffer = new(SendChunkSize, pooled: true);
    private readonly PacketParser parser;
    private readonly ChannelLimits limits;
    private readonly byte[] sizeBytes = new byte[2];

    // The posting context current when the channel was made (its proxy's): both loops always
    // resume there, whichever thread starts a send.
    private readonly SynchronizationContext? context = SynchronizationContext.Current;
    private NetworkStream? stream;
    private bool isSending;
    private bool isConnected;

    // When the channel last received bytes (or was made), on the millisecond tick count.
    private long lastReceiveTicks = Environment.TickCount64;

    // The pending Recv: one reusable completion, so receiving allocates nothing per packet.
    private readonly ReusableCompletion<Packet> recvSource = new();
    private bool recvPending;

    // The receive loop's continuation and the one delegate that posts it to the loop's context
    // after a socket read (see ReceiveStep); null when the loop runs without a posting context.
    private Action? recvResume;
    private Action? postRecvResume;
    private static readonly SendOrPostCallback RunAction = static s => ((Action)s!)();

    /// <summary>A channel that connects to <paramref name="ipEndPoint"/> in the background; sends wait until it is up.</summary>
    public TChannel(Socket tcpClient, IPEndPoint ipEndPoint, TService service)
        : base(service, ChannelType.Connect)
    {
        this.tcpClient = tcpClient;
        limits = service.Limits;
        parser = new PacketParser(recvBuffer);
        RemoteAddress = ipEndPoint;
        _ = ConnectAsync(ipEndPoint);
    }

    /// <summary>A channel over an accepted socket; its loops start at once.</summary>
    public TChannel(Socket tcpClient, TService service)
        : base(service, ChannelType.Accept)
    {
        this.tcpClient = tcpClient;
        limits = service.Limits;
        parser = new PacketParser(recvBuffer);
        RemoteAddress = tcpClient.RemoteEndPoint as IPEndPoint;
        OnAccepted();
    }

    // The send backlog, for tests that put it out of step.
    internal CircularBuffer SendBuffer => sendBuffer;

    // Milliseconds since the channel last received anything.
    internal long SilentMilliseconds(long now) => now - lastReceiveTicks;

    /// <summary>True once the socket is connected.</summary>
    public bool IsConnected => isConnected;

    /// <summary>Marks the channel connected and starts both loops; for a channel whose loops do not run yet.</summary>
    public void OnAccepted()
    {
        isConnected = true;
        stream = new NetworkStream(tcpClient, ownsSocket: false);
        StartSend();
        _ = StartRecv();
    }

    private async Task ConnectAsync(IPEndPoint ipEndPoint)
    {
        try
        {
            await tcpClient.ConnectAsync(ipEndPoint).ConfigureAwait(true);
        }
        catch (SocketException e) when (!IsDisposed)
        {
            Log.Error($"connect error: {(int)e.SocketErrorCode}");
            OnError((int)e.SocketErrorCode);
            return;
        }
        catch (Exception e)
        {
            if (IsDisposed)
            {
                return;
            }

            OnError(ErrorNoSocketCode);
            Log.Error($"connect error: {ipEndPoint} {e}");
            return;
        }

        if (IsDisposed)
        {
            return;
        }

        OnAccepted();
    }

    /// <inheritdoc/>
    /// <exception cref="ArgumentOutOfRangeException">The range lies outside the array, or makes a packet over <see cref="Packet.MaxSize"/> bytes; nothing is queued.</exception>
    public override void Send(byte[] buffer, int index, int length)
    {
        ThrowIfDisposed(DisposedSendText);
        ArgumentNullException.ThrowIfNull(buffer);
        if (index < 0 || length < 0 || (long)index + length > buffer.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(length), $"range {index}+{length} outside an array of {buffer.Length} bytes");
        }

        if (!Admit(length))
        {
            return;
        }

        WriteSize(length);
        sendBuffer.Write(sizeBytes, 0, 2);
        sendBuffer.Write(buffer, index, length);
        if (isConnected)
        {
            StartSend();
        }
    }

    /// <inheritdoc/>
    /// <exception cref="ArgumentOutOfRangeException">The arrays make a packet over <see cref="Packet.MaxSize"/> bytes; nothing is queued.</exception>
    public override void Send(List<byte[]> buffers)
    {
        ThrowIfDisposed(DisposedSendText);
        ArgumentNullException.ThrowIfNull(buffers);
        long total = 0;
        foreach (byte[] b in buffers)
        {
            total += b.Length;
        }

        if (!Admit(total))
        {
            return;
        }

        WriteSize((int)total);
        sendBuffer.Write(sizeBytes, 0, 2);
        foreach (byte[] b in buffers)
        {
            sendBuffer.Write(b, 0, b.Length);
        }

        if (isConnected)
        {
            StartSend();
        }
    }

    // The size field holds 16 bits and the receiving parser refuses more than MaxSize: a larger
    // packet would desynchronise the peer's stream, so it is refused here before anything is queued.
    // A backlog past the limit fails the channel instead (false: nothing queued, the error reported).
    private bool Admit(long length)
    {
        if (length > Packet.MaxSize)
        {
            throw new ArgumentOutOfRangeException(nameof(length), $"packet too large to send, size: {length} (at most {Packet.MaxSize})");
        }

        if (sendBuffer.Length + 2 + length > limits.MaxQueuedSendBytes)
        {
            Log.Error($"send backlog over {limits.MaxQueuedSendBytes} bytes, channel {Id} {RemoteAddress}");
            OnError(ErrorNoSocketCode);
            return false;
        }

        return true;
    }

    // Starts the send loop on the channel's context, so its continuations never run on the
    // caller's thread pool when the caller has no context of its own. A loop already running
    // takes the new bytes itself.
    private void StartSend()
    {
        if (!isSending)
        {
            _ = NetworkProxy.RunOn(context, this, static c => c.SendLoop());
        }
    }

    // The size field, little-endian on every host; Admit has kept the length within 16 bits.
    private void WriteSize(int length) => BinaryPrimitives.WriteUInt16LittleEndian(sizeBytes, (ushort)length);

    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder))]
    private async ValueTask SendLoop()
    {
        if (IsDisposed || isSending)
        {
            return;
        }

        isSending = true;
        try
        {
            while (!IsDisposed)
            {
                if (sendBuffer.Length == 0)
                {
                    // No write is in flight: an idle channel keeps no send chunk.
                    isSending = false;
                    sendBuffer.ReleaseIfEmpty();
                    return;
                }

                if (stream is not { CanWrite: true })
                {
                    OnError(ErrorNoSocketCode);
                    return;
                }

                if (await sendBuffer.SendStepAsync(stream).ConfigureAwait(true) == 0)
                {
                    // Retrying a step that moves nothing would spin for ever.
                    Log.Error($"send step made no progress ({sendBuffer.Length} bytes queued), channel {Id} {RemoteAddress}");
                    OnError(ErrorNoSocketCode);
                    return;
                }
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or SocketException)
        {
            OnError(ErrorNoSocketCode);
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
            OnError(ErrorNoSocketCode);
        }
    }

    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder))]
    private async ValueTask StartRecv()
    {
        if (SynchronizationContext.Current is { } context)
        {
            postRecvResume = () => context.Post(RunAction, recvResume);
        }

        try
        {
            while (true)
            {
                if (IsDisposed)
                {
                    return;
                }

                if (stream is not { CanRead: true })
                {
                    OnError(ErrorNoSocketCode);
                    return;
                }

                // While the consumer has not come back for the packet handed to it, the read
                // resumes only after the consumer's turn, even when the socket had data at once:
                // otherwise a fast peer keeps this loop reading past the receive bound before a
                // healthy consumer could take anything.
                int n = await new ReceiveStep(this, stream.ReadAsync(recvBuffer.FreeRoom()), yieldFirst: !recvPending);
                recvBuffer.Commit(n);
                lastReceiveTicks = Environment.TickCount64;
                if (IsDisposed)
                {
                    return;
                }

                if (n == 0)
                {
                    OnError(ErrorPeerClosed);
                    return;
                }

                if (recvBuffer.Length > limits.MaxUnparsedBytes)
                {
                    Log.Error($"receive backlog over {limits.MaxUnparsedBytes} bytes, channel {Id} {RemoteAddress}");
                    OnError(ErrorNoSocketCode);
                    return;
                }

                if (recvPending && parser.Parse())
                {
                    recvPending = false;
                    recvSource.SetResult(parser.GetPacket());
                }
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or SocketException)
        {
            OnError(ErrorNoSocketCode);
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
            OnError(ErrorNoSocketCode);
        }
    }

    /// <inheritdoc/>
    /// <remarks>
    /// The packet refers to the parser's shared array, valid until the next packet is taken. A
    /// refused size fails the channel (-1) and is raised here too.
    /// </remarks>
    /// <exception cref="InvalidOperationException">The channel is disposed, or a receive is already pending.</exception>
    /// <exception cref="InvalidDataException">The peer announced a packet over <see cref="Packet.MaxSize"/> bytes.</exception>
    public override ValueTask<Packet> Recv()
    {
        ThrowIfDisposed(DisposedRecvText);
        if (recvPending)
        {
            throw new InvalidOperationException("a receive is already pending on this channel");
        }

        bool ready;
        bool failedBefore = parser.IsFailed;
        try
        {
            ready = parser.Parse();
        }
        catch (InvalidDataException e) when (!failedBefore)
        {
            Log.Error(e.ToString());
            OnError(ErrorNoSocketCode);
            throw;
        }

        if (ready)
        {
            return new ValueTask<Packet>(parser.GetPacket());
        }

        recvPending = true;
        return recvSource.Arm();
    }

    private void ThrowIfDisposed(string text)
    {
        if (IsDisposed)
        {
            throw new InvalidOperationException(text);
        }
    }

    /// <summary>Leaves the service and closes the socket; unsent bytes are dropped and a pending receive fails.</summary>
    protected override void DisposeCore()
    {
        base.DisposeCore();
        stream?.Dispose();
        tcpClient.Dispose();
        if (recvPending)
        {
            // A receiver still waiting learns that nothing more will come (on its own context,
            // never inside this call), instead of waiting forever on a dead channel.
            recvPending = false;
            recvSource.SetException(new InvalidOperationException(DisposedRecvText));
        }
    }

    // Awaits one socket read and resumes the receive loop on its context. Awaited plainly, the
    // socket's own awaitable posts to the context through a holder it allocates for every read;
    // here the read completes without a context and the loop's one cached delegate posts the
    // continuation, which is the same delegate for the whole life of the loop. The result (or the
    // socket's error) is taken only after the hop, on the network thread. With yieldFirst a read
    // that is already complete still goes through the context, behind what is queued there.
    private readonly struct ReceiveStep : ICriticalNotifyCompletion
    {
        private readonly TChannel channel;
        private readonly ValueTask<int> read;
        private readonly bool yieldFirst;

        public ReceiveStep(TChannel channel, ValueTask<int> read, bool yieldFirst)
        {
            this.channel = channel;
            this.read = read;
            this.yieldFirst = yieldFirst;
        }

        public ReceiveStep GetAwaiter() => this;

        public bool IsCompleted => !yieldFirst && read.IsCompleted;

        public int GetResult() => read.GetAwaiter().GetResult();

        public void OnCompleted(Action continuation) => UnsafeOnCompleted(continuation);

        public void UnsafeOnCompleted(Action continuation)
        {
            if (channel.postRecvResume is not { } post)
            {
                read.ConfigureAwait(true).GetAwaiter().UnsafeOnCompleted(continuation);
                return;
            }

            channel.recvResume = continuation;
            if (read.IsCompleted)
            {
                post();
                return;
            }

            read.ConfigureAwait(false).GetAwaiter().UnsafeOnCompleted(post);
        }
    }
}
