using System.Globalization;
using System.Security.Cryptography;
using Zezirevu.Engine;
using Zezirevu.Engine.Packages;

namespace Zezirevu.Shell;

/// <summary>A progress report of the background bundle's resumable download (0 to 1).</summary>
public delegate void DownLoadHandle(float value);

/// <summary>
/// Owner of the loading-background bundle: picks the persistent or the shipped copy, falls back
/// to the shipped one when the persistent copy is broken, hands out views by name, releases the
/// bundle at the hand-over and keeps the persistent copy fresh against the content server. A
/// downloaded copy replaces the persistent one only after its MD5 matched the served digest, and
/// always through a temporary file. Main thread only.
/// </summary>
public static class LoadBgAssetBundleUtility
{
    /// <summary>Folder of the bundle.</summary>
    public const string AssetDirectoryName = ContentLayout.BackgroundFolder;

    /// <summary>The bundle's file name.</summary>
    public const string AssetName = ContentLayout.BackgroundBundleFile;

    /// <summary>The digest file's name.</summary>
    public const string MD5Name = ContentLayout.BackgroundDigestFile;

    private static DownLoadHandle? _updateDownloadHandle;
    private static DownLoadHandle? _completeDownloadHandle;

    /// <summary>The loaded bundle, or none.</summary>
    public static AssetBundle? m_ABAssets { get; private set; }

    /// <summary>The content-server root.</summary>
    public static string AssetDirectoryPath => Define_URLDataUtilits.URL_Root;

    /// <summary>Persistent data folder + "/AssetBundleBuild/assetbundleasset.ab".</summary>
    public static string GetABPersistentDataPath() => Application.PersistentDataPath + "/" + AssetDirectoryName + "/" + AssetName;

    /// <summary>Shipped folder + "/AssetBundleBuild/Android/assetbundleasset.ab".</summary>
    public static string GetABStreamingAssetsPath() => Application.StreamingAssetsPath + "/" + ContentLayout.BackgroundPath + AssetName;

    /// <summary>Shipped folder + "/AssetBundleBuild/Android/Md5.json".</summary>
    public static string GetStreamingAssetABMD5URL() => Application.StreamingAssetsPath + "/" + ContentLayout.BackgroundPath + MD5Name;

    /// <summary>Root + server root folder + "/AssetBundleBuild/Android/" + <paramref name="name"/>.</summary>
    public static string OnGetAssetURL(string name) => Define_URLDataUtilits.URL_Root + Define_URLDataUtilits.URL_ServerRoot + "/" + ContentLayout.BackgroundPath + name;

    /// <summary>The remote digest's address.</summary>
    public static string GetABMD5URL() => OnGetAssetURL(MD5Name);

    /// <summary>The remote bundle's address.</summary>
    public static string GetABAssetURL() => OnGetAssetURL(AssetName);

    /// <summary>Loads the persistent copy when its file exists, else the shipped one; no network.</summary>
    public static void LoadAssetBundleNoDownload()
    {
        if (File.Exists(GetABPersistentDataPath()))
        {
            LoadABFromPersistentPath();
        }
        else
        {
            LoadABFromStreamingPath();
        }
    }

    /// <summary>Loads the shipped copy.</summary>
    public static void LoadABFromStreamingPath()
    {
        string path = GetABStreamingAssetsPath();
        try
        {
            m_ABAssets = AssetBundle.LoadFromFile(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A shipped copy that cannot be read leaves the road without views; it goes on.
            ConsoleLog.Error("加载本地目录失败 " + path + " " + ex.Message);
            m_ABAssets = null;
            return;
        }

        if (m_ABAssets is null)
        {
            // A shipped copy that is no valid bundle was refused: not loaded, whatever the road does next.
            ConsoleLog.Error("加载本地目录失败 " + path);
            return;
        }

        ConsoleLog.Info("加载完成" + path);
    }

    /// <summary>Loads the persistent copy; a broken one is deleted and the shipped copy loaded instead.</summary>
    public static void LoadABFromPersistentPath()
    {
        string path = GetABPersistentDataPath();
        try
        {
            AssetBundle? ab = AssetBundle.LoadFromFile(path);
            if (ab is not null)
            {
                m_ABAssets = ab;
                ConsoleLog.Info("加载完成" + path);
                return;
            }

            ConsoleLog.Error("加载持久化目录失败,走本地逻辑");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            ConsoleLog.Error("加载持久化目录失败,走本地逻辑" + ex.Message);
        }

        TryDelete(path);
        ConsoleLog.Info("删除出错的文件");
        LoadABFromStreamingPath();
    }

    /// <summary>The view named by the text after the last "/" of <paramref name="_assetpath"/>, or none (no bundle, or no such view).</summary>
    public static GameObject? LoadABAssets(string _assetpath)
    {
        ArgumentNullException.ThrowIfNull(_assetpath);
        if (m_ABAssets is null)
        {
            return null;
        }

        string name = _assetpath[(_assetpath.LastIndexOf('/') + 1)..];
        return m_ABAssets.LoadView(name);
    }

    /// <summary>Unloads the bundle, keeping every object made from it, and forgets it.</summary>
    public static void ReleaseABAsset()
    {
        m_ABAssets?.Unload(false);
        m_ABAssets = null;
    }

    /// <summary>The MD5 of the file's bytes as 32 lowercase hexadecimal digits; a missing file throws.</summary>
    public static string GetMD5HashFromPath(string _filePath)
    {
        using FileStream fs = File.OpenRead(_filePath);
        return Convert.ToHexStringLower(MD5.HashData(fs));
    }

    /// <summary>Starts the freshness check and returns at once.</summary>
    public static void CheckBgAssetBundleUpDate() => _ = EngineTasks.Run(CheckBgAssetBundleUpDateAsync);

    /// <summary>The freshness check as a task, for callers that want to wait for it.</summary>
    public static async Task CheckBgAssetBundleUpDateAsync()
    {
        string persistent = GetABPersistentDataPath();
        string oldDigest;
        if (File.Exists(persistent))
        {
            oldDigest = GetMD5HashFromPath(persistent);
        }
        else
        {
            using var local = WebRequest.GetLocalFile(GetStreamingAssetABMD5URL());
            await local.SendWebRequest();
            if (local.Result != WebRequestResult.Success)
            {
                ConsoleLog.Error("下载失败 流程失败" + local.Error);
            }

            oldDigest = local.Text;
        }

        using var md5Request = WebRequest.Get(GetABMD5URL());
        await md5Request.SendWebRequest();
        if (md5Request.Result != WebRequestResult.Success)
        {
            ConsoleLog.Error("下载失败 流程失败" + md5Request.Error);
            return;
        }

        string remoteDigest = md5Request.Text;
        if (string.Equals(remoteDigest, oldDigest, StringComparison.Ordinal))
        {
            return;
        }

        Directory.CreateDirectory(Path.GetDirectoryName(persistent)!);
        using var bundleRequest = WebRequest.Get(GetABAssetURL());
        await bundleRequest.SendWebRequest();
        if (bundleRequest.Result != WebRequestResult.Success)
        {
            ConsoleLog.Error("下载失败 流程失败" + bundleRequest.Error);
            return;
        }

        byte[] bytes = bundleRequest.Data;
        string got = Convert.ToHexStringLower(MD5.HashData(bytes));
        if (!string.Equals(got, remoteDigest.Trim(), StringComparison.OrdinalIgnoreCase))
        {
            ConsoleLog.Error("下载失败 流程失败" + "downloaded bundle digest " + got + " does not match the served digest");
            return;
        }

        AtomicFile.WriteAllBytes(persistent, bytes);
    }

    /// <summary>The resumable road offered to the gameplay module; <paramref name="_callback"/> runs once the bundle to use is loaded.</summary>
    public static void StartAssetBundleProgress(Action? _callback)
    {
        _updateDownloadHandle += UpdateProgress;
        _completeDownloadHandle += UpdateProgress;
        CheckABAssetIsNeedDownload(need =>
        {
            if (need)
            {
                DownloadFile(GetABAssetURL(), GetABPersistentDataPath()).Forget();
                LoadABFromStreamingPath();
            }
            else
            {
                LoadABFromPersistentPath();
            }

            _callback?.Invoke();
        });
    }

    /// <summary>Loads the shipped copy and runs <paramref name="_callback"/> when given.</summary>
    public static void StartAssetBundleProgress_OffLine(Action? _callback)
    {
        LoadABFromStreamingPath();
        _callback?.Invoke();
    }

    /// <summary>Logs a progress value.</summary>
    public static void UpdateProgress(float _value) => ConsoleLog.Info("下载流程" + _value.ToString(CultureInfo.InvariantCulture));

    /// <summary>Decides whether the persistent copy must be (re)downloaded and reports it to <paramref name="_callback"/>.</summary>
    public static void CheckABAssetIsNeedDownload(Action<bool> _callback)
    {
        ArgumentNullException.ThrowIfNull(_callback);
        _ = EngineTasks.Run(async () => _callback(await NeedsDownloadAsync()));
    }

    private static async Task<bool> NeedsDownloadAsync()
    {
        string persistent = GetABPersistentDataPath();
        if (!File.Exists(persistent))
        {
            return true;
        }

        using var head = WebRequest.Head(GetABAssetURL());
        await head.SendWebRequest();
        if (head.Result != WebRequestResult.Success || !long.TryParse(head.GetResponseHeader("Content-Length"), NumberStyles.Integer, CultureInfo.InvariantCulture, out long total))
        {
            return true;
        }

        Directory.CreateDirectory(Path.GetDirectoryName(persistent)!);
        if (new FileInfo(persistent).Length < total)
        {
            return true;
        }

        string digest = GetMD5HashFromPath(persistent);
        using var md5 = WebRequest.Get(GetABMD5URL());
        await md5.SendWebRequest();
        if (md5.Result != WebRequestResult.Success)
        {
            ConsoleLog.Error("下载失败 流程失败" + md5.Error);
        }

        if (!string.Equals(md5.Text, digest, StringComparison.Ordinal))
        {
            TryDelete(persistent);
            return true;
        }

        return false;
    }

    /// <summary>
    /// Downloads <paramref name="url"/> into <paramref name="filePath"/>, resuming from the bytes the
    /// file already has, through the package library's one transfer: a HEAD gives the size, a file
    /// already that long completes at once; otherwise the rest is asked for by a byte range and
    /// appended to a 206 answer that starts where the file ends, while a 200 answer (the whole
    /// file) starts the file again from 0. Progress is reported at most every 200 ms. Failures are
    /// logged; the task always completes normally.
    /// </summary>
    public static async Task DownloadFile(string url, string filePath)
    {
        try
        {
            using var head = WebRequest.Head(url);
            await head.SendWebRequest();
            if (head.Result != WebRequestResult.Success)
            {
                ConsoleLog.Error(head.Result.ToString());
                return;
            }

            long total = long.Parse(head.GetResponseHeader("Content-Length") ?? "x", NumberStyles.Integer, CultureInfo.InvariantCulture);
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
            using var fs = new FileStream(filePath, FileMode.OpenOrCreate, FileAccess.Write, FileShare.Read);
            long have = fs.Length;
            ConsoleLog.Info(have.ToString(CultureInfo.InvariantCulture));
            if (have < total)
            {
                ConsoleLog.Info("下载未完成");
                if (await TransferRestAsync(url, fs, have, total) < total)
                {
                    ConsoleLog.Error("下载失败");
                }
            }

            _completeDownloadHandle?.Invoke(1f);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            ConsoleLog.Error(ex.Message);
        }
    }

    // The transfer runs off the main thread; its progress comes back to the main thread's context.
    private static async Task<long> TransferRestAsync(string url, FileStream fs, long have, long total)
    {
        var progress = new Progress<float>(v => _updateDownloadHandle?.Invoke(v));
        long reportedAt = Environment.TickCount64;
        try
        {
            return await FileTransfer.ResumeAsync(
                WebRequest.SharedClient,
                url,
                fs,
                have,
                total,
                hash: null,
                restarted: null,
                onLength: n =>
                {
                    if (Environment.TickCount64 - reportedAt >= 200 || n == total)
                    {
                        reportedAt = Environment.TickCount64;
                        ((IProgress<float>)progress).Report(n / (float)total);
                    }
                },
                TimeSpan.FromSeconds(60),
                PackageLibrary.Current.TransferBound,
                CancellationToken.None);
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or InvalidDataException or TimeoutException or OperationCanceledException)
        {
            ConsoleLog.Error(ex.Message);
            return -1;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            ConsoleLog.Error("could not delete " + path + ": " + ex.Message);
        }
    }
}
