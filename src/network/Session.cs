using System.Buffers.Binary;
using System.Net;
using System.Runtime.CompilerServices;

namespace Zezirevu.Network;

/// <summary>
/// One conversation with a peer over one channel: sends messages, makes request/response calls
/// matched by a process-wide RPC id, answers calls, and hands every other packet to the proxy's
/// dispatcher. Used on the proxy's network thread only. A session is never reused: once disposed
/// (by the proxy, a channel failure or a bad packet) every pending call fails with
/// <see cref="ErrorCode.ERR_SocketDisconnected"/>.
/// </summary>
public sealed class Session : NetBase
{
    private const string DisposedText = "session已经被Dispose了";

    private static int rpcId;

    private AChannel? channel;
    private bool started;
    private readonly Dictionary<int, PendingCall> requestCallback = [];

    // Reused by every send: [0] the flag, [1] the opcode, [2] the body. The channel copies them at once.
    private readonly List<byte[]> byteses = [new byte[1], new byte[2], []];

    /// <summary>The process-wide RPC id counter shared by all sessions; the first call gets 1 and it wraps.</summary>
    public static int RpcId
    {
        get => Volatile.Read(ref rpcId);
        set => Volatile.Write(ref rpcId, value);
    }

    /// <summary>The owning proxy.</summary>
    public NetworkProxy Network { get; private set; } = null!;

    /// <summary>Anything the gameplay module attaches; the session never reads it.</summary>
    public object? BindInfo { get; set; }

    /// <summary>The peer's address and port.</summary>
    public IPEndPoint? RemoteAddress => channel?.RemoteAddress;

    /// <summary>Which side opened the connection.</summary>
    public ChannelType ChannelType => Channel.ChannelType;

    /// <summary>Number of calls waiting for their response.</summary>
    public int PendingCallCount => requestCallback.Count;

    internal AChannel Channel => channel ?? throw new InvalidOperationException("session has no channel; the proxy makes sessions");

    /// <summary>Binds the session to its proxy and channel (owned from now on).</summary>
    public void Awake(NetworkProxy net, AChannel c)
    {
        Network = net;
        channel = c;
        requestCallback.Clear();
    }

    /// <summary>
    /// Starts receiving and returns at once; the loop runs on the proxy's posting context. Later
    /// calls do nothing: a channel serves one receiver.
    /// </summary>
    public void Start()
    {
        if (started)
        {
            return;
        }

        started = true;
        Network.RunOnContext(this, static s => s.StartRecv());
    }

    /// <summary><see cref="BindInfo"/> when it is a <typeparamref name="T"/>, else null.</summary>
    public T? GetBindInfo<T>()
        where T : class => BindInfo as T;

    /// <summary>Sends <paramref name="message"/> with flag 0.</summary>
    public void Send(IMessage message) => Send(0, message);

    /// <summary>Sends <paramref name="message"/>, its body made by the proxy's packer.</summary>
    public void Send(byte flag, IMessage message)
    {
        ThrowIfDisposed();
        byte[] body = Packer.SerializeToByteArray(message);
        Send(flag, message.opcode, body);
    }

    /// <summary>Sends a ready body with flag 0.</summary>
    public void Send(ushort opcode, byte[] bytes) => Send(0, opcode, bytes);

    /// <summary>Sends flag, opcode and body as one packet.</summary>
    /// <exception cref="InvalidOperationException">The session or its channel is disposed.</exception>
    /// <exception cref="ArgumentOutOfRangeException">The packet would exceed <see cref="Packet.MaxSize"/> bytes.</exception>
    public void Send(byte flag, ushort opcode, byte[] bytes)
    {
        ThrowIfDisposed();
        byteses[0][0] = flag;
        BinaryPrimitives.WriteUInt16LittleEndian(byteses[1], opcode);
        byteses[2] = bytes;
        try
        {
            Channel.Send(byteses);
        }
        finally
        {
            byteses[2] = [];
        }
    }

    /// <summary>Answers a call: sends <paramref name="message"/> with flag 1.</summary>
    public void Reply(IResponse message)
    {
        ThrowIfDisposed();
        Send(1, message);
    }

    /// <summary>
    /// Sends <paramref name="request"/> under the next RPC id and completes with its response. A
    /// response whose <see cref="IResponse.Error"/> is above <see cref="ErrorCode.ERR_Exception"/>
    /// fails the call ("Rpc Error: " and the request's type name, with an <see cref="RpcException"/>
    /// inside), as does the session's disposal (code 2002). There is no timeout: pass a token.
    /// </summary>
    /// <exception cref="InvalidOperationException">The session is disposed; nothing is sent.</exception>
    public Task<IResponse> Call(IRequest request) => Call(request, CancellationToken.None);

    /// <summary>
    /// As <see cref="Call(IRequest)"/>; cancelling <paramref name="cancellationToken"/> completes the
    /// call as cancelled, and a response arriving afterwards is dropped.
    /// </summary>
    public Task<IResponse> Call(IRequest request, CancellationToken cancellationToken)
    {
        ThrowIfDisposed();
        if (cancellationToken.IsCancellationRequested)
        {
            return Task.FromCanceled<IResponse>(cancellationToken);
        }

        int id = Interlocked.Increment(ref rpcId);
        var pending = new PendingCall(this, id, request.GetType());
        requestCallback[id] = pending;
        if (cancellationToken.CanBeCanceled)
        {
            pending.Watch(cancellationToken);
        }

        try
        {
            request.RpcId = id;
            Send(0, request);
        }
        catch
        {
            // A request that never left holds no place among the pending calls.
            if (requestCallback.Remove(id))
            {
                pending.Release();
            }

            throw;
        }

        return pending.Task;
    }

    /// <summary>Handles one received packet: a response completes its call, anything else goes to the dispatcher.</summary>
    /// <exception cref="InvalidDataException">Flag 1 and an opcode up to 10000, but the packer made no <see cref="IResponse"/>.</exception>
    public void Run(Packet packet)
    {
        if (packet.Length < Packet.MinSize)
        {
            Log.Error($"message error length < {Packet.MinSize}, ip: {RemoteAddress}");
            Remove();
            return;
        }

        byte flag = packet.Flag();
        ushort opcode = packet.Opcode();
        if (OpcodeHelper.IsClientHotfixMessage(opcode) || (flag & 0x01) == 0)
        {
            Dispatcher.Dispatch(this, packet);
            return;
        }

        object message = Packer.DeserializeFrom(opcode, packet.Bytes, Packet.Index, packet.Length - Packet.Index);
        if (message is not IResponse response)
        {
            throw new InvalidDataException($"flag is response, but message is not! {opcode}");
        }

        // A response for an id that is not pending (already answered, cancelled) is dropped.
        if (requestCallback.Remove(response.RpcId, out PendingCall? pending))
        {
            pending.Complete(response);
        }
    }

    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder))]
    private async ValueTask StartRecv()
    {
        while (!IsDisposed)
        {
            Packet packet;
            try
            {
                packet = await Channel.Recv().ConfigureAwait(true);
            }
            catch (Exception e)
            {
                // Recv fails only for good (channel disposed, stream out of step): asking again
                // would spin, so the session goes.
                if (!IsDisposed)
                {
                    Log.Error(e.ToString());
                    Remove();
                }

                return;
            }

            if (IsDisposed)
            {
                return;
            }

            try
            {
                Run(packet);
            }
            catch (Exception e)
            {
                Log.Error(e.ToString());
            }
        }
    }

    private void Remove()
    {
        Network.Remove(Id);
        Dispose();
    }

    private IMessagePacker Packer => Network.MessagePacker ?? throw new InvalidOperationException("the proxy has no MessagePacker");

    private IMessageDispatcher Dispatcher => Network.MessageDispatcher ?? throw new InvalidOperationException("the proxy has no MessageDispatcher");

    private void ThrowIfDisposed()
    {
        if (IsDisposed)
        {
            throw new InvalidOperationException(DisposedText);
        }
    }

    /// <summary>Fails every pending call with 2002, closes the channel and leaves the proxy.</summary>
    protected override void DisposeCore()
    {
        foreach (PendingCall pending in requestCallback.Values.ToArray())
        {
            pending.Complete(new ResponseMessage { Error = ErrorCode.ERR_SocketDisconnected });
        }

        requestCallback.Clear();
        channel?.Dispose();
        Network?.Remove(Id);
    }

    // The completion of one call. Continuations run asynchronously, so the caller's code never runs
    // inside the receive loop or inside Dispose.
    private sealed class PendingCall : TaskCompletionSource<IResponse>
    {
        private readonly Session session;
        private readonly int id;
        private readonly Type requestType;
        private CancellationTokenRegistration registration;
        private CancellationToken token;

        public PendingCall(Session session, int id, Type requestType)
            : base(TaskCreationOptions.RunContinuationsAsynchronously)
        {
            this.session = session;
            this.id = id;
            this.requestType = requestType;
        }

        public void Watch(CancellationToken cancellationToken)
        {
            token = cancellationToken;
            registration = cancellationToken.UnsafeRegister(static s => ((PendingCall)s!).OnCancelRequested(), this);
        }

        public void Complete(IResponse response)
        {
            Release();
            if (response.Error > ErrorCode.ERR_Exception)
            {
                TrySetException(new InvalidOperationException(
                    "Rpc Error: " + requestType.FullName,
                    new RpcException(response.Error, response.Message)));
                return;
            }

            TrySetResult(response);
        }

        public void Release() => registration.Unregister();

        // Tokens may be cancelled from any thread; the pending map belongs to the network thread.
        private void OnCancelRequested()
        {
            SynchronizationContext? context = session.Network?.Context;
            if (context == null || context == SynchronizationContext.Current)
            {
                Cancel();
            }
            else
            {
                context.Post(static s => ((PendingCall)s!).Cancel(), this);
            }
        }

        private void Cancel()
        {
            if (session.requestCallback.TryGetValue(id, out PendingCall? filed) && filed == this)
            {
                session.requestCallback.Remove(id);
            }

            Release();
            TrySetCanceled(token);
        }
    }
}
