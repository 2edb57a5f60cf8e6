using System.Net;
using System.Net.Sockets;
using Zezirevu.Network;

namespace Zezirevu.Network.Tests;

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
            var packet = new byte[2 + Packet.MinSize + 50_000];
            packet[0] = (byte)(packet.Length - 2);
            packet[1] = (byte)((packet.Length - 2) >> 8);
            packet[3] = 7;
            packet[5] = (byte)i;
            burst.AddRange(packet);
        }

        byte[] bytes = [.. burst];
        var sender = new Thread(() => peer.Send(bytes));
        sender.Start();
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
        var random = new Random(20);
        string[] texts = [.. Enumerable.Range(0, 120).Select(i => new string((char)('a' + (i % 26)), random.Next(40_000, 59_900)))];
        string?[] answers = new string?[texts.Length];
        Exception? failure = null;

        // The client runs a network thread of its own, so both ends go at full speed.
        var client = new Thread(() =>
        {
            var context = new OneThreadSynchronizationContext();
            SynchronizationContext.SetSynchronizationContext(context);
            using var proxy = new NetOuterProxy { MessagePacker = new TestPacker(), MessageDispatcher = new RecordingDispatcher() };
            proxy.Awake(NetworkProtocol.TCP);
            Session session = proxy.Create(endpoint)!;
            session.Start();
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
                    answers[i] = calls[i].IsCompleted ? calls[i].GetAwaiter().GetResult().Message : null;
                }
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        client.Start();

        loop.Until(() => !client.IsAlive, "the client's calls");
        Assert.True(failure == null, failure?.ToString());
        Assert.Equal(texts, answers);
        Assert.Empty(loop.Errors);
    }
}
