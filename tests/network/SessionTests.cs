/*
 * Exercises Session calls and messages between a client and a server that run in the same process.
 * Each test builds a Loop and a Pair on it, then waits through loop.Await or loop.Until, because
 * network work shows its results only after some delay. With serverAnswers set to false the server
 * just records packets, so a call stays pending while the test answers it by hand, cancels it or
 * disposes the session. The static Session.RpcId is shared by every session, so tests that depend
 * on exact ids set it first.
 */
using System.Net;
using System.Net.Sockets;
using Zezirevu.Network;

namespace Zezirevu.Network.Tests;

/// <summary>
/// Session.RpcId is static and two tests overwrite it, so a test running in parallel could shift
/// the expected ids. Sharing an xUnit collection keeps its classes from running at the same time.
/// </summary>
[Collection(ProcessWideNetworkState.Name)]
public class SessionCallTests
{
    // Call raises its refusals at once, before any task exists.
    private static void CallWithoutWaiting(Session session, IRequest request) => _ = session.Call(request);

    [Fact]
    public void CallsOnTwoSessionsTakeConsecutiveIdsFromTheOneCounter()
    {
        using var loop = new Loop();
        var pair = new Pair(loop);
        Session first = pair.Connect();
        Session second = pair.Connect();

        // The counter is advanced before use, so after 0 the first call takes 1 and the second
        // takes 2, although they go through different sessions.
        Session.RpcId = 0;
        var a = (EchoResponse)loop.Await(first.Call(new EchoRequest { Text = "a" }));
        var b = (EchoResponse)loop.Await(second.Call(new EchoRequest { Text = "b" }));

        Assert.Equal((1, "a"), (a.RpcId, a.Message));
        Assert.Equal((2, "b"), (b.RpcId, b.Message));
        Assert.Equal(0, first.PendingCallCount);
        Assert.Empty(loop.Errors);
    }

    [Fact]
    public void MessagesSentBeforeTheConnectIsUpArriveInOrder()
    {
        using var loop = new Loop();
        var pair = new Pair(loop, serverAnswers: false);
        // Create is used instead of pair.Connect so that the sends below are issued without first
        // waiting for the connection.
        Session session = pair.Client.Create(pair.Endpoint)!;
        for (int i = 0; i < 50; i++)
        {
            session.Send(new EchoRequest { Text = $"m{i}", AskError = i });
        }

        loop.Until(() => pair.ServerDispatcher.Packets.Count == 50, "all queued messages");
        // AskError follows the four-byte rpc id, so offset 4 holds its low byte. One byte is
        // enough to identify the message because i stays below 50.
        Assert.Equal(Enumerable.Range(0, 50), pair.ServerDispatcher.Packets.Select(p => (int)p.Body[4]));
        Assert.All(pair.ServerDispatcher.Packets, p => Assert.Equal((0, EchoRequest.Opcode), (p.Flag, p.Opcode)));
    }

    /// <summary>
    /// Both ends of the accepted range are tried: 1000 itself still completes the call, and the
    /// code is left in Error for the caller to inspect.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1000)]
    public void ErrorCodesUpToOneThousandAreResults(int code)
    {
        using var loop = new Loop();
        var pair = new Pair(loop);
        Session session = pair.Connect();

        IResponse response = loop.Await(session.Call(new EchoRequest { AskError = code, Text = "x" }));
        Assert.Equal(code, response.Error);
    }

    [Fact]
    public void ErrorCodeAboveOneThousandFailsTheCall()
    {
        using var loop = new Loop();
        var pair = new Pair(loop);
        Session session = pair.Connect();

        Task<IResponse> call = session.Call(new EchoRequest { AskError = 1001, Text = "denied" });
        // Waiting for IsCompleted leaves the failure on the task, where its nesting can be
        // examined.
        loop.Until(() => call.IsCompleted, "the call");

        // The task's aggregate exception holds an InvalidOperationException naming the request
        // type, and that one holds the RpcException with the remote code and text.
        var ex = Assert.IsType<InvalidOperationException>(call.Exception!.InnerException);
        Assert.Equal("Rpc Error: " + typeof(EchoRequest).FullName, ex.Message);
        var rpc = Assert.IsType<RpcException>(ex.InnerException);
        Assert.Equal(1001, rpc.Error);
        Assert.Equal("Error: 1001 Message: denied", rpc.Message);
    }

    [Fact]
    public void FlagAndOpcodeDecideBetweenDispatcherAndPendingCalls()
    {
        using var loop = new Loop();
        var pair = new Pair(loop, serverAnswers: false);
        Session client = pair.Connect();
        Session server = pair.ServerSession();
        // The next call takes id 42, which the hand-built bodies below must carry to address it.
        Session.RpcId = 41;
        Task<IResponse> call = client.Call(new EchoRequest());
        loop.Until(() => pair.ServerDispatcher.Packets.Count == 1, "the request");

        // The real reply goes last. Messages on a channel arrive in order, so once the call
        // completes the four earlier ones have been handled and the assertions need no further
        // wait. Two of those carry id 42 as well, which shows that neither a flag 0 message nor a
        // non-response uses up the pending call.
        server.Send(1, 10001, TestPacker.Body(42, 0, "hotfix"));            // above 10000: dispatcher, even with flag 1
        server.Send(0, EchoResponse.Opcode, TestPacker.Body(42, 0, "plain")); // flag 0: dispatcher
        server.Send(1, EchoResponse.Opcode, TestPacker.Body(7, 0, "stale"));  // no such call: dropped
        server.Send(1, TestPacker.NotAResponse, TestPacker.Body(42, 0, ""));  // logged, the loop goes on
        server.Send(1, EchoResponse.Opcode, TestPacker.Body(42, 0, "reply"));

        Assert.Equal("reply", loop.Await(call).Message);
        // The body starts with a four-byte id and a four-byte error, so the text runs from offset
        // 8 to the end.
        Assert.Equal(["hotfix", "plain"], pair.ClientDispatcher.Packets.Select(p => System.Text.Encoding.UTF8.GetString(p.Body, 8, p.Body.Length - 8)));
        Assert.Single(loop.Errors, e => e.Contains("flag is response, but message is not! 200", StringComparison.Ordinal));
    }

    [Fact]
    public void DisposingASessionFailsItsPendingCallsWith2002AndClosesTheChannel()
    {
        using var loop = new Loop();
        var pair = new Pair(loop, serverAnswers: false);
        Session session = pair.Connect();
        Task<IResponse> one = session.Call(new EchoRequest());
        Task<IResponse> two = session.Call(new EchoRequest());
        loop.Until(() => pair.ServerDispatcher.Packets.Count == 2, "both requests");

        session.Dispose();
        // A second Dispose must have no effect and must not throw.
        session.Dispose();

        // No loop turn separates Dispose from these checks, so the pending calls have to be failed
        // before Dispose returns.
        Assert.All([one, two], t =>
        {
            Assert.True(t.IsFaulted);
            var rpc = Assert.IsType<RpcException>(t.Exception!.InnerException!.InnerException);
            Assert.Equal((2002, "Error: 2002 Message: "), (rpc.Error, rpc.Message));
        });
        Assert.Equal(0, pair.Client.SessionCount);
        Assert.Equal(0, ((TService)pair.Client.Service!).ChannelCount);
        // The server learns of the close over the network, so unlike the client's counts this one
        // has to be waited for.
        loop.Until(() => pair.Server.SessionCount == 0, "the server to see the close");

        var ex = Assert.Throws<InvalidOperationException>(() => session.Reply(new EchoResponse()));
        Assert.Equal("session已经被Dispose了", ex.Message);
        Assert.Throws<InvalidOperationException>(() => CallWithoutWaiting(session, new EchoRequest()));
    }

    [Fact]
    public void CancelledCallCompletesAsCancelledAndItsLateResponseIsDropped()
    {
        using var loop = new Loop();
        var pair = new Pair(loop, serverAnswers: false);
        Session session = pair.Connect();
        using var cts = new CancellationTokenSource();
        Task<IResponse> call = session.Call(new EchoRequest { Text = "late" }, cts.Token);
        loop.Until(() => pair.ServerDispatcher.Packets.Count == 1, "the request");

        // Cancelled from another thread: the pending map is still only touched on the loop.
        var canceller = new Thread(cts.Cancel);
        canceller.Start();
        Assert.True(canceller.Join(Loop.Timeout));
        loop.Until(() => call.IsCompleted, "the cancellation");
        Assert.True(call.IsCanceled);
        Assert.Equal(0, session.PendingCallCount);

        Received request = pair.ServerDispatcher.Packets[0];
        // The late reply is built by hand from the id in the first four bytes of the recorded
        // request body.
        request.Session.Reply(new EchoResponse { RpcId = BitConverter.ToInt32(request.Body), Message = "too late" });
        pair.ServerDispatcher.Answer = true;
        // This second call acts as a fence: its answer is sent after the late one, so when it
        // arrives the late reply has already been processed and the empty lists below mean it was
        // dropped.
        IResponse next = loop.Await(session.Call(new EchoRequest { Text = "next" }));
        Assert.Equal("next", next.Message);
        Assert.Empty(pair.ClientDispatcher.Packets);
        Assert.Empty(loop.Errors);
    }

    [Fact]
    public void FailedSendRaisesToTheCallerAndLeavesNoPendingCall()
    {
        using var loop = new Loop();
        var pair = new Pair(loop);
        Session session = pair.Connect();

        // The refusal comes out of Call itself, after which the pending entry must be gone, or the
        // count would stay at 1 for a request that was never sent.
        Assert.Throws<ArgumentOutOfRangeException>(() => CallWithoutWaiting(session, new EchoRequest { Text = new string('x', 60000) }));
        Assert.Equal(0, session.PendingCallCount);
        Assert.Equal("fine", loop.Await(session.Call(new EchoRequest { Text = "fine" })).Message);
    }
}
