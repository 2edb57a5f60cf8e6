/*
 * Plays a content-catalog library whose answers a test sets up in advance. Init, check, update and
 * size calls go through Make, which records the call and posts the handle's completion to the
 * caller's synchronization context, so the handle is not done until that context runs the post.
 * Downloads bypass Make and advance whenever their byte count is read. Handles add to the owner's
 * release count, which a test can compare with the created count.
 */
using Zezirevu.Shell.Catalog;

namespace Zezirevu.Tests.Update.Catalog;

/// <summary>
/// A content-catalog library that follows a script: each operation finishes on the next turn of
/// the main thread with the scripted result, or fails once when told to. Calls are recorded.
/// </summary>
public sealed class ScriptedCatalogs : ICatalogLibrary
{
    public List<string> Calls { get; } = [];

    /// <summary>Results of successive catalog checks; the last one repeats.</summary>
    public List<IReadOnlyList<string>> CheckResults { get; } = [[]];

    public int KeysPerLocator { get; set; } = 2;

    /// <summary>Results of successive size queries; the last one repeats.</summary>
    public List<long> Sizes { get; } = [0];

    /// <summary>
    /// Replaces the whole size script with one value, which then repeats for later queries.
    /// </summary>
    public long Size
    {
        set
        {
            Sizes.Clear();
            Sizes.Add(value);
        }
    }

    /// <summary>Bytes the download reports at each poll; done after the last.</summary>
    public long[] DownloadSteps { get; set; } = [0];

    /// <summary>Operations ("check", "update", "size", "download") that fail the next time they run.</summary>
    public HashSet<string> FailOnce { get; } = [];

    public bool ThrowOnSize { get; set; }

    public int Released { get; private set; }

    public int Created { get; private set; }

    public string MainCatalogId => "AddressablesMainContentCatalog";

    public string CatalogCacheFolderName { get; set; } = "com.catalogs";

    public string RuntimePath { get; set; } = "/app/runtime";

    public Func<IResourceLocation, string>? InternalIdTransformFunc { get; set; }

    public ICatalogHandle InitializeAsync() => Make<object?>("init", null);

    public ICatalogHandle<IReadOnlyList<string>> CheckForCatalogUpdates(bool autoReleaseHandle)
    {
        // Earlier checks are counted before Make records this one. With two results, calls 1, 2
        // and 3 read indexes 0, 1 and 1; an emptied CheckResults would give index -1 and throw.
        int n = Calls.Count(c => c == "check");
        return Make("check", CheckResults[System.Math.Min(n, CheckResults.Count - 1)]);
    }

    /// <summary>
    /// Makes one locator per catalog id; with KeysPerLocator at 2, the id "main" gives the keys
    /// main0 and main1.
    /// </summary>
    public ICatalogHandle<IReadOnlyList<IResourceLocator>> UpdateCatalogs(IEnumerable<string> catalogs, bool autoReleaseHandle) =>
        Make<IReadOnlyList<IResourceLocator>>("update", [.. catalogs.Select(id => new Locator([.. Enumerable.Range(0, KeysPerLocator).Select(k => (object)(id + k))]))]);

    public ICatalogHandle<long> GetDownloadSizeAsync(IEnumerable<object> keys)
    {
        // Throws before anything is recorded, so Calls and Created stay unchanged, whereas "size"
        // in FailOnce still returns a handle, which ends as Failed.
        if (ThrowOnSize)
        {
            throw new InvalidOperationException("size query exploded");
        }

        int n = Calls.Count(c => c == "size");
        return Make("size", Sizes[System.Math.Min(n, Sizes.Count - 1)]);
    }

    public ICatalogDownloadHandle DownloadDependenciesAsync(object key, bool autoReleaseHandle)
    {
        Calls.Add("download " + key);
        Created++;
        return new DownloadHandle(this, DownloadSteps, Fails("download"));
    }

    /// <summary>
    /// Remove is true only when the name was present, so asking also uses up the failure.
    /// </summary>
    private bool Fails(string op) => FailOnce.Remove(op);

    private Handle<T> Make<T>(string op, T result)
    {
        Calls.Add(op);
        Created++;
        var handle = new Handle<T>(this, result, Fails(op));
        SynchronizationContext? main = SynchronizationContext.Current ?? throw new InvalidOperationException("Call from the main thread.");
        main.Post(_ => handle.Finish(), null);
        return handle;
    }

    private sealed record Locator(IReadOnlyList<object> Keys) : IResourceLocator;

    private sealed class Handle<T>(ScriptedCatalogs owner, T result, bool fail) : ICatalogHandle<T>
    {
        private readonly TaskCompletionSource _done = new();

        public bool IsDone { get; private set; }

        public CatalogStatus Status { get; private set; }

        public string? OperationException { get; private set; }

        public Task Task => _done.Task;

        public T Result => result;

        public void Finish()
        {
            IsDone = true;
            Status = fail ? CatalogStatus.Failed : CatalogStatus.Succeeded;
            OperationException = fail ? "scripted failure" : null;
            // Set last, so code resumed by the task sees the final status. The task succeeds even
            // for a scripted failure, which shows only in Status and OperationException.
            _done.SetResult();
        }

        public void Release() => owner.Released++;
    }

    private sealed class DownloadHandle(ScriptedCatalogs owner, long[] steps, bool fail) : ICatalogDownloadHandle
    {
        private int _reads;

        public bool IsDone => _reads >= steps.Length;

        public CatalogStatus Status => !IsDone ? CatalogStatus.None : fail ? CatalogStatus.Failed : CatalogStatus.Succeeded;

        public string? OperationException => fail ? "scripted failure" : null;

        /// <summary>
        /// Each read takes the next step and moves IsDone along. With two steps the second read
        /// finishes the download and a third would be out of range, so a poll must check IsDone
        /// first and read once.
        /// </summary>
        public long DownloadedBytes => steps[_reads++];

        public Task Task => Task.CompletedTask;

        public void Release() => owner.Released++;
    }
}

/// <summary>A location for the redirect tests.</summary>
public sealed record Location(object? Data, string PrimaryKey, string InternalId) : IResourceLocation;
