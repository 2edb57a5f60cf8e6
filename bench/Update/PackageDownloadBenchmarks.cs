using BenchmarkDotNet.Attributes;
using Zezirevu.Engine.Packages;
using Zezirevu.Packager;
using Zezirevu.Shell.Update;

namespace Zezirevu.Bench.Update;

/// <summary>
/// Downloading a package of 200 files (1 KB to 1 MB, about 30 MB) from the local content server:
/// the package downloader (hashing, temporary files and rename, progress) beside a plain
/// HttpClient loop that fetches the same files with the same parallelism and writes them as they
/// come. Goal: the downloader reaches at least 0.8x the loop's throughput.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 5, iterationCount: 40)]
public class PackageDownloadBenchmarks
{
    private const int Parallel = 10;
    private string _temp = string.Empty;
    private ContentServer.ContentServer _server = null!;
    private ContentTreeResult _tree = null!;
    private readonly HttpClient _http = new();
    private ResourcePackage _package = null!;
    private string PackageRoot => _tree.UrlRoot + ContentLayout.AppServerRoot + "/" + ContentLayout.StowagePath + ContentLayout.PackageFolderPath("v1");

    [GlobalSetup]
    public void Setup()
    {
        _temp = Directory.CreateTempSubdirectory("zzrv-bench-").FullName;
        _server = ContentServer.ContentServer.StartAsync(Path.Combine(_temp, "tree")).GetAwaiter().GetResult();
        var random = new Random(7);
        var files = new List<PackageInput>();
        for (int i = 0; i < 200; i++)
        {
            // Sizes spread evenly on a log scale from 1 KB to 1 MB.
            int size = (int)(1024 * System.Math.Pow(1024, i / 199.0));
            var bytes = new byte[size];
            random.NextBytes(bytes);
            files.Add(new PackageInput($"file{i:D3}.bytes", bytes, false));
        }

        _tree = ContentTree.Build(new ContentTreeOptions { OutputFolder = Path.Combine(_temp, "tree"), BaseUrl = _server.Address.ToString(), Files = files });
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _http.Dispose();
        Directory.Delete(_temp, recursive: true);
    }

    [IterationSetup]
    public void FreshCache()
    {
        string cache = Path.Combine(_temp, "cache");
        if (Directory.Exists(cache))
        {
            Directory.Delete(cache, recursive: true);
        }

        Directory.CreateDirectory(cache);

        // The package and its manifest are ready before the clock starts: only the download is measured.
        var library = new PackageLibrary { CacheRoot = cache, BuildinRoot = Path.Combine(_temp, "buildin") };
        library.Initialize();
        _package = library.CreatePackage(ContentLayout.DefaultPackageName);
        string root = PackageRoot;
        _package.InitializeAsync(new HostPlayModeParameters
        {
            BuildinQueryServices = new GameQueryServices(new ShippedFileIndex(new UpdateLogger())),
            DecryptionServices = new FileOffsetDecryption(),
            RemoteServices = new RemoteServices(root, root),
        }).GetAwaiter().GetResult();
        _package.UpdatePackageManifestAsync("1", savePackageVersion: true, 60).GetAwaiter().GetResult();
    }

    [Benchmark(Baseline = true)]
    public async Task PlainHttpClientLoop()
    {
        string folder = Path.Combine(_temp, "cache", "plain");
        Directory.CreateDirectory(folder);
        string root = PackageRoot + "/";
        await System.Threading.Tasks.Parallel.ForEachAsync(_tree.Manifest.Files, new ParallelOptions { MaxDegreeOfParallelism = Parallel }, async (f, ct) =>
        {
            await using Stream body = await _http.GetStreamAsync(root + f.FileName, ct);
            await using var file = new FileStream(Path.Combine(folder, f.FileName), FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.Asynchronous);
            await body.CopyToAsync(file, ct);
        });
    }

    [Benchmark]
    public async Task PackageDownloader()
    {
        ResourceDownloader downloader = _package.CreateResourceDownloader(Parallel, 3, 60);
        downloader.BeginDownload();
        if (!await downloader.Task || downloader.TotalDownloadCount != 200)
        {
            throw new InvalidOperationException("The download failed: " + downloader.Error);
        }
    }
}
