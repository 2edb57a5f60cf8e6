using Zezirevu.Engine;
using Zezirevu.Engine.Packages;

namespace Zezirevu.Shell;

/// <summary>The endpoint constants; the content-server root and the payment address come from the settings.</summary>
public static class Define_URLDefineConfig
{
    /// <summary>The content-server root, ending in "/" (a setting).</summary>
    public static string URL_Root => ShellSettings.Current.ContentServerRoot;

    /// <summary>The default server root folder.</summary>
    public const string URL_ServerRoot = ContentLayout.DefaultServerRoot;

    /// <summary>The payment service address (a setting).</summary>
    public static string URL_Pay_QC => ShellSettings.Current.PaymentAddress;

    /// <summary>Whether this is the abroad variant: never.</summary>
    public static bool IsAbroad => false;

    /// <summary>Name of the response header that carries a stored object's CRC-64/ECMA checksum.</summary>
    public static string CallBoard_GetHeadHashKey() => "x-oss-hash-crc64ecma";
}

/// <summary>The endpoint settings, filled at every start by <see cref="Init"/>; the gameplay module may change them later.</summary>
public static class Define_URLDataUtilits
{
    /// <summary>Whether this is the abroad variant.</summary>
    public static bool IsAbroad { get; set; }

    /// <summary>The content-server root, ending in "/".</summary>
    public static string URL_Root { get; set; } = string.Empty;

    /// <summary>The server root folder ("Release" unless the preference "CustomServerRoot" names another).</summary>
    public static string URL_ServerRoot { get; set; } = string.Empty;

    /// <summary>Root plus server root folder, no separator between them.</summary>
    public static string URL_ServerPathPre { get; set; } = string.Empty;

    /// <summary>The payment service address.</summary>
    public static string URL_Pay_QC { get; set; } = string.Empty;

    /// <summary>The content package's remote version file.</summary>
    public static string URL_GameVersion { get; set; } = string.Empty;

    /// <summary>Fills the settings from the constants and the preference "CustomServerRoot".</summary>
    public static void Init()
    {
        IsAbroad = false;
        URL_Root = Define_URLDefineConfig.URL_Root;
        string custom = Preferences.GetString("CustomServerRoot", string.Empty);
        URL_ServerRoot = string.IsNullOrEmpty(custom) ? Define_URLDefineConfig.URL_ServerRoot : custom;
        URL_ServerPathPre = URL_Root + URL_ServerRoot;
        URL_Pay_QC = Define_URLDefineConfig.URL_Pay_QC;
        URL_GameVersion = URL_ServerPathPre + "/" + ContentLayout.RemoteVersionPath;
    }
}

/// <summary>Server file names and paths.</summary>
public static class ServerFileConfig
{
    /// <summary>The accepted app versions file.</summary>
    public const string GameVersionFile = ContentLayout.GameVersionFile;

    /// <summary>The app's data folder + "../" + "ServerData/"; nothing reads it.</summary>
    public static string ExportFilePath { get; } = Path.Combine(Application.DataPath, "../", "ServerData/");

    /// <summary>The content-server root.</summary>
    public static string ResServerPath => Define_URLDataUtilits.URL_Root;

    /// <summary>The server root folder + "/Patch/".</summary>
    public static string PatchPath => Define_URLDataUtilits.URL_ServerRoot + "/" + ContentLayout.PatchPath;
}

/// <summary>The server file "GameVersion.json": the app versions still accepted (read and written by <see cref="Update.VersionFiles"/>).</summary>
public sealed class GameVersion
{
    /// <summary>Accepted app version texts, compared exactly; a file without the member is not a version list.</summary>
    [System.Text.Json.Serialization.JsonRequired]
    public List<string> ClientVersion { get; set; } = [];
}

/// <summary>The package's identity.</summary>
public static class GameVersionUtility
{
    /// <summary>The package platform ("Android").</summary>
    public static string? PackagePlatform { get; set; }

    /// <summary>The package mark, from the preference "PackageMark"; none when absent.</summary>
    public static string? PackageMark { get; set; }

    /// <summary>Sets the platform and reads the mark.</summary>
    public static void Init()
    {
        PackagePlatform = ContentLayout.PlatformFolder;
        PackageMark = Preferences.HasKey("PackageMark") ? Preferences.GetString("PackageMark") : null;
    }
}
