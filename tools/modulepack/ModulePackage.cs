using System.Runtime.InteropServices;
using Zezirevu.Shell;

namespace Zezirevu.ModulePack;

/// <summary>One raw asset of the content package: its address in the package and its bytes.</summary>
public sealed record RawAsset(string Address, byte[] Content);

/// <summary>
/// Turns a built gameplay module into the raw assets the loader reads: the module encrypted with
/// the configured key and IV, its signature over the plain bytes, and the three base modules of
/// the running framework whose metadata the loader gives the runtime first.
/// </summary>
public static class ModulePackage
{
    /// <summary>The raw assets for <paramref name="plainModule"/>, signed with <paramref name="privateKeyPem"/>.</summary>
    public static IReadOnlyList<RawAsset> Build(byte[] plainModule, string key, string iv, string privateKeyPem)
    {
        ArgumentNullException.ThrowIfNull(plainModule);
        var assets = new List<RawAsset>();
        string framework = RuntimeEnvironment.GetRuntimeDirectory();
        foreach (string name in HotFixLoadDallEntry.s_copyDllName)
        {
            assets.Add(new RawAsset(HotFixLoadDallEntry.AssetPath(name), File.ReadAllBytes(Path.Combine(framework, name))));
        }

        assets.Add(new RawAsset(HotFixLoadDallEntry.AssetPath(HotFixLoadDallEntry.GameDllName), HotFixLoadDallEntry.EncryptByte(plainModule, key, iv)));
        assets.Add(new RawAsset(
            HotFixLoadDallEntry.AssetPath(HotFixLoadDallEntry.GameDllName + HotFixLoadDallEntry.SignatureSuffix),
            ModuleSigning.Sign(plainModule, privateKeyPem)));
        return assets;
    }
}

/// <summary>
/// The development signing key: made on first use in the user's configuration folder, never in
/// the repository. Releases sign with a key of their own.
/// </summary>
public static class DevelopmentKey
{
    /// <summary>Where the key lives: "$XDG_CONFIG_HOME/zezirevu/module-signing-dev.pem" (or ~/.config).</summary>
    public static string DefaultPath
    {
        get
        {
            string? config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
            if (string.IsNullOrEmpty(config))
            {
                config = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
            }

            return Path.Combine(config, "zezirevu", "module-signing-dev.pem");
        }
    }

    /// <summary>The private key PEM at <paramref name="path"/>, made (readable by the user only) when missing; and its public key PEM.</summary>
    public static (string PrivatePem, string PublicPem) LoadOrCreate(string? path = null)
    {
        path ??= DefaultPath;
        if (!File.Exists(path))
        {
            (string priv, _) = ModuleSigning.CreateKeyPair();
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var fs = new FileStream(path, FileMode.CreateNew, FileAccess.Write))
            {
                if (!OperatingSystem.IsWindows())
                {
                    File.SetUnixFileMode(fs.SafeFileHandle, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                }

                using var w = new StreamWriter(fs);
                w.Write(priv);
            }
        }

        string pem = File.ReadAllText(path);
        using var ecdsa = System.Security.Cryptography.ECDsa.Create();
        ecdsa.ImportFromPem(pem);
        return (pem, ecdsa.ExportSubjectPublicKeyInfoPem());
    }
}
