using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Zezirevu.Engine;
using Zezirevu.Shell;
using Zezirevu.StartBundle;

namespace Zezirevu.Tests.Shell;

/// <summary>
/// The shell keeps its state in process-wide statics (settings, endpoints, the background bundle,
/// the step factories) and the engine runtime is process-wide too: every shell test runs in this
/// one non-parallel collection, each on a fresh <see cref="ShellHarness"/>.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ShellCollection
{
    public const string Name = "Shell (process-wide settings, endpoints, bundle and runtime)";
}

/// <summary>
/// A headless app over temporary folders, with the sample bundle shipped. Unless
/// <paramref name="wholeRoad"/>, the road ends after the splash steps and starts no loader; a
/// <paramref name="window"/> run draws in a real window.
/// </summary>
public sealed class ShellHarness : IDisposable
{
    /// <summary>The tests' own module key and IV; the app's live only in its settings file.</summary>
    public const string ModuleKey = "T3st-Module-Key!";

    public const string ModuleIv = "T3st-Module-Iv!!";

    /// <summary>
    /// A key that cannot stand for <see cref="ModuleKey"/> with <paramref name="plain"/> either way
    /// round: the module sealed with one of the two keys fails the padding check when opened with
    /// the other. A wrong key passes that check about once in 256 modules, and the sample module's
    /// bytes change with every commit, so one fixed wrong key would fail the decryption tests at random.
    /// </summary>
    public static string WrongModuleKey(byte[] plain)
    {
        for (int i = 0; ; i++)
        {
            string key = i.ToString("D16", CultureInfo.InvariantCulture);
            if (!Opens(HotFixLoadDallEntry.EncryptByte(plain, ModuleKey, ModuleIv), key)
                && !Opens(HotFixLoadDallEntry.EncryptByte(plain, key, ModuleIv), ModuleKey))
            {
                return key;
            }
        }
    }

    // Not the loader's DecryptByte: that logs its failure, which the tests look for in the log.
    private static bool Opens(byte[] sealedModule, string key)
    {
        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(key);
        try
        {
            aes.DecryptCbc(sealedModule, Encoding.UTF8.GetBytes(ModuleIv), PaddingMode.PKCS7);
            return true;
        }
        catch (CryptographicException)
        {
            return false;
        }
    }

    public ShellHarness(string? contentRoot = null, float frameTime = 0.25f, int width = 1920, int height = 1080, bool shipBundle = true, bool wholeRoad = false, bool window = false)
    {
        Folder = Directory.CreateTempSubdirectory("zez-shell-").FullName;
        Streaming = Path.Combine(Folder, "streaming");
        Persistent = Path.Combine(Folder, "persistent");
        if (shipBundle)
        {
            ShippedDigest = StartupBundle.WriteShipped(Streaming);
        }

        Settings = new ShellSettings
        {
            ContentServerRoot = contentRoot ?? "http://127.0.0.1:1/7391/",
            PersistentDataPath = Persistent,
            StreamingAssetsPath = Streaming,
            WindowWidth = width,
            WindowHeight = height,
            ModuleKey = ModuleKey,
            ModuleIv = ModuleIv,
        };
        ShellSettings.Current = Settings;
        LoadBgAssetBundleUtility.ReleaseABAsset();
        UIApaptiveUtility.GameUIYScale = default;
        Runtime = ShellApp.CreateRuntime(Settings, headless: !window, fixedFrameTime: frameTime);
        ShellApp.Wire(Settings);
        if (!wholeRoad)
        {
            GameEntry.UpdateStepFactory = null;
            GameEntry.StartLoader = null;
        }
    }

    public string Folder { get; }

    public string Streaming { get; }

    public string Persistent { get; }

    public string? ShippedDigest { get; }

    public ShellSettings Settings { get; }

    public EngineRuntime Runtime { get; }

    public string PersistentBundle => Path.Combine(Persistent, "AssetBundleBuild", "assetbundleasset.ab");

    public void Dispose()
    {
        LoadBgAssetBundleUtility.ReleaseABAsset();
        GameEntry.UpdateStepFactory = null;
        GameEntry.StartLoader = null;
        Runtime.Dispose();
        try
        {
            Directory.Delete(Folder, true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>Collects console lines while alive.</summary>
public sealed class LogCapture : IDisposable
{
    public LogCapture() => ConsoleLog.Logged += OnLogged;

    public List<(LogLevel Level, string Text)> Lines { get; } = [];

    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    public void Dispose() => ConsoleLog.Logged -= OnLogged;

    private void OnLogged(LogLevel level, string text)
    {
        lock (Lines)
        {
            Lines.Add((level, text));
        }
    }
}
