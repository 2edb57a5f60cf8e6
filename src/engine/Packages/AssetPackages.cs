namespace Zezirevu.Engine.Packages;

/// <summary>
/// The asset-package library's static entry: a thin facade over <see cref="PackageLibrary.Current"/>,
/// which owns the settings and the packages. Main thread only.
/// </summary>
public static class AssetPackages
{
    /// <summary>True after <see cref="Initialize"/>.</summary>
    public static bool Initialized => PackageLibrary.Current.Initialized;

    /// <summary>Folder under which each package keeps its downloaded files (one sub-folder per package).</summary>
    public static string CacheRoot
    {
        get => PackageLibrary.Current.CacheRoot;
        set => PackageLibrary.Current.CacheRoot = value;
    }

    /// <summary>Folder of the package copies shipped with the app (one sub-folder per package).</summary>
    public static string BuildinRoot
    {
        get => PackageLibrary.Current.BuildinRoot;
        set => PackageLibrary.Current.BuildinRoot = value;
    }

    /// <summary>The HTTP client of every package request.</summary>
    public static HttpClient Http
    {
        get => PackageLibrary.Current.Http;
        set => PackageLibrary.Current.Http = value;
    }

    /// <summary>The package returned by <see cref="GetPackage"/> without a name.</summary>
    public static ResourcePackage? DefaultPackage => PackageLibrary.Current.DefaultPackage;

    /// <summary>Makes the library ready; a second call does nothing.</summary>
    public static void Initialize() => PackageLibrary.Current.Initialize();

    /// <summary>Creates the package <paramref name="packageName"/>; throws when it exists or the library is not initialised.</summary>
    public static ResourcePackage CreatePackage(string packageName) => PackageLibrary.Current.CreatePackage(packageName);

    /// <summary>The package named <paramref name="packageName"/>, or null.</summary>
    public static ResourcePackage? TryGetPackage(string packageName) => PackageLibrary.Current.TryGetPackage(packageName);

    /// <summary>The package named <paramref name="packageName"/>; throws when there is none.</summary>
    public static ResourcePackage GetPackage(string packageName) => PackageLibrary.Current.GetPackage(packageName);

    /// <summary>Makes <paramref name="package"/> the default package.</summary>
    public static void SetDefaultPackage(ResourcePackage package) => PackageLibrary.Current.SetDefaultPackage(package);

    /// <summary>Forgets every package and the initialisation of the current library.</summary>
    public static void Destroy() => PackageLibrary.Current.Destroy();
}
