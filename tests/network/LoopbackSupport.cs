using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Zezirevu.Network;

namespace Zezirevu.Network.Tests;

/// <summary>Tests that swap the process-wide log sinks or reset the RPC counter run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideNetworkState
{
    public const string Name = "network log sinks and id counters (process-wide)";
}

/// <summary>
/// The test thread as the network thread: installs a pumped posting context and captures both log
/// sinks. Every wait is bounded.
/// </summary>
public sealed class Loop : IDisposable
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(5);

    private readonly SynchronizationContext? previous = SynchronizationContext.Current;
    private readonly List<IDisposable> owned = [];

    public Loop()
    {
        SynchronizationContext.SetSynchronizationContext(Context);
        Log.ErrorSink = Errors.Enqueue;
        Log.PlainSink = Plain.Enqueue;
    }

    public OneThreadSynchronizationContext Context { get; } = new();

    public ConcurrentQueue<string> Errors { get; } = new();

    public ConcurrentQueue<string> Plain { get; } = new();

    public T Own<T>(T item)
        where T : IDisposable
    {
        owned.Add(item);
        return item;
    }

    /// <summary>Pumps until <paramref name="condition"/> holds; fails the test after the timeout.</summary>
    public void Until(Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            Context.Update();
            if (condition())
            {
                return;
            }

            Assert.True(watch.Elapsed < Timeout, $"timed out waiting for {what}");
            Thread.Sleep(1);
        }
    }

    /// <summary>Pumps for a short while, for checks that something does not happen.</summary>
    public void Settle(int milliseconds = 100)
    {
        var watch = Stopwatch.StartNew();
        while (watch.ElapsedMilliseconds < milliseconds)
        {
            Context.Update();
            Thread.Sleep(1);
        }
    }

    public T Await<T>(Task<T> task)
    {
        Until(() => task.IsCompleted, "a task");
        return task.GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        for (int i = owned.Count - 1; i >= 0; i--)
        {
            owned[i].Dispose();
        }

        Context.Update();
        Log.ErrorSink = null;
        Log.PlainSink = null;
        SynchronizationContext.SetSynchronizationContext(previous);
    }
}

public sealed class EchoRequest : IRequest
{
    public const ushort Opcode = 100;

    public ushort opcode { get; set; } = Opcode;

    public int RpcId { get; set; }

    /// <summary>The code the echo server puts in its response.</summary>
    public int AskError { get; set; }

    public string Text { get; set; } = "";
}

public sealed class EchoResponse : IResponse
{
    public const ushort Opcode = 101;

    public ushort opcode { get; set; } = Opcode;

    public int Error { get; set; }

    public string? Message { get; set; }

    public int RpcId { get; set; }
}

/// <summary>Body of both kinds: RpcId, an error code, then UTF-8 text to the end.</summary>
public sealed class TestPacker : IMessagePacker
{
    public const ushort NotAResponse = 200;

    public object DeserializeFrom(ushort type, byte[] bytes, int index, int count)
    {
        int rpcId = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(index));
        int error = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(index + 4));
        string text = Encoding.UTF8.GetString(bytes, index + 8, count - 8);
        return type switch
        {
            EchoRequest.Opcode => new EchoRequest { RpcId = rpcId, AskError = error, Text = text },
            EchoResponse.Opcode => new EchoResponse { RpcId = rpcId, Error = error, Message = text },
            _ => new object(),
        };
    }

    public byte[] SerializeToByteArray(IMessage msg) => msg switch
    {
        EchoRequest r => Body(r.RpcId, r.AskError, r.Text),
        EchoResponse r => Body(r.RpcId, r.Error, r.Message),
        _ => throw new ArgumentException("unknown message"),
    };

    public static byte[] Body(int rpcId, int error, string? text)
    {
        byte[] t = Encoding.UTF8.GetBytes(text ?? "");
        var body = new byte[8 + t.Length];
        BinaryPrimitives.WriteInt32LittleEndian(body, rpcId);
        BinaryPrimitives.WriteInt32LittleEndian(body.AsSpan(4), error);
        t.CopyTo(body, 8);
        return body;
    }
}

public sealed record Received(Session Session, byte Flag, ushort Opcode, byte[] Body);

/// <summary>Records every dispatched packet (copied); optionally answers echo requests.</summary>
public sealed class RecordingDispatcher : IMessageDispatcher
{
    public List<Received> Packets { get; } = [];

    public bool Answer { get; set; }

    public void Dispatch(Session session, Packet packet)
    {
        var received = new Received(session, packet.Flag(), packet.Opcode(), packet.Bytes.AsSpan(Packet.Index, packet.Length - Packet.Index).ToArray());
        Packets.Add(received);
        if (Answer && received.Opcode == EchoRequest.Opcode)
        {
            var request = (EchoRequest)new TestPacker().DeserializeFrom(received.Opcode, received.Body, 0, received.Body.Length);
            session.Reply(new EchoResponse { RpcId = request.RpcId, Error = request.AskError, Message = request.Text });
        }
    }
}

/// <summary>A server proxy and a client proxy on one loop, both over 127.0.0.1.</summary>
public sealed class Pair
{
    public Pair(Loop loop, bool serverAnswers = true, ChannelLimits? serverLimits = null)
    {
        Loop = loop;
        ServerDispatcher.Answer = serverAnswers;
        Server = loop.Own(new NetOuterProxy { MessagePacker = new TestPacker(), MessageDispatcher = ServerDispatcher, Limits = serverLimits ?? ChannelLimits.Default });
        Server.Awake(NetworkProtocol.TCP, new IPEndPoint(IPAddress.Loopback, 0));
        Client = loop.Own(new NetOuterProxy { MessagePacker = new TestPacker(), MessageDispatcher = ClientDispatcher });
        Client.Awake(NetworkProtocol.TCP);
    }

    public Loop Loop { get; }

    public NetOuterProxy Server { get; }

    public NetOuterProxy Client { get; }

    public RecordingDispatcher ServerDispatcher { get; } = new();

    public RecordingDispatcher ClientDispatcher { get; } = new();

    public IPEndPoint Endpoint => Server.LocalEndPoint!;

    /// <summary>
    /// A client session whose connect both ends have seen. Waiting for the accept alone is not
    /// enough: a server that closes at once can reset the socket before the client learns it was
    /// connected, and the client then reports a failed connect.
    /// </summary>
    public Session Connect()
    {
        int before = Server.SessionCount;
        Session session = Client.Create(Endpoint)!;
        session.Start();
        var channel = (TChannel)session.Channel;
        Loop.Until(() => Server.SessionCount > before && channel.IsConnected, "both ends to see the connection");
        return session;
    }

    /// <summary>The server's session of the most recent connection.</summary>
    public Session ServerSession() => Server.Sessions[Server.Sessions.Keys.Max()];
}

public static class Raw
{
    /// <summary>A port on 127.0.0.1 that nothing listens on.</summary>
    public static IPEndPoint ClosedPort()
    {
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        probe.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return (IPEndPoint)probe.LocalEndPoint!;
    }

    /// <summary>A plain listening socket on 127.0.0.1 (no address reuse), for a peer driven by hand.</summary>
    public static Socket Listen()
    {
        var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Listen();
        return listener;
    }

    public static Socket Connect(IPEndPoint endpoint)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        socket.Connect(endpoint);
        return socket;
    }

    public static byte[] ReadExactly(Socket socket, int count)
    {
        socket.ReceiveTimeout = (int)Loop.Timeout.TotalMilliseconds;
        var bytes = new byte[count];
        int got = 0;
        while (got < count)
        {
            int n = socket.Receive(bytes, got, count - got, SocketFlags.None);
            Assert.True(n > 0, "peer closed early");
            got += n;
        }

        return bytes;
    }
}
