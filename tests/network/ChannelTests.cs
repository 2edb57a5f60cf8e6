/*
 * Tests TCP channels, sessions and proxies over real loopback sockets, mostly with plain sockets
 * playing a peer that refuses, closes, floods or sends bad sizes. Network events are handled when
 * the test thread pumps its Loop: Until pumps for a condition, and Settle gives late or repeated
 * events time to show before a count is checked. A channel failure reaches ErrorCallback; with a
 * session on top, the session is disposed, leaves its proxy and fails its open calls. The last
 * class covers address parsing, the synchronization context, reusable completions and id
 * generation.
 */
using System.Net;
using System.Net.Sockets;
using Zezirevu.Network;

namespace Zezirevu.Network.Tests;

/// <summary>
/// Sharing a collection with ProxyTests stops xUnit from running the two classes in parallel, which
/// matters because both touch state of the whole process.
/// </summary>
[Collection(ProcessWideNetworkState.Name)]
public class ChannelFailureTests
{
    [Fact]
    public void RefusedConnectReportsItsCodeOnceEvenBeforeAHandlerIsAdded()
    {
        using var loop = new Loop();
        var service = loop.Own(new TService());
        AChannel channel = service.ConnectChannel(Raw.ClosedPort());
        loop.Settle(50); // the refusal may well arrive before anyone listens for it
        var codes = new List<int>();
        // A handler added after the failure must still be given the code, otherwise a quick
        // refusal would go unnoticed.
        channel.ErrorCallback += (c, e) => codes.Add(e);

        loop.Until(() => codes.Count > 0, "the refusal");
        loop.Settle();
        // 10061 is the socket error for a refused connection. Pumping on after the first report
        // shows that no second one follows.
        Assert.Equal([10061], codes);
        Assert.Single(loop.Errors, "connect error: 10061");
    }

    [Fact]
    public void RefusedConnectRemovesTheSessionAndFailsItsCall()
    {
        using var loop = new Loop();
        var proxy = loop.Own(new NetOuterProxy { MessagePacker = new TestPacker(), MessageDispatcher = new RecordingDispatcher() });
        proxy.Awake(NetworkProtocol.TCP);
        Session session = proxy.Create(Raw.ClosedPort())!;
        session.Start();
        // The refusal may already have removed the session, and then there is no call to check,
        // only the removal.
        Task<IResponse>? call = session.IsDisposed ? null : session.Call(new EchoRequest());

        loop.Until(() => session.IsDisposed, "the session to go");
        Assert.Equal(0, proxy.SessionCount);
        if (call != null)
        {
            loop.Until(() => call.IsCompleted, "the call to fail");
            // The task's AggregateException holds an exception that in turn wraps the
            // RpcException, hence the two steps inward.
            Assert.Equal(2002, Assert.IsType<RpcException>(call.Exception!.InnerException!.InnerException).Error);
        }
    }

    [Fact]
    public void PeerCloseIsReportedOnceWith10052()
    {
        using var loop = new Loop();
        var service = loop.Own(new TService(new IPEndPoint(IPAddress.Loopback, 0)));
        // Accepting starts before the peer connects, and the task completes only while the loop is
        // pumped.
        Task<AChannel> accept = service.AcceptChannel();
        using Socket peer = Raw.Connect(service.LocalEndPoint!);
        AChannel channel = loop.Await(accept);
        var codes = new List<int>();
        channel.ErrorCallback += (c, e) => codes.Add(e);

        peer.Shutdown(SocketShutdown.Both);
        peer.Close();
        loop.Until(() => codes.Count > 0, "the close");
        loop.Settle();
        // An orderly close by the peer is reported as an error with a code of its own, and only
        // once.
        Assert.Equal([10052], codes);
    }

    [Fact]
    public void DisposingAChannelTwiceRemovesItOnceAndReportsNothing()
    {
        using var loop = new Loop();
        var service = loop.Own(new TService(new IPEndPoint(IPAddress.Loopback, 0)));
        Task<AChannel> accept = service.AcceptChannel();
        using Socket peer = Raw.Connect(service.LocalEndPoint!);
        AChannel channel = loop.Await(accept);
        int reports = 0;
        channel.ErrorCallback += (c, e) => reports++;

        // Closing from this side is not a failure, so no handler runs, and the second Dispose
        // changes nothing.
        channel.Dispose();
        channel.Dispose();
        loop.Settle();
        Assert.Equal(0, service.ChannelCount);
        Assert.Equal(0, reports);
        // After disposal both directions throw at once instead of queuing data or waiting for
        // ever.
        Assert.Equal("TChannel已经被Dispose, 不能发送消息", Assert.Throws<InvalidOperationException>(() => channel.Send([1, 2, 3], 0, 3)).Message);
        Assert.Equal("TChannel已经被Dispose, 不能接收消息", Assert.Throws<InvalidOperationException>(() => channel.Recv()).Message);
    }

    [Fact]
    public void SendFramesTheGivenRangeAndRefusesBadArgumentsWithoutQueuing()
    {
        using var loop = new Loop();
        using Socket listener = Raw.Listen();
        var service = loop.Own(new TService());
        AChannel channel = service.ConnectChannel((IPEndPoint)listener.LocalEndPoint!);
        using Socket peer = listener.Accept();

        byte[] ten = [0, 1, 2, 3, 4, 5, 6, 7, 8, 9];
        // The range 8 to 11 runs past the ten bytes. The next two calls try a negative offset and
        // a body one byte over the limit of 60000.
        Assert.Throws<ArgumentOutOfRangeException>(() => channel.Send(ten, 8, 3));
        Assert.Throws<ArgumentOutOfRangeException>(() => channel.Send(ten, -1, 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => channel.Send(new byte[60001], 0, 60001));
        channel.Send(ten, 2, 3);
        channel.Send([ten, new byte[] { 9 }]);
        // The queued bytes leave once the connect is seen, which takes a pump; the read below blocks.
        loop.Until(() => ((TChannel)channel).IsConnected, "the connect");

        // Each packet is a two-byte length, low byte first, and then the body: 3, 0 and three
        // bytes, then 11, 0 and the two buffers joined. That makes 5 + 13 = 18 bytes. Anything
        // queued by the refused calls would show up at the front.
        Assert.Equal(new byte[] { 3, 0, 2, 3, 4, 11, 0, 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 9 }, Raw.ReadExactly(peer, 18));
    }

    [Fact]
    public void OversizedSizeFromThePeerRemovesTheSessionAndFailsItsCalls()
    {
        using var loop = new Loop();
        using Socket listener = Raw.Listen();
        var dispatcher = new RecordingDispatcher();
        var proxy = loop.Own(new NetOuterProxy { MessagePacker = new TestPacker(), MessageDispatcher = dispatcher });
        proxy.Awake(NetworkProtocol.TCP);
        Session session = proxy.Create((IPEndPoint)listener.LocalEndPoint!)!;
        session.Start();
        using Socket peer = listener.Accept();
        // The call must be open when the bad size arrives, since the test is about failing it.
        Task<IResponse> call = session.Call(new EchoRequest());

        // Only 200 bytes are sent, so the size has to be refused as soon as it is read, without
        // waiting for a body of that length.
        byte[] garbage = new byte[200];
        garbage[0] = 0x61; // 60001
        garbage[1] = 0xEA;
        peer.Send(garbage);

        loop.Until(() => session.IsDisposed, "the session to go");
        loop.Until(() => call.IsCompleted, "the call to fail");
        Assert.Equal(2002, Assert.IsType<RpcException>(call.Exception!.InnerException!.InnerException).Error);
        Assert.Empty(dispatcher.Packets);
        Assert.Equal(0, proxy.SessionCount);
        Assert.Single(loop.Errors, e => e.Contains("packet too large, size: 60001", StringComparison.Ordinal));
    }

    [Fact]
    public void LargestPacketCrossesTheWire()
    {
        using var loop = new Loop();
        var pair = new Pair(loop, serverAnswers: false);
        Session session = pair.Connect();
        // The limit covers the packet header too, so the largest body is MaxSize less MinSize.
        var body = new byte[Packet.MaxSize - Packet.MinSize];
        // A mark in the last byte makes a lost or shifted tail visible.
        body[^1] = 0x5A;

        session.Send(7, body);
        Assert.Throws<ArgumentOutOfRangeException>(() => session.Send(7, new byte[body.Length + 1]));
        // The small packet arriving second shows that the refused one left nothing in the stream
        // and that framing is still in step after the largest packet.
        session.Send(8, [1]);

        loop.Until(() => pair.ServerDispatcher.Packets.Count == 2, "both packets");
        Assert.Equal(body, pair.ServerDispatcher.Packets[0].Body);
        Assert.Equal(8, pair.ServerDispatcher.Packets[1].Opcode);
    }

    [Fact]
    public void TwoBytePacketIsRefusedAndTheSessionRemoved()
    {
        using var loop = new Loop();
        var pair = new Pair(loop);
        using Socket peer = Raw.Connect(pair.Endpoint);
        // The accept must be seen first; the count starts at 0, so the later wait for 0 would
        // otherwise end before anything happened.
        loop.Until(() => pair.Server.SessionCount == 1, "the accept");

        // The frame is well formed with a length of 2, but a message needs at least 3 bytes.
        peer.Send([2, 0, 1, 0]);
        loop.Until(() => pair.Server.SessionCount == 0, "the removal");
        Assert.Empty(pair.ServerDispatcher.Packets);
        Assert.Contains(loop.Errors, e => e.StartsWith("message error length < 3, ip: 127.0.0.1:", StringComparison.Ordinal));
    }

    [Fact]
    public void SessionWhoseChannelIsDisposedUnderItLogsOnceAndGoes()
    {
        using var loop = new Loop();
        var pair = new Pair(loop);
        Session session = pair.Connect();

        // The session is not told directly. It finds out through its receive, which throws, and it
        // must log that once and leave the proxy instead of trying again.
        session.Channel.Dispose();
        loop.Until(() => session.IsDisposed, "the session to go");
        loop.Settle();
        Assert.Single(loop.Errors, e => e.Contains("TChannel已经被Dispose, 不能接收消息", StringComparison.Ordinal));
        Assert.Equal(0, pair.Client.SessionCount);
    }

    [Fact]
    public void FloodingPeerFailsTheChannelAtTheReceiveBound()
    {
        using var loop = new Loop();
        // The bound is 32 KiB and the peer sends 100 KiB, so the channel has to fail before
        // everything is buffered.
        var service = loop.Own(new TService(new IPEndPoint(IPAddress.Loopback, 0)) { Limits = new ChannelLimits { MaxUnparsedBytes = 32 << 10 } });
        Task<AChannel> accept = service.AcceptChannel();
        using Socket peer = Raw.Connect(service.LocalEndPoint!);
        AChannel channel = loop.Await(accept);
        var codes = new List<int>();
        channel.ErrorCallback += (c, e) => codes.Add(e);

        // Nobody takes packets off the channel, so they pile up unparsed.
        peer.Send(new byte[100 << 10]);
        loop.Until(() => codes.Count > 0, "the bound");
        Assert.Equal([-1], codes);
    }

    [Fact]
    public void PeerThatNeverReadsFailsTheChannelAtTheSendBound()
    {
        using var loop = new Loop();
        using Socket listener = Raw.Listen();
        var service = loop.Own(new TService { Limits = new ChannelLimits { MaxQueuedSendBytes = 1 << 20 } });
        AChannel channel = service.ConnectChannel((IPEndPoint)listener.LocalEndPoint!);
        using Socket peer = listener.Accept();
        var codes = new List<int>();
        channel.ErrorCallback += (c, e) => codes.Add(e);
        // Waiting for the connection makes sure the bound is met by a connected channel whose peer
        // does not read, not by one still connecting.
        loop.Until(() => ((TChannel)channel).IsConnected, "the connect");

        var packet = new byte[60000];
        // The system's socket buffers take the first packets, so the queue grows only after they
        // are full. The loop stops at the first error and is capped at 2000 packets, 120 MB, so
        // that it ends in any case.
        for (int i = 0; i < 2000 && codes.Count == 0; i++)
        {
            channel.Send(packet, 0, packet.Length);
            // Pumping lets finished sends and the error report be handled between packets.
            loop.Context.Update();
        }

        Assert.Equal([-1], codes);
    }
}

[Collection(ProcessWideNetworkState.Name)]
public class ProxyTests
{
    [Fact]
    public void InnerProxyConnectsOncePerEndpointAndAgainAfterRemoval()
    {
        using var loop = new Loop();
        var pair = new Pair(loop);
        var inner = loop.Own(new NetInnerProxy { MessagePacker = new TestPacker(), MessageDispatcher = new RecordingDispatcher() });
        inner.Awake(NetworkProtocol.TCP);

        Session first = inner.Get(pair.Endpoint)!;
        // A separate but equal endpoint must find the same session, so the lookup goes by value
        // and not by reference.
        Assert.Same(first, inner.Get(NetworkHelper.ToIPEndPoint($"127.0.0.1:{pair.Endpoint.Port}")));
        loop.Until(() => pair.Server.SessionCount == 1, "one accept");
        first.Start(); // already receiving: a second start must not add a second receiver
        Assert.Equal(0, loop.Await(first.Call(new EchoRequest())).Error);

        // Removal disposes the session and frees its endpoint, which lets the next Get open a new
        // connection.
        inner.Remove(first.Id);
        Session second = inner.Get(pair.Endpoint)!;
        Assert.NotSame(first, second);
        Assert.True(first.IsDisposed);
        Assert.Equal(0, loop.Await(second.Call(new EchoRequest())).Error);
    }

    [Fact]
    public void InnerProxyDoesNotCacheAFailedSession()
    {
        using var loop = new Loop();
        var inner = loop.Own(new NetInnerProxy { MessagePacker = new TestPacker(), MessageDispatcher = new RecordingDispatcher() });
        inner.Awake(NetworkProtocol.TCP);
        IPEndPoint closed = Raw.ClosedPort();

        Session first = inner.Get(closed)!;
        loop.Until(() => first.IsDisposed, "the refusal");
        // If the dead session stayed cached, this endpoint could not be reached again even after a
        // server came up there.
        Session second = inner.Get(closed)!;
        Assert.NotSame(first, second);
    }

    [Fact]
    public void ServerStartFailureNamesTheEndpointAndOtherProtocolsAreRefused()
    {
        using var loop = new Loop();
        using Socket taken = Raw.Listen();
        var endpoint = (IPEndPoint)taken.LocalEndPoint!;
        var proxy = loop.Own(new NetOuterProxy());

        // The port is already held by a listening socket. The message names the endpoint, which a
        // bare SocketException does not, and the socket error is kept as the inner exception.
        var ex = Assert.Throws<InvalidOperationException>(() => proxy.Awake(NetworkProtocol.TCP, endpoint));
        Assert.Equal(endpoint.ToString(), ex.Message);
        Assert.IsType<SocketException>(ex.InnerException);
        Assert.Throws<ArgumentOutOfRangeException>(() => proxy.Awake((NetworkProtocol)1));
    }

    [Fact]
    public void DisposingTheServerProxyEndsItsAcceptLoopQuietly()
    {
        using var loop = new Loop();
        var pair = new Pair(loop);
        Session client = pair.Connect();

        // Disposing the server proxy also closes the connections it accepted, which is how the
        // client notices.
        pair.Server.Dispose();
        loop.Until(() => client.IsDisposed, "the client to see the close");
        loop.Settle();
        // Neither the accept that was still pending nor the client seeing the close may be logged
        // as an error.
        Assert.Empty(loop.Errors);
        Assert.Null(pair.Server.LocalEndPoint);
    }
}

public class EndpointAndContextTests
{
    /// <summary>
    /// An IPv6 address contains colons itself and is written without brackets, so only the last
    /// colon can separate the port: "fe80::1:2:80" is port 80 at fe80::1:2.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1:7001", "127.0.0.1", 7001)]
    [InlineData("::1:7001", "::1", 7001)]
    [InlineData("fe80::1:2:80", "fe80::1:2", 80)]
    public void AddressTextSplitsAtTheLastColon(string text, string address, int port)
    {
        IPEndPoint ep = NetworkUtil.ToIPEndPoint(text);
        Assert.Equal((IPAddress.Parse(address), port), (ep.Address, ep.Port));
    }

    /// <summary>
    /// A missing port is an ArgumentException. A port that is no number and a host name are both
    /// FormatExceptions, so names are not resolved.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1", typeof(ArgumentException))]
    [InlineData("127.0.0.1:x", typeof(FormatException))]
    [InlineData("localhost:80", typeof(FormatException))]
    public void BadAddressTextsFail(string text, Type error)
    {
        Assert.IsType(error, Record.Exception(() => NetworkHelper.ToIPEndPoint(text)));
    }

    [Fact]
    public void PostsFromAnyThreadRunOnThePumpingThreadWithTheContextCurrent()
    {
        var context = new OneThreadSynchronizationContext();
        var ran = new List<(int Thread, bool Current)>();
        var worker = new Thread(() => context.Post(_ => ran.Add((Environment.CurrentManagedThreadId, SynchronizationContext.Current == context)), null));
        worker.Start();
        // Joining the worker first guarantees that its post is queued, and queued ahead of the
        // action added below.
        Assert.True(worker.Join(Loop.Timeout));
        // The inner action is added while the outer one runs, and the same Update must still run
        // it.
        context.Add(() => context.Add(() => ran.Add((Environment.CurrentManagedThreadId, true))));

        context.Update();
        Assert.Equal([(Environment.CurrentManagedThreadId, true), (Environment.CurrentManagedThreadId, true)], ran);
        Assert.Equal(0, context.Count);
    }

    [Fact]
    public void ReusedReceiveCompletionResumesOnlyWhenThePumpRuns()
    {
        var context = new OneThreadSynchronizationContext();
        SynchronizationContext? previous = SynchronizationContext.Current;
        // An await captures the current context, so it must be set before Receive starts.
        SynchronizationContext.SetSynchronizationContext(context);
        try
        {
            var completion = new ReusableCompletion<int>();
            var seen = new List<string>();
            async Task Receive()
            {
                seen.Add($"got {await completion.Arm()}");
                try
                {
                    await completion.Arm();
                }
                catch (InvalidOperationException e)
                {
                    seen.Add(e.Message);
                }
            }

            // Receive runs at once up to its first await, so the completion is armed before the
            // result is set.
            Task receiving = Receive();
            completion.SetResult(7);
            Assert.Empty(seen); // never inside the completing call
            // Resuming also arms the completion a second time, which has to happen before the
            // exception is set.
            context.Update();
            completion.SetException(new InvalidOperationException("gone"));
            Assert.Equal(["got 7"], seen);
            context.Update();

            Assert.Equal(["got 7", "gone"], seen);
            Assert.True(receiving.IsCompletedSuccessfully);
        }
        finally
        {
            // The thread goes back to xUnit, and later work on it must not post to a context that
            // nobody pumps.
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    [Fact]
    public void IdsStayUniqueUnderConcurrentUse()
    {
        var ids = new long[4][];
        // Each worker fills its own slot, so the array needs no lock, and ToArray makes the ids
        // inside the parallel part rather than later on one thread.
        Parallel.For(0, 4, t => ids[t] = Enumerable.Range(0, 10000).Select(_ => IdGenerater.GenerateId()).ToArray());
        Assert.Equal(40000, ids.SelectMany(x => x).Distinct().Count());
    }
}
