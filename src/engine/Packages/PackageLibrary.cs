namespace Zezirevu.Engine.Packages;

/// <summary>
/// One asset-package library: its folders, its HTTP client, its transfer bound and its packages by
/// name. The app has one (<see cref="Current"/>, behind the static <see cref="AssetPackages"/>);
/// a test makes its own over its own folders. Set the folders before a package is initialised.
/// Main thread only.
/// </summary>
public sealed class PackageLibrary
{
    private static PackageLibrary? s_current;

    // Ordinal names: "DefaultPackage" and "defaultpackage" are two packages, as on the server.
    private readonly Dictionary<string, ResourcePackage> _packages = new(StringComparer.Ordinal);

    /// <summary>The library the static facade <see cref="AssetPackages"/> uses; a default library until one is set.</summary>
    public static PackageLibrary Current
    {
        get => s_current ??= new PackageLibrary();
        set => s_current = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>True after <see cref="Initialize"/>.</summary>
    public bool Initialized { get; private set; }

    /// <summary>Folder under which each package keeps its downloaded files (one sub-folder per package).</summary>
    public string CacheRoot { get; set; } =
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Zezirevu", "Packages");

    /// <summary>Folder of the package copies shipped with the app (one sub-folder per package).</summary>
    public string BuildinRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, "StreamingAssets", "Packages");

    /// <summary>The HTTP client of every package request: the app's one client (<see cref="WebRequest.SharedClient"/>) unless set.</summary>
    public HttpClient Http { get; set; } = WebRequest.SharedClient;

    /// <summary>How slow a file transfer may be before it fails (the idle time-out aside).</summary>
    public TransferBound TransferBound { get; set; } = TransferBound.Default;

    /// <summary>The package returned by <see cref="AssetPackages.GetPackage"/> without a name.</summary>
    public ResourcePackage? DefaultPackage { get; private set; }

    /// <summary>Makes the library ready; a second call does nothing.</summary>
    public void Initialize() => Initialized = true;

    /// <summary>Creates the package <paramref name="packageName"/>; throws when it exists or the library is not initialised.</summary>
    public ResourcePackage CreatePackage(string packageName)
    {
        if (!Initialized)
        {
            throw new InvalidOperationException("The asset-package library is not initialised.");
        }

        if (!PackageNames.IsSafe(packageName))
        {
            throw new ArgumentException($"Package name is not a safe name: \"{packageName}\"", nameof(packageName));
        }

        if (_packages.ContainsKey(packageName))
        {
            throw new InvalidOperationException($"Package \"{packageName}\" already exists.");
        }

        var package = new ResourcePackage(this, packageName);
        _packages.Add(packageName, package);
        return package;
    }

    /// <summary>The package named <paramref name="packageName"/>, or null.</summary>
    public ResourcePackage? TryGetPackage(string packageName) => _packages.GetValueOrDefault(packageName);

    /// <summary>The package named <paramref name="packageName"/>; throws when there is none.</summary>
    public ResourcePackage GetPackage(string packageName) =>
        TryGetPackage(packageName) ?? throw new InvalidOperationException($"Package \"{packageName}\" does not exist.");

    /// <summary>Makes <paramref name="package"/> the default package.</summary>
    public void SetDefaultPackage(ResourcePackage package) => DefaultPackage = package;

    /// <summary>Forgets every package and the initialisation.</summary>
    public void Destroy()
    {
        _packages.Clear();
        DefaultPackage = null;
        Initialized = false;
    }
}
