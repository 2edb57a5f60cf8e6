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
/// packet in steady state. The headline is the "Default" job, the runtime's default settings; the
/// "InlineCompletions" job is a second row with socket completions run on the epoll thread. The
/// waits allocate nothing of their own, so the allocation column is the call's own: the request's
/// pending completion and its task, the response the packer makes, and the body arrays.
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

    private Socket echoClient = null!;
    private Thread echoThread = null!;
    private readonly byte[] echoFrame = [6, 0, 0, 1, 0, 0, 0, 0];
    private readonly byte[] echoReply = new byte[8];

    [GlobalSetup]
    public void Setup()
    {
        bench = new LoopbackBench();

        (echoClient, Socket accepted) = PlainSockets.Connect();
        echoThread = new Thread(() => Echo(accepted)) { IsBackground = true, Name = "bench echo" };
        echoThread.Start();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        bench.Dispose();
        echoClient.Dispose();
        echoThread.Join(TimeSpan.FromSeconds(5));
    }

    [Benchmark(Baseline = true, Description = "plain socket echo, 2-byte size prefix")]
    public int PlainEcho()
    {
        echoClient.Send(echoFrame);
        PlainSockets.ReceiveExactly(echoClient, echoReply, echoReply.Length);
        return echoReply[0];
    }

    [Benchmark(Description = "Session.Call round trip")]
    public int SequentialCall()
    {
        Task<IResponse> call = bench.Session.Call(request);
        bench.PumpUntil(call, static c => c.IsCompleted);
        return call.Result.RpcId;
    }

    [Benchmark(OperationsPerInvoke = Pipelined, Description = "Session.Call, 64 outstanding")]
    public int PipelinedCalls()
    {
        for (int i = 0; i < calls.Length; i++)
        {
            calls[i] = bench.Session.Call(request);
        }

        bench.PumpUntil(calls, static c => Array.TrueForAll(c, static t => t.IsCompleted));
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

        bench.PumpUntil((bench.ServerDispatcher, target), static s => s.ServerDispatcher.Received >= s.target);
        return target;
    }

    private static void Echo(Socket socket)
    {
        var frame = new byte[8];
        try
        {
            while (true)
            {
                PlainSockets.ReceiveExactly(socket, frame, frame.Length);
                socket.Send(frame);
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or IOException)
        {
            socket.Dispose();
        }
    }

    private sealed class LatencyConfig : ManualConfig
    {
        public LatencyConfig()
        {
            AddColumn(StatisticColumn.P50, new P99Column());

            // On Linux a socket completion reaches the network thread through the runtime's epoll
            // thread and then a pool thread; a host may let the epoll thread complete it itself.
            // The default settings are the headline; the inline completions are a second row, so
            // the cost of that hop shows beside the plain echo.
            AddJob(Job.Default.WithId("Default"));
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
