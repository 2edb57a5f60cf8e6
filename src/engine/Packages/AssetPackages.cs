namespace Zezirevu.Engine.Packages;

/// <summary>
/// The asset-package library's entry: settings, and the packages by name. Packages and settings
/// are process-wide; set the folders before a package is initialised. Main thread only.
/// </summary>
public static class AssetPackages
{
    private static readonly Dictionary<string, ResourcePackage> Packages = new(StringComparer.Ordinal);
    private static HttpClient? _http;

    /// <summary>True after <see cref="Initialize"/>.</summary>
    public static bool Initialized { get; private set; }

    /// <summary>Folder under which each package keeps its downloaded files (one sub-folder per package).</summary>
    public static string CacheRoot { get; set; } =
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Zezirevu", "Packages");

    /// <summary>Folder of the package copies shipped with the app (one sub-folder per package).</summary>
    public static string BuildinRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, "StreamingAssets", "Packages");

    /// <summary>The HTTP client of every package request; a shared client unless set.</summary>
    public static HttpClient Http
    {
        get => _http ??= new HttpClient { Timeout = Timeout.InfiniteTimeSpan };
        set => _http = value;
    }

    /// <summary>The package returned by <see cref="GetPackage"/> without a name.</summary>
    public static ResourcePackage? DefaultPackage { get; private set; }

    /// <summary>Makes the library ready; a second call does nothing.</summary>
    public static void Initialize() => Initialized = true;

    /// <summary>Creates the package <paramref name="packageName"/>; throws when it exists or the library is not initialised.</summary>
    public static ResourcePackage CreatePackage(string packageName)
    {
        if (!Initialized)
        {
            throw new InvalidOperationException("The asset-package library is not initialised.");
        }

        if (!PackageNames.IsSafe(packageName))
        {
            throw new ArgumentException($"Package name is not a safe name: \"{packageName}\"", nameof(packageName));
        }

        if (Packages.ContainsKey(packageName))
        {
            throw new InvalidOperationException($"Package \"{packageName}\" already exists.");
        }

        var package = new ResourcePackage(packageName);
        Packages.Add(packageName, package);
        return package;
    }

    /// <summary>The package named <paramref name="packageName"/>, or null.</summary>
    public static ResourcePackage? TryGetPackage(string packageName) => Packages.GetValueOrDefault(packageName);

    /// <summary>The package named <paramref name="packageName"/>; throws when there is none.</summary>
    public static ResourcePackage GetPackage(string packageName) =>
        TryGetPackage(packageName) ?? throw new InvalidOperationException($"Package \"{packageName}\" does not exist.");

    /// <summary>Makes <paramref name="package"/> the default package.</summary>
    public static void SetDefaultPackage(ResourcePackage package) => DefaultPackage = package;

    /// <summary>Forgets every package and the initialisation (for a fresh start in tests).</summary>
    public static void Destroy()
    {
        Packages.Clear();
        DefaultPackage = null;
        Initialized = false;
    }
}
