using System.Buffers;
using System.Collections.Concurrent;
using System.Security.Cryptography;

namespace Zezirevu.Engine.Packages;

/// <summary>
/// Downloads a set of stored files of a package, a bounded number at a time, each with retries
/// (alternating main and fallback server) and an idle time-out. A partial file is resumed with a
/// byte range; a finished file is checked against its manifest size and SHA-256 and only then
/// renamed into the cache. Transfers run on the thread pool; every callback runs in the
/// continuation context of the thread that called <see cref="BeginDownload"/> (the main thread),
/// one at a time. The first file that fails all its tries stops the whole download.
/// </summary>
public sealed class ResourceDownloader
{
    private static readonly TimeSpan ReportInterval = TimeSpan.FromMilliseconds(50);

    private readonly ResourcePackage _package;
    private readonly PackageFile[] _files;
    private readonly long[] _fileBytes;
    private readonly int _maxParallel;
    private readonly int _retries;
    private readonly int _timeoutSeconds;
    private readonly TaskCompletionSource<bool> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly ConcurrentQueue<(string FileName, long Size, string? Error)> _events = new();
    private int _doneCount;
    private bool _begun;

    internal ResourceDownloader(ResourcePackage package, IReadOnlyList<PackageFile> files, int maxParallel, int retries, int timeoutSeconds)
    {
        _package = package;
        _files = [.. files];
        _fileBytes = new long[_files.Length];
        _maxParallel = System.Math.Max(1, maxParallel);
        _retries = System.Math.Max(0, retries);
        _timeoutSeconds = System.Math.Max(1, timeoutSeconds);
        foreach (PackageFile f in _files)
        {
            TotalDownloadBytes += f.Size;
        }
    }

    /// <summary>Called with (file name, error text) for every failed try of a file.</summary>
    public Action<string, string>? OnDownloadErrorCallback { get; set; }

    /// <summary>Called with (total files, files done, total bytes, bytes done) as the download advances.</summary>
    public Action<int, int, long, long>? OnDownloadProgressCallback { get; set; }

    /// <summary>Called once with the outcome when the download is over.</summary>
    public Action<bool>? OnDownloadOverCallback { get; set; }

    /// <summary>Called with (file name, size in bytes) when a try of a file starts.</summary>
    public Action<string, long>? OnStartDownloadFileCallback { get; set; }

    /// <summary>Number of files to download.</summary>
    public int TotalDownloadCount => _files.Length;

    /// <summary>Bytes to download.</summary>
    public long TotalDownloadBytes { get; }

    /// <summary>Files finished so far.</summary>
    public int CurrentDownloadCount => Volatile.Read(ref _doneCount);

    /// <summary>Bytes received so far, including the resumed parts of unfinished files.</summary>
    public long CurrentDownloadBytes
    {
        get
        {
            long sum = 0;
            for (int i = 0; i < _fileBytes.Length; i++)
            {
                sum += Volatile.Read(ref _fileBytes[i]);
            }

            return sum;
        }
    }

    /// <summary>True once the download ended with every file in place.</summary>
    public bool Succeeded { get; private set; }

    /// <summary>The first error that stopped the download, or empty.</summary>
    public string Error { get; private set; } = string.Empty;

    /// <summary>Completes with the outcome once the download is over (never before <see cref="BeginDownload"/>).</summary>
    public Task<bool> Task => _done.Task;

    /// <summary>Starts the download; a second call does nothing.</summary>
    public void BeginDownload()
    {
        if (_begun)
        {
            return;
        }

        _begun = true;
        _ = DriveAsync();
    }

    private async Task DriveAsync()
    {
        using var stop = new CancellationTokenSource();
        Task<bool> workers = System.Threading.Tasks.Task.Run(() => RunAllAsync(stop));
        long reported = -1;
        while (!workers.IsCompleted)
        {
            await System.Threading.Tasks.Task.WhenAny(workers, System.Threading.Tasks.Task.Delay(ReportInterval)).ConfigureAwait(true);
            reported = Report(reported);
        }

        bool ok;
        try
        {
            ok = await workers.ConfigureAwait(true);
        }
        catch (Exception ex)
        {
            Error = ex.Message;
            ok = false;
        }

        if (ok)
        {
            // Every file is in: the waiting manifest may now become the stored version.
            PackageResult stored = await _package.StorePendingManifestAsync(_files.Select(f => f.FileName).ToHashSet(StringComparer.Ordinal)).ConfigureAwait(true);
            if (!stored.Succeeded)
            {
                Error = stored.Error;
                ok = false;
            }
        }

        Report(reported);
        Succeeded = ok;
        OnDownloadOverCallback?.Invoke(ok);
        _done.TrySetResult(ok);
    }

    /// <summary>Raises the queued start and error events, then progress when it moved; returns the bytes reported.</summary>
    private long Report(long reported)
    {
        while (_events.TryDequeue(out var e))
        {
            if (e.Error is null)
            {
                OnStartDownloadFileCallback?.Invoke(e.FileName, e.Size);
            }
            else
            {
                OnDownloadErrorCallback?.Invoke(e.FileName, e.Error);
            }
        }

        long bytes = CurrentDownloadBytes;
        int count = CurrentDownloadCount;
        long key = bytes + ((long)count << 48);
        if (key != reported)
        {
            OnDownloadProgressCallback?.Invoke(TotalDownloadCount, count, TotalDownloadBytes, bytes);
        }

        return key;
    }

    private async Task<bool> RunAllAsync(CancellationTokenSource stop)
    {
        bool allOk = true;
        // Once per download, not per file: a folder that goes missing meanwhile fails its files' tries.
        Directory.CreateDirectory(_package.FilesFolder);
        Directory.CreateDirectory(_package.TempFolder);
        var options = new ParallelOptions { MaxDegreeOfParallelism = _maxParallel, CancellationToken = stop.Token };
        try
        {
            await Parallel.ForEachAsync(Enumerable.Range(0, _files.Length), options, async (i, ct) =>
            {
                if (!await DownloadWithRetriesAsync(i, ct).ConfigureAwait(false))
                {
                    allOk = false;
                    await stop.CancelAsync().ConfigureAwait(false);
                }
            }).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            allOk = false;
        }

        return allOk;
    }

    private async Task<bool> DownloadWithRetriesAsync(int index, CancellationToken ct)
    {
        PackageFile file = _files[index];
        string escaped = Uri.EscapeDataString(file.FileName);
        for (int attempt = 0; attempt <= _retries; attempt++)
        {
            ct.ThrowIfCancellationRequested();
            IRemoteServices remote = _package.Remote ?? throw new InvalidOperationException("The package has no content server.");
            string url = attempt % 2 == 0 ? remote.GetRemoteMainURL(escaped) : remote.GetRemoteFallbackURL(escaped);
            _events.Enqueue((file.FileName, file.Size, null));
            try
            {
                await FetchOnceAsync(index, file, url, ct).ConfigureAwait(false);
                Volatile.Write(ref _fileBytes[index], file.Size);
                Interlocked.Increment(ref _doneCount);
                return true;
            }
            catch (OperationCanceledException) when (ct.IsCancellationRequested)
            {
                Volatile.Write(ref _fileBytes[index], 0);
                throw;
            }
            catch (Exception ex)
            {
                // A failed try's bytes are not done bytes: the figures must not read 100% under a failure.
                Volatile.Write(ref _fileBytes[index], 0);
                string error = ex is OperationCanceledException ? $"no data for {_timeoutSeconds} s" : ex.Message;
                _events.Enqueue((file.FileName, file.Size, error));
                if (attempt == _retries && Error.Length == 0)
                {
                    Error = $"{file.FileName}: {error}";
                }
            }
        }

        return false;
    }

    private async Task FetchOnceAsync(int index, PackageFile file, string url, CancellationToken ct)
    {
        string final = PackageNames.ResolveUnder(_package.FilesFolder, file.FileName);
        string temp = PackageNames.ResolveUnder(_package.TempFolder, file.FileName + ".part");

        await using var output = new FileStream(temp, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.Asynchronous);
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        await TransferAsync(index, file, url, output, hash, ct).ConfigureAwait(false);
        await output.DisposeAsync().ConfigureAwait(false);
        File.Move(temp, final, overwrite: true);
    }

    private async Task TransferAsync(int index, PackageFile file, string url, FileStream output, IncrementalHash hash, CancellationToken ct)
    {
        var idleTime = TimeSpan.FromSeconds(_timeoutSeconds);
        long have = output.Length <= file.Size ? output.Length : 0;
        if (have > 0)
        {
            // Resume: the bytes already on disk are hashed again, never trusted.
            using var idle = CancellationTokenSource.CreateLinkedTokenSource(ct);
            idle.CancelAfter(idleTime);
            await HashPrefixAsync(output, have, hash, idle.Token).ConfigureAwait(false);
        }

        Volatile.Write(ref _fileBytes[index], have);
        if (have < file.Size)
        {
            PackageLibrary library = _package.Library;
            have = await FileTransfer.ResumeAsync(
                library.Http,
                url,
                output,
                have,
                file.Size,
                hash,
                restarted: () => hash.GetHashAndReset(),
                onLength: n => Volatile.Write(ref _fileBytes[index], n),
                idleTime,
                library.TransferBound,
                ct).ConfigureAwait(false);
        }

        if (have != file.Size)
        {
            // The part stays for the next try to resume.
            throw new IOException($"{file.FileName} ended after {have} of {file.Size} bytes.");
        }

        if (PackageManifest.Hex(hash.GetHashAndReset()) != file.Hash)
        {
            output.SetLength(0);
            throw new InvalidDataException($"{file.FileName} does not match the hash its manifest lists.");
        }

        // No flush to disk: the rename keeps a cut download out of the cache, and a file that power
        // loss leaves short or damaged fails the size check at start or the hash check at read.
    }

    // Only a resumed file needs a buffer of its own: the transfer brings its own for the rest.
    private static async Task HashPrefixAsync(FileStream output, long length, IncrementalHash hash, CancellationToken ct)
    {
        byte[] buffer = ArrayPool<byte>.Shared.Rent(64 * 1024);
        try
        {
            output.Position = 0;
            long left = length;
            while (left > 0)
            {
                int n = await output.ReadAsync(buffer.AsMemory(0, (int)System.Math.Min(buffer.Length, left)), ct).ConfigureAwait(false);
                if (n == 0)
                {
                    break;
                }

                hash.AppendData(buffer, 0, n);
                left -= n;
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }
}
