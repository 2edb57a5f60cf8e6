/*
 * Exercises sessions, channels and proxies over real loopback sockets: large bursts, pipelined
 * calls, proxies without a posting context, and the limits on connections, idle time and memory.
 * In the socket tests, a Loop makes the test thread the network thread and a Pair adds a server
 * and a client proxy; the server's work then advances only while the Loop is pumped through Until,
 * Settle or Await. The Loop has to come first, because it installs the context that a proxy finds
 * when it is awakened. A peer that would block that thread, or that needs a context of its own,
 * runs on another thread.
 */
using System.Net;
using System.Net.Sockets;
using Zezirevu.Network;

namespace Zezirevu.Network.Tests;

/// <summary>
/// Loop replaces the process-wide log sinks, and the test asserts on what they captured, so it may
/// not run beside other tests that use them.
/// </summary>
[Collection(ProcessWideNetworkState.Name)]
public class ReceiveBackPressureTests
{
    [Fact]
    public void OneWayBurstOfLargePacketsReachesAPumpedSessionWhole()
    {
        using var loop = new Loop();
        var pair = new Pair(loop, serverAnswers: false);
        using Socket peer = Raw.Connect(pair.Endpoint);
        loop.Until(() => pair.Server.SessionCount == 1, "the accept");
        Session server = pair.ServerSession();

        // 150 packets of 50 KB (7.5 MB) written from another thread as fast as the socket takes
        // them, while the server's thread pumps: far more than one chunk arrives per pump.
        var burst = new List<byte>();
        for (int i = 0; i < 150; i++)
        {
            // Two size bytes, the header, then 50,000 body bytes. The size field leaves itself
            // out: a packet of 50,003 bytes is written as 0x53, 0xC3.
            var packet = new byte[2 + Packet.MinSize + 50_000];
            packet[0] = (byte)(packet.Length - 2);
            packet[1] = (byte)((packet.Length - 2) >> 8);
            packet[3] = 7;
            // The first body byte numbers the packet. 150 values fit in a byte without repeating,
            // so the check below catches a lost, doubled or reordered packet.
            packet[5] = (byte)i;
            burst.AddRange(packet);
        }

        byte[] bytes = [.. burst];
        // Send blocks once the socket buffers are full, and only pumping on the test thread drains
        // them; sending from that thread could deadlock.
        var sender = new Thread(() => peer.Send(bytes));
        sender.Start();
        // A dropped session also ends the wait, so the assertion below reports it at once instead
        // of a timeout.
        loop.Until(() => pair.ServerDispatcher.Packets.Count == 150 || server.IsDisposed, "the burst");

        Assert.False(server.IsDisposed);
        Assert.Equal(Enumerable.Range(0, 150).Select(i => (byte)i), pair.ServerDispatcher.Packets.Select(p => p.Body[0]));
        Assert.All(pair.ServerDispatcher.Packets, p => Assert.Equal(50_000, p.Body.Length));
        Assert.True(sender.Join(Loop.Timeout));
        Assert.Empty(loop.Errors);
    }

    [Fact]
    public void PipelinedLargeCallsFromAClientOnItsOwnThreadAllComplete()
    {
        using var loop = new Loop();
        var pair = new Pair(loop);
        IPEndPoint endpoint = pair.Endpoint;
        // The fixed seed repeats the same lengths. The longest text is 59,899 characters of one
        // byte; with 8 bytes of RpcId and error code and the 3-byte header it makes 59,910, under
        // the 60,000 limit.
        var random = new Random(20);
        string[] texts = [.. Enumerable.Range(0, 120).Select(i => new string((char)('a' + (i % 26)), random.Next(40_000, 59_900)))];
        string?[] answers = new string?[texts.Length];
        Exception? failure = null;

        // The client runs a network thread of its own, so both ends go at full speed.
        var client = new Thread(() =>
        {
            // The current context belongs to a thread, so the Loop's context is not seen here;
            // this thread must install and pump its own.
            var context = new OneThreadSynchronizationContext();
            SynchronizationContext.SetSynchronizationContext(context);
            using var proxy = new NetOuterProxy { MessagePacker = new TestPacker(), MessageDispatcher = new RecordingDispatcher() };
            proxy.Awake(NetworkProtocol.TCP);
            Session session = proxy.Create(endpoint)!;
            session.Start();
            // The array expression starts all the calls before any answer is awaited, so many
            // large packets are in flight in both directions.
            Task<IResponse>[] calls = [.. texts.Select(t => session.Call(new EchoRequest { Text = t }))];
            long deadline = Environment.TickCount64 + (long)Loop.Timeout.TotalMilliseconds;
            while (!Array.TrueForAll(calls, c => c.IsCompleted) && Environment.TickCount64 < deadline)
            {
                context.Update();
                Thread.Yield();
            }

            try
            {
                for (int i = 0; i < calls.Length; i++)
                {
                    // An unfinished call leaves null, which fails the comparison with the texts. A
                    // faulted call throws here; the exception is kept for the test thread, since
                    // one that escaped a plain thread would end the process.
                    answers[i] = calls[i].IsCompleted ? calls[i].GetAwaiter().GetResult().Message : null;
                }
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        client.Start();

        // Until pumps the server while the client works. The client's results are read only after
        // its thread has ended, so they need no lock.
        loop.Until(() => !client.IsAlive, "the client's calls");
        Assert.True(failure == null, failure?.ToString());
        Assert.Equal(texts, answers);
        Assert.Empty(loop.Errors);
    }
}

[Collection(ProcessWideNetworkState.Name)]
public class ContextlessProxyTests
{
    [Fact]
    public void ProxyStartedWithoutAPostingContextRunsItsWorkInUpdateOnTheCallersThread()
    {
        using var loop = new Loop();
        var pair = new Pair(loop);
        IPEndPoint endpoint = pair.Endpoint;
        int answered = 0;
        string? failure = null;
        var dispatchThreads = new HashSet<int>();

        // 50 rounds of 200 pipelined calls from a thread that installs no context; without one the
        // channel's loops would resume on pool threads, two at a time.
        var client = new Thread(() =>
        {
            SynchronizationContext.SetSynchronizationContext(null);
            using var proxy = new NetOuterProxy { MessagePacker = new TestPacker(), MessageDispatcher = new RecordingDispatcher() };
            proxy.Awake(NetworkProtocol.TCP);
            Session session = proxy.Create(endpoint)!;
            session.Start();
            long deadline = Environment.TickCount64 + 20_000;
            // A round starts only when the previous one has been fully answered, so at most 200
            // calls are open at once.
            for (int round = 0; round < 50 && failure == null; round++)
            {
                Task<IResponse>[] calls = [.. Enumerable.Range(0, 200).Select(i => session.Call(new EchoRequest { Text = $"{round}.{i}" }))];
                while (!Array.TrueForAll(calls, c => c.IsCompleted) && Environment.TickCount64 < deadline)
                {
                    // Nothing else runs this proxy's work: without the call the answers would
                    // never complete the tasks.
                    proxy.Update();
                }

                for (int i = 0; i < calls.Length; i++)
                {
                    // The text carries round and index, so an answer matched to the wrong call is
                    // caught as well as a missing one.
                    if (!calls[i].IsCompletedSuccessfully || calls[i].Result.Message != $"{round}.{i}")
                    {
                        failure = $"round {round} call {i}: {calls[i].Status}";
                        break;
                    }

                    answered++;
                }
            }
        })
        { IsBackground = true };
        // The client is a background thread, so if it hangs it cannot keep the test process alive.
        client.Start();

        loop.Until(() => !client.IsAlive, "the client's rounds");
        Assert.Null(failure);
        Assert.Equal(50 * 200, answered);
    }

    [Fact]
    public void ProxyThatOwnsItsContextRunsNothingUntilUpdate()
    {
        using var loop = new Loop();
        var pair = new Pair(loop);
        SynchronizationContext.SetSynchronizationContext(null);
        var proxy = loop.Own(new NetOuterProxy { MessagePacker = new TestPacker(), MessageDispatcher = new RecordingDispatcher() });
        // Awake must run while no context is installed, as that is what makes the proxy create its
        // own. The Loop's context is put back right after, for the server and for later waits.
        proxy.Awake(NetworkProtocol.TCP);
        SynchronizationContext.SetSynchronizationContext(loop.Context);
        Assert.IsType<OneThreadSynchronizationContext>(proxy.Context);
        Assert.Contains(loop.Plain, l => l.Contains("Update", StringComparison.Ordinal));

        Session session = proxy.Create(pair.Endpoint)!;
        session.Start();
        Task<IResponse> call = session.Call(new EchoRequest { Text = "x" });
        // Settle pumps only the Loop's context, so the server can answer while the proxy's own
        // queue stays untouched.
        loop.Settle(); // the server answers; the client's side waits for its owner's Update
        Assert.False(call.IsCompleted);

        // The condition does work of its own: it pumps the client, while Until pumps the server
        // between checks.
        loop.Until(() =>
        {
            proxy.Update();
            return call.IsCompleted;
        }, "the answer through Update");
        Assert.Equal("x", loop.Await(call).Message);
    }

    [Fact]
    public void SendStepThatCannotProgressFailsTheChannelInsteadOfSpinning()
    {
        using var loop = new Loop();
        var pair = new Pair(loop, serverAnswers: false);
        Session session = pair.Connect();
        var channel = (TChannel)session.Channel;

        // A send buffer out of step (its read position past its write position) would make the
        // send loop retry a step that moves nothing, for ever.
        _ = channel.SendBuffer.Last;
        // The small packet sent below adds far fewer than 8000 bytes, so the read position stays
        // ahead of the write position.
        channel.SendBuffer.FirstIndex = 8000;
        // On a thread of its own a spinning send shows up as a failed Join rather than a hung
        // test.
        var sender = new Thread(() => session.Send(7, [1, 2, 3])) { IsBackground = true };
        sender.Start();

        Assert.True(sender.Join(Loop.Timeout), "the send spun");
        loop.Until(() => session.IsDisposed, "the channel to fail");
        Assert.Contains(loop.Errors, e => e.Contains("send step made no progress", StringComparison.Ordinal));
    }
}

/// <summary>
/// Uses a context directly, without a Loop or log sinks, so it needs no place in the process-wide
/// collection.
/// </summary>
public class ContextPumpTests
{
    [Fact]
    public void UpdateFromASecondThreadWhileTheQueueRunsReturnsAtOnce()
    {
        var context = new OneThreadSynchronizationContext();
        using var running = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var ranOn = new List<int>();
        // The first action parks the pumping thread until the test releases it. Its nested Update
        // then finds two queued actions: the one added from outside and the one it has just added.
        context.Add(() =>
        {
            running.Set();
            release.Wait(Loop.Timeout);
            context.Add(() => ranOn.Add(Environment.CurrentManagedThreadId));
            context.Update(); // from inside an action: runs the queue as usual
        });
        context.Add(() => ranOn.Add(Environment.CurrentManagedThreadId));

        var first = new Thread(context.Update);
        first.Start();
        Assert.True(running.Wait(Loop.Timeout));
        // If this call ran the queue, the second action would record the test thread's id. Reading
        // the list is in order here because the pumping thread is still parked.
        context.Update(); // another thread pumps already: nothing runs here
        Assert.Empty(ranOn);
        release.Set();

        Assert.True(first.Join(Loop.Timeout));
        Assert.Equal([first.ManagedThreadId, first.ManagedThreadId], ranOn);
        Assert.Equal(0, context.Count);
    }
}

[Collection(ProcessWideNetworkState.Name)]
public class IdleCostTests
{
    [Fact]
    public void ConnectionPastTheCapIsClosedAndLoggedAndRoomIsMadeAgainByALeavingOne()
    {
        using var loop = new Loop();
        var pair = new Pair(loop, serverLimits: new ChannelLimits { MaxConnections = 2 });
        using Socket first = Raw.Connect(pair.Endpoint);
        using Socket second = Raw.Connect(pair.Endpoint);
        loop.Until(() => pair.Server.SessionCount == 2, "two accepts");

        using Socket third = Raw.Connect(pair.Endpoint);
        loop.Until(() => loop.Errors.Any(e => e.StartsWith("connection cap of 2 reached, closing 127.0.0.1:", StringComparison.Ordinal)), "the refusal");
        // Receive blocks the thread that pumps the server, so the close must already have happened
        // during the pumping above; the timeout bounds the wait if it has not.
        third.ReceiveTimeout = (int)Loop.Timeout.TotalMilliseconds;
        Assert.Equal(0, third.Receive(new byte[1])); // closed by the server
        Assert.Equal(2, pair.Server.SessionCount);

        first.Close();
        // The server notices the closed socket only while pumped. One session is left, so the next
        // connect fits under the cap of 2.
        loop.Until(() => pair.Server.SessionCount == 1, "the first to leave");
        Assert.Equal(0, loop.Await(pair.Connect().Call(new EchoRequest())).Error);
    }

    [Fact]
    public void SilentConnectionIsClosedAfterTheIdleTimeoutWhileATalkingOneStays()
    {
        using var loop = new Loop();
        var pair = new Pair(loop, serverAnswers: false, serverLimits: new ChannelLimits { IdleTimeout = TimeSpan.FromMilliseconds(400) });
        Session silent = pair.Connect();
        Session talking = pair.Connect();
        // ServerSession picks the highest key, the latest connection. Connect returns only after
        // the accept, so this is the talking session's server side.
        var codes = new List<int>();
        ((TChannel)pair.ServerSession().Channel).ErrorCallback += (_, e) => codes.Add(e);

        // The condition also sends, with a 20 ms pause, so the talking session stays well inside
        // the 400 ms limit while the silent one runs out.
        loop.Until(() =>
        {
            talking.Send(7, [1]);
            Thread.Sleep(20);
            return silent.IsDisposed;
        }, "the silent connection to be closed");
        Assert.False(talking.IsDisposed);
        Assert.Empty(codes); // the talking one's server side never timed out
        Assert.Equal(1, pair.Server.SessionCount);
        Assert.Contains(loop.Errors, e => e.StartsWith("silent for over 400 ms, closing channel ", StringComparison.Ordinal));
    }

    /// <summary>
    /// The array grows in steps and is kept: 10 bytes get 256 and 1000 get 1024, but 40,000 get
    /// 60,000, the size limit. The 10-byte packet after it does not shrink the array.
    /// </summary>
    [Theory]
    [InlineData(new[] { 10 }, 256)]
    [InlineData(new[] { 10, 1000 }, 1024)]
    [InlineData(new[] { 40_000, 10 }, 60_000)]
    public void PacketArrayIsMadeForTheLargestPacketSoFar(int[] sizes, int arrayLength)
    {
        var buffer = new CircularBuffer();
        var parser = new PacketParser(buffer);
        Assert.Empty(parser.GetPacket().Bytes);
        foreach (int size in sizes)
        {
            buffer.Write(BytesHelper.GetBytes((ushort)size));
            // Values count up from 1 and wrap at 256, so the last byte equals the size cast to a
            // byte: 1000 ends in 232.
            buffer.Write(Enumerable.Range(0, size).Select(i => (byte)(i + 1)).ToArray());
            Assert.True(parser.Parse());
            Packet packet = parser.GetPacket();
            Assert.Equal(size, packet.Length);
            Assert.Equal((byte)size, packet.Bytes[size - 1]);
        }

        Assert.Equal(arrayLength, parser.GetPacket().Bytes.Length);
    }

    [Fact]
    public void SendBacklogHoldsNoChunkOnceDrained()
    {
        using var loop = new Loop();
        var pair = new Pair(loop, serverAnswers: false);
        Session session = pair.Connect();
        var channel = (TChannel)session.Channel;
        Assert.Equal(0, channel.SendBuffer.HeldChunks);

        session.Send(7, new byte[20_000]);
        loop.Until(() => pair.ServerDispatcher.Packets.Count == 1, "the packet");
        // Arrival at the server and the return of the client's chunks are separate steps, so each
        // gets its own wait. The later send shows that a buffer holding no chunk can be filled
        // again.
        loop.Until(() => channel.SendBuffer.HeldChunks == 0, "the chunks to go back");
        session.Send(7, [1]);
        loop.Until(() => pair.ServerDispatcher.Packets.Count == 2, "a later packet");
    }
}
