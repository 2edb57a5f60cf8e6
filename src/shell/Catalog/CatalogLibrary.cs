namespace Zezirevu.Shell.Catalog;

/// <summary>Outcome of a catalog operation.</summary>
public enum CatalogStatus
{
    /// <summary>Still running.</summary>
    None,

    /// <summary>Finished well.</summary>
    Succeeded,

    /// <summary>Finished with a failure (a failed operation counts as done).</summary>
    Failed,
}

/// <summary>A running operation of the content-catalog library. Main thread only.</summary>
public interface ICatalogHandle
{
    /// <summary>True once the operation finished, well or not.</summary>
    bool IsDone { get; }

    /// <summary>The outcome.</summary>
    CatalogStatus Status { get; }

    /// <summary>The failure's text, when it failed.</summary>
    string? OperationException { get; }

    /// <summary>Completes when the operation finishes; awaiting it resumes on the caller's context.</summary>
    Task Task { get; }

    /// <summary>Lets the library free what the operation holds.</summary>
    void Release();
}

/// <summary>An operation with a result.</summary>
public interface ICatalogHandle<out T> : ICatalogHandle
{
    /// <summary>The result, once succeeded.</summary>
    T Result { get; }
}

/// <summary>A dependency download, with the bytes received so far.</summary>
public interface ICatalogDownloadHandle : ICatalogHandle
{
    /// <summary>Bytes downloaded so far.</summary>
    long DownloadedBytes { get; }
}

/// <summary>A catalog's locator: the keys it can resolve.</summary>
public interface IResourceLocator
{
    /// <summary>The keys, in the catalog's order.</summary>
    IReadOnlyList<object> Keys { get; }
}

/// <summary>Where a resource is loaded from.</summary>
public interface IResourceLocation
{
    /// <summary>The location's data, for a bundle its request options.</summary>
    object? Data { get; }

    /// <summary>The location's primary key.</summary>
    string PrimaryKey { get; }

    /// <summary>The address the library would load from.</summary>
    string InternalId { get; }
}

/// <summary>The data of a bundle location.</summary>
public class BundleRequestOptions
{
}

/// <summary>
/// The engine's content-catalog library as the catalog pipeline uses it: every operation returns a
/// handle that finishes later on the main thread. Main thread only.
/// </summary>
public interface ICatalogLibrary
{
    /// <summary>The id of the main content catalog.</summary>
    string MainCatalogId { get; }

    /// <summary>Name of the folder, under the persistent data folder, of the downloaded catalogs.</summary>
    string CatalogCacheFolderName { get; }

    /// <summary>The folder (or address) the library's shipped content is read from.</summary>
    string RuntimePath { get; }

    /// <summary>The installed location-to-address transform, or none.</summary>
    Func<IResourceLocation, string>? InternalIdTransformFunc { get; set; }

    /// <summary>Gets the library ready.</summary>
    ICatalogHandle InitializeAsync();

    /// <summary>Ids of the catalogs that changed on the server.</summary>
    ICatalogHandle<IReadOnlyList<string>> CheckForCatalogUpdates(bool autoReleaseHandle);

    /// <summary>Updates <paramref name="catalogs"/>; the result is their locators.</summary>
    ICatalogHandle<IReadOnlyList<IResourceLocator>> UpdateCatalogs(IEnumerable<string> catalogs, bool autoReleaseHandle);

    /// <summary>Bytes still to download for <paramref name="keys"/>.</summary>
    ICatalogHandle<long> GetDownloadSizeAsync(IEnumerable<object> keys);

    /// <summary>Downloads the dependencies of <paramref name="key"/>.</summary>
    ICatalogDownloadHandle DownloadDependenciesAsync(object key, bool autoReleaseHandle);
}
