using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Zezirevu.Network;

namespace Zezirevu.Bench.Network;

/// <summary>
/// Loopback calls and one-way packets through sessions, beside a plain socket echo with the same
/// 2-byte size prefix. Goals: a call round trip within 1.5x of the plain echo; 0 B per received
/// packet in steady state.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(LatencyConfig))]
public class SessionBenchmarks
{
    private const int Pipelined = 64;
    private const int OneWayPackets = 256;

    private LoopbackBench bench = null!;
    private readonly BenchRequest request = new();
    private readonly Task<IResponse>[] calls = new Task<IResponse>[Pipelined];
    private readonly byte[] kilobyte = new byte[1024 - Packet.MinSize];

    private Socket echoServer = null!;
    private Socket echoClient = null!;
    private Thread echoThread = null!;
    private readonly byte[] echoFrame = [6, 0, 0, 1, 0, 0, 0, 0];
    private readonly byte[] echoReply = new byte[8];

    [GlobalSetup]
    public void Setup()
    {
        bench = new LoopbackBench();

        echoServer = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        echoServer.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        echoServer.Listen();
        echoClient = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        echoClient.Connect(echoServer.LocalEndPoint!);
        Socket accepted = echoServer.Accept();
        accepted.NoDelay = true;
        echoThread = new Thread(() => Echo(accepted)) { IsBackground = true, Name = "bench echo" };
        echoThread.Start();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        bench.Dispose();
        echoClient.Dispose();
        echoServer.Dispose();
        echoThread.Join(TimeSpan.FromSeconds(5));
    }

    [Benchmark(Baseline = true, Description = "plain socket echo, 2-byte size prefix")]
    public int PlainEcho()
    {
        echoClient.Send(echoFrame);
        ReadFrame(echoClient, echoReply);
        return echoReply[0];
    }

    [Benchmark(Description = "Session.Call round trip")]
    public int SequentialCall()
    {
        Task<IResponse> call = bench.Session.Call(request);
        bench.PumpUntil(() => call.IsCompleted);
        return call.Result.RpcId;
    }

    [Benchmark(OperationsPerInvoke = Pipelined, Description = "Session.Call, 64 outstanding")]
    public int PipelinedCalls()
    {
        for (int i = 0; i < calls.Length; i++)
        {
            calls[i] = bench.Session.Call(request);
        }

        bench.PumpUntil(() => calls[^1].IsCompleted);
        bench.PumpUntil(() => Array.TrueForAll(calls, c => c.IsCompleted));
        return calls[0].Result.RpcId;
    }

    [Benchmark(OperationsPerInvoke = OneWayPackets, Description = "one-way 1 KB packets, sent and received")]
    public long OneWayKilobytePackets()
    {
        long target = bench.ServerDispatcher.Received + OneWayPackets;
        for (int i = 0; i < OneWayPackets; i++)
        {
            bench.Session.Send(3, kilobyte);
        }

        bench.PumpUntil(() => bench.ServerDispatcher.Received >= target);
        return target;
    }

    private static void Echo(Socket socket)
    {
        var frame = new byte[8];
        try
        {
            while (true)
            {
                ReadFrame(socket, frame);
                socket.Send(frame);
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or IOException)
        {
            socket.Dispose();
        }
    }

    private static void ReadFrame(Socket socket, byte[] frame)
    {
        int got = 0;
        while (got < frame.Length)
        {
            int n = socket.Receive(frame, got, frame.Length - got, SocketFlags.None);
            if (n == 0)
            {
                throw new IOException("echo peer closed");
            }

            got += n;
        }
    }

    private sealed class LatencyConfig : ManualConfig
    {
        public LatencyConfig()
        {
            AddColumn(StatisticColumn.P50, new P99Column());

            // On Linux a socket completion reaches the network thread through the runtime's epoll
            // thread and then a pool thread; a host may let the epoll thread complete it itself.
            // Both are measured, so the cost of that hop shows beside the plain echo.
            AddJob(Job.Default.WithId("PoolCompletions"));
            AddJob(Job.Default
                .WithEnvironmentVariables(new EnvironmentVariable("DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS", "1"))
                .WithId("InlineCompletions"));
        }
    }

    private sealed class P99Column : IColumn
    {
        public string Id => "P99";

        public string ColumnName => "P99";

        public bool AlwaysShow => true;

        public ColumnCategory Category => ColumnCategory.Statistics;

        public int PriorityInCategory => 10;

        public bool IsNumeric => true;

        public UnitType UnitType => UnitType.Time;

        public string Legend => "Percentile 99: 99% of the operations took less";

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            var stats = summary[benchmarkCase]?.ResultStatistics;
            return stats == null ? "-" : $"{stats.Percentiles.Percentile(99) / 1000.0:N2} us";
        }

        public bool IsAvailable(Summary summary) => true;

        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
    }
}
