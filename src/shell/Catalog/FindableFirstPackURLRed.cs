using System.Text.Json;
using Zezirevu.Engine;
using Zezirevu.Shell.Update.Packages;

namespace Zezirevu.Shell.Catalog;

/// <summary>
/// Redirects the catalog library's bundle locations that ship with the app (listed in
/// "FindableCache/FindableCache.json" under the library's runtime path) to that shipped folder.
/// The transform installed before it keeps answering every location it does not redirect, and a
/// redirect only ever names a plain file in the shipped folder. Main thread only.
/// </summary>
public sealed class FindableFirstPackURLRed : Component
{
    private Func<IResourceLocation, string>? _previous;

    /// <summary>Primary keys of the bundles shipped with the app.</summary>
    public List<string> m_BundleCacheList = [];

    /// <summary>Prefix of the cache-list address.</summary>
    public static string WWWProtoHead => string.Empty;

    /// <inheritdoc />
    protected override void Awake()
    {
        GameObject.Name = "FindableLoadURLRedTool";
        GameObject.DontDestroyOnLoad(GameObject);
    }

    /// <summary>Reads the shipped cache list and installs the redirect; a failed read logs "首包连接失败!" and installs nothing.</summary>
    public async Task RegisterRed()
    {
        ICatalogLibrary library = CatalogEnvironment.RequireLibrary();
        string address = WWWProtoHead + library.RuntimePath + "/FindableCache/FindableCache.json";
        string? body = await ReadAsync(address).ConfigureAwait(true);
        if (body is null)
        {
            ConsoleLog.Error("首包连接失败!");
            return;
        }

        // A body that is not an array of texts throws here and installs nothing.
        m_BundleCacheList = JsonSerializer.Deserialize<List<string>>(body) ?? throw new JsonException("FindableCache.json is null.");
        _previous = library.InternalIdTransformFunc;
        library.InternalIdTransformFunc = InternalIdTransformFunc;
    }

    /// <summary>The shipped copy's address for a listed bundle location, else what the earlier transform (or the location) says.</summary>
    public string InternalIdTransformFunc(IResourceLocation location)
    {
        ArgumentNullException.ThrowIfNull(location);
        if (location.Data is BundleRequestOptions && m_BundleCacheList.Contains(location.PrimaryKey))
        {
            string name = location.PrimaryKey[(location.PrimaryKey.LastIndexOf('/') + 1)..];
            if (PackageNames.IsSafe(name))
            {
                return CatalogEnvironment.RequireLibrary().RuntimePath + "/FindableCache/" + name;
            }
        }

        return _previous is null ? location.InternalId : _previous(location);
    }

    private static async Task<string?> ReadAsync(string address)
    {
        if (Uri.TryCreate(address, UriKind.Absolute, out Uri? uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
        {
            HttpBody body = await PackageHttp.GetAsync(AssetPackages.Http, address, 60).ConfigureAwait(true);
            return body.Succeeded ? System.Text.Encoding.UTF8.GetString(body.Body) : null;
        }

        try
        {
            return await File.ReadAllTextAsync(address).ConfigureAwait(true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }
}
