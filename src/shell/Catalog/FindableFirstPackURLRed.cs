using System.Text.Json;
using Zezirevu.Engine;

namespace Zezirevu.Shell.Catalog;

/// <summary>
/// Redirects the library's bundle locations that the app ships (listed in
/// "FindableCache/FindableCache.json" under the library's runtime path) to that shipped folder.
/// </summary>
public sealed class FindableFirstPackURLRed : Component
{
    /// <summary>Primary keys of the bundles shipped with the app.</summary>
    public List<string> m_BundleCacheList = [];

    private IContentCatalogLibrary? _library;

    /// <summary>Prefix of the cache-list address.</summary>
    public string WWWProtoHead => string.Empty;

    /// <summary>The library to redirect; the shell's own when not set.</summary>
    public IContentCatalogLibrary Library
    {
        get => _library ?? ContentCatalogs.Library;
        set => _library = value;
    }

    /// <summary>Names the object "FindableLoadURLRedTool" and keeps it across scene loads.</summary>
    protected override void Awake()
    {
        GameObject.Name = "FindableLoadURLRedTool";
        GameObject.DontDestroyOnLoad(GameObject);
    }

    /// <summary>
    /// Reads the shipped cache list and installs the redirect after any transform already
    /// installed. A failed request logs "首包连接失败!" and installs nothing; a list that is not a
    /// JSON array of texts raises.
    /// </summary>
    public async Task RegisterRed()
    {
        IContentCatalogLibrary library = Library;
        string url = WWWProtoHead + library.RuntimePath + "/FindableCache/FindableCache.json";
        using WebRequest request = WebRequest.IsWebAddress(url) ? WebRequest.Get(url) : WebRequest.GetLocalFile(url);
        await request.SendWebRequest();
        if (!string.IsNullOrEmpty(request.Error))
        {
            ConsoleLog.Error("首包连接失败!");
            return;
        }

        m_BundleCacheList = JsonSerializer.Deserialize<List<string>>(request.Text)
            ?? throw new JsonException("The shipped cache list is not a JSON array of texts.");

        // The earlier transform keeps its say for every location this one does not redirect.
        Func<ResourceLocation, string>? earlier = library.InternalIdTransform;
        library.InternalIdTransform = location =>
        {
            string prior = earlier?.Invoke(location) ?? location.InternalId;
            string mine = InternalIdTransformFunc(location);
            return ReferenceEquals(mine, location.InternalId) ? prior : mine;
        };
    }

    /// <summary>
    /// The shipped copy's path for a listed bundle location, else the location's internal id. Only
    /// a plain file name is ever appended to the shipped folder.
    /// </summary>
    public string InternalIdTransformFunc(ResourceLocation location)
    {
        ArgumentNullException.ThrowIfNull(location);
        if (location.Data is not BundleRequestOptions || !m_BundleCacheList.Contains(location.PrimaryKey))
        {
            return location.InternalId;
        }

        string name = location.PrimaryKey[(location.PrimaryKey.LastIndexOf('/') + 1)..];
        if (name.Length == 0 || name is "." or ".." || name.IndexOfAny(['\\', ':']) >= 0 || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
        {
            return location.InternalId;
        }

        return Library.RuntimePath + "/FindableCache/" + name;
    }
}
