using System.Net;
using System.Text.Json.Serialization;

namespace Zezirevu.Shell.Update;

/// <summary>Package folder names per platform in the remote version file.</summary>
public sealed class RemoteVersionPlatInfo
{
    /// <summary>The Android package folder; the only member the client uses.</summary>
    [JsonConverter(typeof(LenientStringConverter))]
    public string? Android;
    /// <summary>The iOS package folder; read but not used.</summary>
    [JsonConverter(typeof(LenientStringConverter))]
    public string? IOS;
    /// <summary>The desktop package folder; read but not used.</summary>
    [JsonConverter(typeof(LenientStringConverter))]
    public string? PC;
}

/// <summary>
/// The remote version file "StowageVersion.json": {"RootUrl", "Default": {...}, "FallBack": {...}}.
/// It chooses where everything else is downloaded from, so it is checked before use: the members
/// the client uses must be present, and the roots must be http or https addresses, https unless
/// they name the loopback host.
/// </summary>
public sealed class RemoteVersionInfo
{
    /// <summary>Root of every package address: the roots are RootUrl + "Android/" + folder, so it ends with "/".</summary>
    [JsonConverter(typeof(LenientStringConverter))]
    public string? RootUrl;
    /// <summary>The main server's folders.</summary>
    [JsonConverter(typeof(LenientPlatInfoConverter))]
    public RemoteVersionPlatInfo? Default;
    /// <summary>The fallback server's folders.</summary>
    [JsonConverter(typeof(LenientPlatInfoConverter))]
    public RemoteVersionPlatInfo? FallBack;

    /// <summary>Parses the file's bytes; null (and why, in <paramref name="error"/>) when it is not a JSON object of that shape.</summary>
    public static RemoteVersionInfo? TryParse(ReadOnlySpan<byte> json, out string error) => VersionFiles.ReadRemoteVersion(json, out error);

    /// <summary>
    /// The Android package roots, RootUrl + "Android/" + member; false (and why) when a member is
    /// missing or a root is not an acceptable address.
    /// </summary>
    public bool TryGetRoots(bool allowInsecure, out string mainRoot, out string fallbackRoot, out string error)
    {
        mainRoot = fallbackRoot = string.Empty;
        if (string.IsNullOrEmpty(RootUrl) || string.IsNullOrEmpty(Default?.Android) || string.IsNullOrEmpty(FallBack?.Android))
        {
            error = "远端版本文件缺少 RootUrl、Default.Android 或 FallBack.Android";
            return false;
        }

        mainRoot = RootUrl + Zezirevu.Engine.Packages.ContentLayout.PackageFolderPath(Default.Android);
        fallbackRoot = RootUrl + Zezirevu.Engine.Packages.ContentLayout.PackageFolderPath(FallBack.Android);
        return IsAcceptableRoot(mainRoot, allowInsecure, out error) && IsAcceptableRoot(fallbackRoot, allowInsecure, out error);
    }

    /// <summary>True for an absolute https address, or http on the loopback host (any host when <paramref name="allowInsecure"/>), without user info, query or fragment.</summary>
    public static bool IsAcceptableRoot(string root, bool allowInsecure, out string error)
    {
        error = string.Empty;
        if (!Uri.TryCreate(root, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            error = "下载地址不是 http 或 https 地址: " + root;
            return false;
        }

        if (uri.UserInfo.Length > 0 || uri.Query.Length > 0 || uri.Fragment.Length > 0)
        {
            error = "下载地址不能带用户信息、查询或片段: " + root;
            return false;
        }

        if (uri.Scheme == Uri.UriSchemeHttp && !allowInsecure && !IsLoopback(uri))
        {
            error = "下载地址必须使用 https: " + root;
            return false;
        }

        return true;
    }

    private static bool IsLoopback(Uri uri) =>
        uri.IsLoopback || (IPAddress.TryParse(uri.DnsSafeHost, out IPAddress? ip) && IPAddress.IsLoopback(ip));
}
