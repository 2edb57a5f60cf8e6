using Zezirevu.Engine;

namespace Zezirevu.Shell.Catalog;

/// <summary>Outcome of a content-catalog operation.</summary>
public enum CatalogOperationStatus
{
    /// <summary>Not done yet.</summary>
    None,
    /// <summary>Done; a result, where there is one, is set.</summary>
    Succeeded,
    /// <summary>Done, with the library's failure text; a failed operation counts as done.</summary>
    Failed,
}

/// <summary>
/// A handle on a content-catalog operation: awaitable on the main thread, done once it succeeds
/// or fails. Whoever reads its outcome releases it.
/// </summary>
public class CatalogOperation : EngineOperation
{
    /// <summary>Succeeded or failed once done; <see cref="CatalogOperationStatus.None"/> before.</summary>
    public CatalogOperationStatus Status { get; private set; }

    /// <summary>The library's text of the failure, else null.</summary>
    public string? OperationException { get; private set; }

    /// <summary>Bytes downloaded so far, for operations that download.</summary>
    public long DownloadedBytes { get; set; }

    /// <summary>True once <see cref="Release"/> has run.</summary>
    public bool IsReleased { get; private set; }

    /// <summary>Ends the operation successfully. Main thread only.</summary>
    public void Succeed()
    {
        Status = CatalogOperationStatus.Succeeded;
        Complete();
    }

    /// <summary>Ends the operation with a failure text. Main thread only.</summary>
    public void Fail(string error)
    {
        Status = CatalogOperationStatus.Failed;
        OperationException = error;
        Complete();
    }

    /// <summary>Gives the handle back to the library.</summary>
    public void Release() => IsReleased = true;
}

/// <summary>A catalog operation with a result, available once it has succeeded.</summary>
public sealed class CatalogOperation<T> : CatalogOperation
{
    /// <summary>The value given to <see cref="Succeed(T)"/>; the type's default before that and after a failure.</summary>
    public T Result { get; private set; } = default!;

    /// <summary>Stores the result and ends the operation successfully. Main thread only.</summary>
    public void Succeed(T result)
    {
        Result = result;
        Succeed();
    }
}

/// <summary>The request options a bundle location carries.</summary>
public class BundleRequestOptions
{
    /// <summary>The bundle's hash as the catalog gives it; the shell does not read it.</summary>
    public string? Hash { get; set; }

    /// <summary>The bundle's CRC as the catalog gives it (0 when absent); the shell does not check it.</summary>
    public uint Crc { get; set; }
}

/// <summary>One loadable location of the library.</summary>
/// <param name="PrimaryKey">The location's primary key, e.g. "bundles/ui_main.bundle".</param>
/// <param name="InternalId">The address the library would load it from.</param>
/// <param name="Data">What the location carries; bundle request options for bundles.</param>
public sealed record ResourceLocation(string PrimaryKey, string InternalId, object? Data);

/// <summary>A catalog the library has loaded, with the keys it can resolve, in its order.</summary>
/// <param name="LocatorId">The catalog's id.</param>
/// <param name="Keys">Its keys.</param>
public sealed record ResourceLocator(string LocatorId, IReadOnlyList<object> Keys);

/// <summary>
/// The content-catalog library the catalog pipeline drives. Operations complete on the main
/// thread; failures are reported through the handle, never thrown.
/// </summary>
public interface IContentCatalogLibrary
{
    /// <summary>The fixed id of the main content catalog.</summary>
    string MainCatalogId { get; }

    /// <summary>Name of the folder, under the persistent data folder, that holds the downloaded catalogs.</summary>
    string CatalogCacheFolderName { get; }

    /// <summary>The folder the library's shipped content is read from.</summary>
    string RuntimePath { get; }

    /// <summary>Asked for the address of every location the library loads; null loads the internal id.</summary>
    Func<ResourceLocation, string>? InternalIdTransform { get; set; }

    /// <summary>Readies the library. Completes even when that fails: the failure is only in the handle, and the update check does not look at it.</summary>
    CatalogOperation Initialize();

    /// <summary>On success, the ids of the catalogs that changed.</summary>
    CatalogOperation<IReadOnlyList<string>> CheckForCatalogUpdates(bool autoReleaseHandle);

    /// <summary>On success, the locators of the updated catalogs.</summary>
    CatalogOperation<IReadOnlyList<ResourceLocator>> UpdateCatalogs(IReadOnlyList<string> catalogIds, bool autoReleaseHandle);

    /// <summary>On success, the bytes still to download for the keys.</summary>
    CatalogOperation<long> GetDownloadSize(IReadOnlyList<object> keys);

    /// <summary>Downloads what a label depends on; <see cref="CatalogOperation.DownloadedBytes"/> tells the progress.</summary>
    CatalogOperation DownloadDependencies(object label, bool autoReleaseHandle);
}
