using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Zezirevu.Network;

namespace Zezirevu.Bench.Network;

/// <summary>
/// A server holding 10,000 idle connections over 127.0.0.1: managed heap and resident memory per
/// connection, measured in this process after a full collection. Goal: at most 24 KB each. Each
/// peer connects and sends one small packet, so every connection has parsed a packet and holds a
/// started session. The peers live in a child process (this program run with
/// <c>--idle-peers</c>): both ends in one process would need 20,000 open files, which is the
/// usual hard limit (<c>ulimit -n</c>), and the measured process should hold only the server.
/// Runs in process, once: the time column is the time to open, measure and close them all.
/// </summary>
[Config(typeof(Config))]
public class IdleConnectionBenchmarks
{
    public const int Connections = 10_000;

    private static double heapPerConnection = double.NaN;
    private static double rssPerConnection = double.NaN;

    [Benchmark(Description = "server with 10,000 idle connections")]
    public int HoldIdleConnections()
    {
        using var server = new ServerThread();
        (long heapBefore, long rssBefore) = Footprint();
        using Process peers = IdlePeers.Start(server.Endpoint, Connections);
        server.WaitFor(() => server.Dispatcher.Received >= Connections && server.Proxy.SessionCount >= Connections, "every peer's packet");
        (long heapAfter, long rssAfter) = Footprint();
        heapPerConnection = (heapAfter - heapBefore) / (double)Connections;
        rssPerConnection = (rssAfter - rssBefore) / (double)Connections;
        Console.WriteLine($"// idle connections: {Connections}, managed heap {heapPerConnection / 1024:F1} KB and RSS {rssPerConnection / 1024:F1} KB per connection");

        peers.StandardInput.Close();
        server.WaitFor(() => server.Proxy.SessionCount == 0, "the peers to leave");
        peers.WaitForExit();
        return Connections;
    }

    // The server's managed heap and resident set, after a full compacting collection.
    private static (long Heap, long Rss) Footprint()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return (GC.GetTotalMemory(forceFullCollection: false), Environment.WorkingSet);
    }

    /// <summary>A server proxy pumped without pause on a thread of its own.</summary>
    private sealed class ServerThread : IDisposable
    {
        private readonly Thread thread;
        private readonly ManualResetEventSlim ready = new();
        private volatile bool stop;

        public ServerThread()
        {
            thread = new Thread(Run) { IsBackground = true, Name = "idle server" };
            thread.Start();
            if (!ready.Wait(TimeSpan.FromSeconds(5)))
            {
                throw new TimeoutException("the server did not start");
            }
        }

        public NetOuterProxy Proxy { get; } = new() { MessagePacker = new BenchPacker() };

        public BenchServerDispatcher Dispatcher { get; } = new();

        public IPEndPoint Endpoint { get; private set; } = null!;

        public void WaitFor(Func<bool> done, string what)
        {
            long deadline = Environment.TickCount64 + 120_000;
            while (!done())
            {
                if (Environment.TickCount64 > deadline)
                {
                    throw new TimeoutException($"timed out waiting for {what}");
                }

                Thread.Sleep(10);
            }
        }

        public void Dispose()
        {
            stop = true;
            thread.Join(TimeSpan.FromSeconds(10));
            ready.Dispose();
        }

        private void Run()
        {
            var context = new OneThreadSynchronizationContext();
            SynchronizationContext.SetSynchronizationContext(context);
            Proxy.MessageDispatcher = Dispatcher;
            Proxy.Awake(NetworkProtocol.TCP, new IPEndPoint(IPAddress.Loopback, 0));
            Endpoint = Proxy.LocalEndPoint!;
            ready.Set();
            while (!stop)
            {
                context.Update();
                Thread.Yield();
            }

            Proxy.Dispose();
            context.Update();
        }
    }

    private sealed class Config : ManualConfig
    {
        public Config()
        {
            AddJob(Job.Dry.WithStrategy(RunStrategy.Monitoring).WithWarmupCount(0).WithIterationCount(1).WithInvocationCount(1).WithUnrollFactor(1)
                .WithToolchain(InProcessEmitToolchain.Instance).WithId("InProcess"));
            AddColumn(new Figure("Heap/conn", () => heapPerConnection), new Figure("RSS/conn", () => rssPerConnection));
        }
    }

    private sealed class Figure(string name, Func<double> bytes) : IColumn
    {
        public string Id => name;

        public string ColumnName => name;

        public bool AlwaysShow => true;

        public ColumnCategory Category => ColumnCategory.Custom;

        public int PriorityInCategory => 0;

        public bool IsNumeric => true;

        public UnitType UnitType => UnitType.Size;

        public string Legend => $"{name}: bytes per connection held by the server process, goal at most 24 KB";

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => $"{bytes() / 1024:F1} KB";

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);

        public bool IsAvailable(Summary summary) => true;

        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
    }
}

/// <summary>
/// The peers of the idle-connection benchmark, in a process of their own: connect, send one small
/// packet each, report "ready" on standard output, and hold the connections until standard input
/// closes.
/// </summary>
public static class IdlePeers
{
    private const string Switch = "--idle-peers";

    /// <summary>Runs as the peer process when the arguments ask for it; false otherwise.</summary>
    public static bool TryRun(string[] args)
    {
        if (args.Length != 3 || args[0] != Switch)
        {
            return false;
        }

        IPEndPoint endpoint = IPEndPoint.Parse(args[1]);
        int count = int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture);
        byte[] hello = [4, 0, 0, 3, 0, 1]; // size 4: flag 0, opcode 3, one body byte
        var sockets = new List<Socket>(count);
        try
        {
            for (int i = 0; i < count; i++)
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                sockets.Add(socket);
                socket.Connect(endpoint);
                socket.Send(hello);
            }

            Console.Out.WriteLine($"ready {sockets.Count}");
            Console.Out.Flush();
            _ = Console.In.ReadToEnd();
        }
        finally
        {
            foreach (Socket socket in sockets)
            {
                socket.Dispose();
            }
        }

        return true;
    }

    /// <summary>Starts the peer process against <paramref name="endpoint"/> and waits until its connections are up.</summary>
    public static Process Start(IPEndPoint endpoint, int count)
    {
        string host = Environment.ProcessPath ?? throw new InvalidOperationException("no process path");
        var start = new ProcessStartInfo(host) { RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(host) == "dotnet")
        {
            start.ArgumentList.Add(typeof(IdlePeers).Assembly.Location);
        }

        start.ArgumentList.Add(Switch);
        start.ArgumentList.Add(endpoint.ToString());
        start.ArgumentList.Add(count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Process process = Process.Start(start) ?? throw new InvalidOperationException("the peer process did not start");
        string? line = process.StandardOutput.ReadLine();
        if (line != $"ready {count}")
        {
            process.Kill();
            throw new InvalidOperationException($"the peer process failed: {line}");
        }

        return process;
    }
}
