using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using Zezirevu.Network;

namespace Zezirevu.Bench.Network;

/// <summary>
/// One-way bursts of 150 packets of 50 KB (7.5 MB, under the send bound) from a client session to
/// a server session pumped on a thread of its own, beside plain sockets moving the same frames: a
/// blocking writer and a reading thread that takes each 2-byte size and its packet. Goal: at least
/// the plain sockets' throughput, and no burst cut off by the receive bound (a cut fails the run).
/// Times are per packet: 50,005 bytes on the wire each.
/// </summary>
[MemoryDiagnoser]
public class BurstThroughputBenchmarks
{
    private const int Packets = 150;
    private const int BodySize = 50_000;

    private LoopbackBench bench = null!;
    private readonly byte[] body = new byte[BodySize];

    private Socket writer = null!;
    private Thread reader = null!;
    private readonly byte[] frame = new byte[2 + Packet.MinSize + BodySize];
    private long plainReceived;

    [GlobalSetup]
    public void Setup()
    {
        bench = new LoopbackBench();

        (writer, Socket accepted) = PlainSockets.Connect();
        reader = new Thread(() => ReadFrames(accepted)) { IsBackground = true, Name = "bench plain reader" };
        reader.Start();
        frame[0] = (byte)(frame.Length - 2);
        frame[1] = (byte)((frame.Length - 2) >> 8);
        frame[3] = 3;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        bench.Dispose();
        writer.Dispose();
        reader.Join(TimeSpan.FromSeconds(5));
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Packets, Description = "plain sockets, same frames, one way")]
    public long PlainSocketBurst()
    {
        long target = Volatile.Read(ref plainReceived) + Packets;
        for (int i = 0; i < Packets; i++)
        {
            writer.Send(frame);
        }

        var spin = new SpinWait();
        while (Volatile.Read(ref plainReceived) < target)
        {
            spin.SpinOnce();
        }

        return target;
    }

    [Benchmark(OperationsPerInvoke = Packets, Description = "Session.Send burst to a pumped session")]
    public long SessionBurst()
    {
        long target = bench.ServerDispatcher.Received + Packets;
        for (int i = 0; i < Packets; i++)
        {
            bench.Session.Send(3, body);
        }

        bench.PumpUntil((bench, target), static s => s.bench.ServerDispatcher.Received >= s.target || s.bench.Session.IsDisposed);
        if (bench.Session.IsDisposed)
        {
            throw new InvalidOperationException("the burst was cut off");
        }

        return target;
    }

    private void ReadFrames(Socket socket)
    {
        var packet = new byte[Packet.MaxSize];
        try
        {
            while (true)
            {
                PlainSockets.ReceiveExactly(socket, packet, 2);
                PlainSockets.ReceiveExactly(socket, packet, packet[0] | (packet[1] << 8));
                Interlocked.Increment(ref plainReceived);
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or IOException)
        {
            socket.Dispose();
        }
    }
}
