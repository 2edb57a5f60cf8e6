namespace Zezirevu.Engine.Packages;

/// <summary>
/// The content server's tree, in one table for the packager, the shell and the tests. Under the
/// content-server root ("…/" + <see cref="RootFolder"/> + "/") each server root folder R holds:
/// <list type="bullet">
/// <item>R/"Patch/GameVersion.json": the accepted app versions (<see cref="GameVersionPath"/>).</item>
/// <item>R/"Patch/Stowage/StowageVersion.json": the remote version file (<see cref="RemoteVersionPath"/>),
/// whose root address is R/"Patch/Stowage/" (<see cref="StowagePath"/>).</item>
/// <item>R/"Patch/Stowage/Android/{folder}/": a package root (<see cref="PackageLayout"/>).</item>
/// <item>R/"AssetBundleBuild/Android/": the loading-background bundle and its digest (<see cref="BackgroundPath"/>).</item>
/// </list>
/// The app ships its copy of the background bundle under the same "AssetBundleBuild/Android/" of
/// its shipped-assets folder, and keeps a downloaded one under "AssetBundleBuild/" of its data folder.
/// Paths here use "/" and are relative to a server root folder.
/// </summary>
public static class ContentLayout
{
    /// <summary>The tree's top folder; the content-server root ends with it and "/".</summary>
    public const string RootFolder = "7391";

    /// <summary>The server root folder when the preference names none.</summary>
    public const string DefaultServerRoot = "Release";

    /// <summary>The server root folder the app writes to its preferences at every start.</summary>
    public const string AppServerRoot = "Release_CBT_R";

    /// <summary>The platform folder of packages and of the background bundle.</summary>
    public const string PlatformFolder = "Android";

    /// <summary>Folder of the version files, with its separator.</summary>
    public const string PatchPath = "Patch/";

    /// <summary>File name of the accepted app versions.</summary>
    public const string GameVersionFile = "GameVersion.json";

    /// <summary>The accepted app versions file.</summary>
    public const string GameVersionPath = PatchPath + GameVersionFile;

    /// <summary>Folder of the package version file and the packages, with its separator.</summary>
    public const string StowagePath = PatchPath + "Stowage/";

    /// <summary>File name of the remote version file.</summary>
    public const string RemoteVersionFile = "StowageVersion.json";

    /// <summary>The remote version file.</summary>
    public const string RemoteVersionPath = StowagePath + RemoteVersionFile;

    /// <summary>Folder of the loading-background bundle (under a server root and in the app's folders).</summary>
    public const string BackgroundFolder = "AssetBundleBuild";

    /// <summary>Folder of the served and shipped background bundle, with its separator.</summary>
    public const string BackgroundPath = BackgroundFolder + "/" + PlatformFolder + "/";

    /// <summary>File name of the background bundle.</summary>
    public const string BackgroundBundleFile = "assetbundleasset.ab";

    /// <summary>File name of the background bundle's digest (32 lowercase hexadecimal digits of its MD5).</summary>
    public const string BackgroundDigestFile = "Md5.json";

    /// <summary>The content package the app updates and reads its gameplay module from.</summary>
    public const string DefaultPackageName = "DefaultPackage";

    /// <summary>A package root's folder under <see cref="StowagePath"/>: "Android/" + <paramref name="folder"/>.</summary>
    public static string PackageFolderPath(string folder) => PlatformFolder + "/" + folder;
}
