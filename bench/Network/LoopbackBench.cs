using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Zezirevu.Network;

namespace Zezirevu.Bench.Network;

internal sealed class BenchRequest : IRequest
{
    public ushort opcode { get; set; } = 1;

    public int RpcId { get; set; }
}

internal sealed class BenchResponse : IResponse
{
    public ushort opcode { get; set; } = 2;

    public int Error { get; set; }

    public string? Message { get; set; }

    public int RpcId { get; set; }
}

/// <summary>Bodies are the RPC id alone; anything else is passed through untouched.</summary>
internal sealed class BenchPacker : IMessagePacker
{
    public object DeserializeFrom(ushort type, byte[] bytes, int index, int count)
    {
        int rpcId = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(index));
        return type == 1 ? new BenchRequest { RpcId = rpcId } : new BenchResponse { RpcId = rpcId };
    }

    public byte[] SerializeToByteArray(IMessage msg)
    {
        var body = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(body, msg is IRequest r ? r.RpcId : ((IResponse)msg).RpcId);
        return body;
    }
}

/// <summary>Answers requests and counts every other packet it is handed.</summary>
internal sealed class BenchServerDispatcher : IMessageDispatcher
{
    private readonly BenchResponse response = new();
    private long received;

    public long Received => Volatile.Read(ref received);

    public void Dispatch(Session session, Packet packet)
    {
        if (packet.Opcode() == 1)
        {
            response.RpcId = BinaryPrimitives.ReadInt32LittleEndian(packet.Bytes.AsSpan(Packet.Index));
            session.Reply(response);
            return;
        }

        Interlocked.Increment(ref received);
    }
}

internal sealed class NullDispatcher : IMessageDispatcher
{
    public void Dispatch(Session session, Packet packet)
    {
    }
}

/// <summary>
/// A server proxy on its own thread, pumping its own context without pause, and a client proxy on
/// the caller's context, which the caller pumps while it waits.
/// </summary>
internal sealed class LoopbackBench : IDisposable
{
    private readonly Thread serverThread;
    private volatile bool stop;

    public LoopbackBench()
    {
        using var ready = new ManualResetEventSlim();
        IPEndPoint? endpoint = null;
        serverThread = new Thread(() =>
        {
            var context = new OneThreadSynchronizationContext();
            SynchronizationContext.SetSynchronizationContext(context);
            using var server = new NetOuterProxy { MessagePacker = new BenchPacker(), MessageDispatcher = ServerDispatcher };
            server.Awake(NetworkProtocol.TCP, new IPEndPoint(IPAddress.Loopback, 0));
            endpoint = server.LocalEndPoint;
            ready.Set();
            while (!stop)
            {
                context.Update();
            }
        })
        { IsBackground = true, Name = "bench server" };
        serverThread.Start();
        if (!ready.Wait(TimeSpan.FromSeconds(5)))
        {
            throw new TimeoutException("the server did not start");
        }

        SynchronizationContext.SetSynchronizationContext(ClientContext);
        Client = new NetOuterProxy { MessagePacker = new BenchPacker(), MessageDispatcher = new NullDispatcher() };
        Client.Awake(NetworkProtocol.TCP);
        Session = Client.Create(endpoint!) ?? throw new InvalidOperationException("connect failed");
        Session.Start();
        Task<IResponse> warmUp = Session.Call(new BenchRequest());
        PumpUntil(() => warmUp.IsCompleted);
    }

    public OneThreadSynchronizationContext ClientContext { get; } = new();

    public BenchServerDispatcher ServerDispatcher { get; } = new();

    public NetOuterProxy Client { get; }

    public Session Session { get; }

    /// <summary>Pumps the client context until <paramref name="done"/>, evaluated once per pump.</summary>
    public void PumpUntil(Func<bool> done) => PumpUntil(done, static d => d());

    /// <summary>
    /// Pumps the client context until <paramref name="done"/> holds for <paramref name="state"/>;
    /// with a static predicate the wait allocates nothing of its own.
    /// </summary>
    public void PumpUntil<TState>(TState state, Func<TState, bool> done)
    {
        if (SynchronizationContext.Current != ClientContext)
        {
            SynchronizationContext.SetSynchronizationContext(ClientContext);
        }

        long deadline = Environment.TickCount64 + 10_000;
        while (!done(state))
        {
            ClientContext.Update();
            if (Environment.TickCount64 > deadline)
            {
                throw new TimeoutException("the loopback peer stopped answering");
            }
        }
    }

    public void Dispose()
    {
        Client.Dispose();
        stop = true;
        serverThread.Join(TimeSpan.FromSeconds(5));
    }
}

/// <summary>Plain sockets over 127.0.0.1, the transport of the baselines.</summary>
internal static class PlainSockets
{
    /// <summary>A connected pair, no-delay on both ends; the listener is gone once it accepted.</summary>
    public static (Socket Client, Socket Accepted) Connect()
    {
        using var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Listen();
        var client = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        client.Connect(listener.LocalEndPoint!);
        Socket accepted = listener.Accept();
        accepted.NoDelay = true;
        return (client, accepted);
    }

    /// <summary>Receives exactly <paramref name="count"/> bytes into the start of <paramref name="buffer"/>.</summary>
    /// <exception cref="IOException">The peer closed first.</exception>
    public static void ReceiveExactly(Socket socket, byte[] buffer, int count)
    {
        int got = 0;
        while (got < count)
        {
            int n = socket.Receive(buffer, got, count - got, SocketFlags.None);
            if (n == 0)
            {
                throw new IOException("plain peer closed");
            }

            got += n;
        }
    }
}
