using System.Security.Cryptography;
using Zezirevu.Engine;
using Zezirevu.Engine.Packages;
using Zezirevu.Shell;
using Zezirevu.Shell.Update;

namespace Zezirevu.Packager;

/// <summary>What goes into a content tree.</summary>
public sealed class ContentTreeOptions
{
    /// <summary>Folder the tree is written to (the content server's root).</summary>
    public required string OutputFolder { get; init; }

    /// <summary>The server's base address, ending in "/": the version file's roots are absolute addresses under it.</summary>
    public required string BaseUrl { get; init; }

    /// <summary>The server root folder under "/7391/".</summary>
    public string ServerRoot { get; init; } = ContentLayout.AppServerRoot;

    /// <summary>App versions the server accepts.</summary>
    public IReadOnlyList<string> ClientVersions { get; init; } = ["1.0.0"];

    /// <summary>The package's version.</summary>
    public string PackageVersion { get; init; } = "1";

    /// <summary>Folder of the package under "Android/" for the main server (default: "v" + version).</summary>
    public string? PackageFolder { get; init; }

    /// <summary>Folder of the package under "Android/" for the fallback server (default: the main one).</summary>
    public string? FallbackFolder { get; init; }

    /// <summary>The package's files.</summary>
    public IReadOnlyList<PackageInput> Files { get; init; } = [];

    /// <summary>The loading-background bundle, or null for none.</summary>
    public byte[]? LoadingBackgroundBundle { get; init; }
}

/// <summary>Where a built tree put things.</summary>
/// <param name="UrlRoot">The client's content-server root ("…/7391/").</param>
/// <param name="PackageRootFolder">Folder of the package's main root.</param>
/// <param name="Manifest">The package's manifest.</param>
public sealed record ContentTreeResult(string UrlRoot, string PackageRootFolder, PackageManifest Manifest);

/// <summary>
/// Writes a complete content tree: "/7391/{root}/Patch/GameVersion.json",
/// "/7391/{root}/Patch/Stowage/StowageVersion.json", the package under
/// "/7391/{root}/Patch/Stowage/Android/{folder}/" and the loading-background bundle with its
/// "Md5.json" under "/7391/{root}/AssetBundleBuild/Android/".
/// </summary>
public static class ContentTree
{
    /// <summary>Builds the tree of <paramref name="options"/>.</summary>
    /// <exception cref="ArgumentException">A root, folder or version is not a safe name, or the base address is not an http(s) folder address.</exception>
    public static ContentTreeResult Build(ContentTreeOptions options)
    {
        if (!Uri.TryCreate(options.BaseUrl, UriKind.Absolute, out Uri? baseUri) || (baseUri.Scheme != Uri.UriSchemeHttp && baseUri.Scheme != Uri.UriSchemeHttps) || !options.BaseUrl.EndsWith('/'))
        {
            throw new ArgumentException($"The base address must be an http or https address ending in '/': \"{options.BaseUrl}\"", nameof(options));
        }

        PackageBuilder.RequireSafe(options.ServerRoot, nameof(options.ServerRoot));
        PackageBuilder.RequireSafe(options.PackageFolder ?? "v" + options.PackageVersion, nameof(options.PackageFolder));
        if (options.FallbackFolder is not null)
        {
            PackageBuilder.RequireSafe(options.FallbackFolder, nameof(options.FallbackFolder));
        }

        string serverRoot = Path.Combine(options.OutputFolder, ContentLayout.RootFolder, options.ServerRoot);
        string stowage = Under(serverRoot, ContentLayout.StowagePath);
        Directory.CreateDirectory(stowage);

        WriteJson(Under(serverRoot, ContentLayout.GameVersionPath), new GameVersion { ClientVersion = [.. options.ClientVersions] });

        string folder = options.PackageFolder ?? "v" + options.PackageVersion;
        string fallback = options.FallbackFolder ?? folder;
        string urlRoot = options.BaseUrl + ContentLayout.RootFolder + "/";
        string rootUrl = urlRoot + options.ServerRoot + "/" + ContentLayout.StowagePath;
        var plat = (string f) => new RemoteVersionPlatInfo { Android = f, IOS = f, PC = f };
        WriteJson(Under(serverRoot, ContentLayout.RemoteVersionPath), new RemoteVersionInfo
        {
            RootUrl = rootUrl,
            Default = plat(folder),
            FallBack = plat(fallback),
        });

        string packageRoot = Under(stowage, ContentLayout.PackageFolderPath(folder));
        PackageManifest manifest = PackageBuilder.Build(packageRoot, ContentLayout.DefaultPackageName, options.PackageVersion, options.Files);
        if (fallback != folder)
        {
            PackageBuilder.Build(Under(stowage, ContentLayout.PackageFolderPath(fallback)), ContentLayout.DefaultPackageName, options.PackageVersion, options.Files);
        }

        if (options.LoadingBackgroundBundle is { } bundle)
        {
            string bg = Under(serverRoot, ContentLayout.BackgroundPath);
            Directory.CreateDirectory(bg);
            AtomicFile.WriteAllBytes(Path.Combine(bg, ContentLayout.BackgroundBundleFile), bundle);
            AtomicFile.WriteAllBytes(Path.Combine(bg, ContentLayout.BackgroundDigestFile), System.Text.Encoding.ASCII.GetBytes(Convert.ToHexStringLower(MD5.HashData(bundle))));
        }

        return new ContentTreeResult(urlRoot, packageRoot, manifest);
    }

    /// <summary>The folder or file at the layout's "/"-separated <paramref name="relative"/> path under <paramref name="folder"/>.</summary>
    public static string Under(string folder, string relative) =>
        Path.Combine([folder, .. relative.Split('/', StringSplitOptions.RemoveEmptyEntries)]);

    private static void WriteJson<T>(string path, T value) =>
        AtomicFile.WriteAllBytes(path, VersionFiles.Write(value));
}
