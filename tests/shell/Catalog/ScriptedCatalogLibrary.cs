/*
 * Plays the part of a content-catalog library without any network. Each operation method logs its
 * call in Calls, puts a new handle in Handles, settles its scripted answer at once and returns the
 * handle still pending. A zero-length EngineTime delay completes the handle later, so nothing
 * finishes until the engine runs frames. Scripts must therefore be queued before the call that
 * consumes them, while Completed handlers can still be attached after it returns.
 */
using Zezirevu.Engine;
using Zezirevu.Shell.Catalog;

namespace Zezirevu.Tests.Shell.Catalog;

/// <summary>
/// A content-catalog library that answers from scripts, each operation on the next frame, and
/// records the calls it gets. A null script entry fails that operation.
/// </summary>
public sealed class ScriptedCatalogLibrary : IContentCatalogLibrary
{
    public const string Main = "main";

    public string MainCatalogId => Main;

    public string CatalogCacheFolderName { get; set; } = "com.catalogs";

    public string RuntimePath { get; set; } = "/runtime";

    public Func<ResourceLocation, string>? InternalIdTransform { get; set; }

    /// <summary>Changed catalog ids per check; an empty queue answers "nothing changed".</summary>
    public Queue<string[]?> Checks { get; } = new();

    /// <summary>Bytes to download per size query.</summary>
    public Queue<long?> Sizes { get; } = new();

    /// <summary>Keys each updated catalog yields.</summary>
    public int KeysPerCatalog { get; set; } = 2;

    /// <summary>Per download: the bytes done seen on each frame before it ends, and whether it fails.</summary>
    public Queue<(long[] Progress, bool Fail)> Downloads { get; } = new();

    /// <summary>
    /// One line per operation in call order, such as "size 4" or "update a,b", so a test can
    /// compare the whole sequence.
    /// </summary>
    public List<string> Calls { get; } = [];

    public List<CatalogOperation> Handles { get; } = [];

    public CatalogOperation Initialize()
    {
        Calls.Add("init");
        var op = Track(new CatalogOperation());
        Next(op.Succeed);
        return op;
    }

    public CatalogOperation<IReadOnlyList<string>> CheckForCatalogUpdates(bool autoReleaseHandle)
    {
        Calls.Add("check");
        var op = Track(new CatalogOperation<IReadOnlyList<string>>());
        // Dequeued at the call, not at completion, so overlapping checks take their entries in
        // call order. An empty queue gives an empty array, which succeeds; a queued null fails
        // with "offline".
        string[]? ids = Checks.Count > 0 ? Checks.Dequeue() : [];
        Next(() => Finish(op, ids, "offline"));
        return op;
    }

    public CatalogOperation<IReadOnlyList<ResourceLocator>> UpdateCatalogs(IReadOnlyList<string> catalogIds, bool autoReleaseHandle)
    {
        Calls.Add("update " + string.Join(",", catalogIds));
        var op = Track(new CatalogOperation<IReadOnlyList<ResourceLocator>>());
        // With KeysPerCatalog at 2, catalog "a" yields the keys "a/0" and "a/1". ToArray builds
        // them now, so a later change of KeysPerCatalog doesn't alter a pending update.
        ResourceLocator[] locators = catalogIds
            .Select(id => new ResourceLocator(id, Enumerable.Range(0, KeysPerCatalog).Select(k => (object)(id + "/" + k)).ToArray()))
            .ToArray();
        Next(() => op.Succeed(locators));
        return op;
    }

    public CatalogOperation<long> GetDownloadSize(IReadOnlyList<object> keys)
    {
        Calls.Add("size " + keys.Count);
        var op = Track(new CatalogOperation<long>());
        long? size = Sizes.Count > 0 ? Sizes.Dequeue() : 0;
        Next(() => Finish(op, size, "no size"));
        return op;
    }

    public CatalogOperation DownloadDependencies(object label, bool autoReleaseHandle)
    {
        Calls.Add("download " + label);
        var op = Track(new CatalogOperation());
        (long[] progress, bool fail) = Downloads.Count > 0 ? Downloads.Dequeue() : ([], false);
        Step(op, progress, 0, fail);
        return op;
    }

    /// <summary>
    /// Chains one delay per progress entry and a last one for the outcome. Progress [10, 30] sets
    /// 10, then 30, then ends the operation on the third delay; an empty array ends it on the
    /// first.
    /// </summary>
    private static void Step(CatalogOperation op, long[] progress, int i, bool fail) =>
        EngineTime.Delay(0).Completed += _ =>
        {
            if (i < progress.Length)
            {
                op.DownloadedBytes = progress[i];
                Step(op, progress, i + 1, fail);
            }
            else if (fail)
            {
                op.Fail("disk full");
            }
            else
            {
                op.Succeed();
            }
        };

    private static void Finish<T>(CatalogOperation<T> op, T? value, string error)
    {
        if (value is null)
        {
            op.Fail(error);
        }
        else
        {
            op.Succeed(value);
        }
    }

    /// <summary>
    /// Needed beside the generic overload because there an unconstrained T? with T = long is plain
    /// long, which cannot carry the null that means failure.
    /// </summary>
    private static void Finish(CatalogOperation<long> op, long? value, string error)
    {
        if (value is null)
        {
            op.Fail(error);
        }
        else
        {
            op.Succeed(value.Value);
        }
    }

    private static void Next(Action action) => EngineTime.Delay(0).Completed += _ => action();

    private T Track<T>(T op)
        where T : CatalogOperation
    {
        Handles.Add(op);
        return op;
    }
}
