using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using Zezirevu.Engine;

namespace Zezirevu.Shell;

/// <summary>
/// The gameplay-module loader: gives the runtime the metadata of three base modules, reads the
/// encrypted "MainGame.dll" from the content package, decrypts it, checks its signature, loads it
/// and calls its static "HotFixEntry.Start". The module is downloaded code: it runs only when its
/// ECDSA P-256 signature (over the plain bytes, the raw asset beside it) verifies with the public
/// key in the settings. Key, IV and public key are settings; the key and IV are never logged.
/// Main thread only.
/// </summary>
public sealed class HotFixLoadDallEntry
{
    /// <summary>The package that holds the modules.</summary>
    public const string PackageName = Engine.Packages.ContentLayout.DefaultPackageName;

    /// <summary>Folder of the modules in the package.</summary>
    public const string DllFolder = "Assets/AssetPackage/HotFixDlls/";

    /// <summary>The gameplay module's file name.</summary>
    public const string GameDllName = "MainGame.dll";

    /// <summary>Suffix of the signature raw asset beside a module: "MainGame.dll" + ".sig".</summary>
    public const string SignatureSuffix = ".sig";

    /// <summary>The base modules whose metadata is given before the gameplay module, in this order.</summary>
    public static readonly IReadOnlyList<string> s_copyDllName = ["mscorlib.dll", "System.dll", "System.Core.dll"];

    /// <summary>
    /// Reads a raw asset of the package by its path; none or an exception when it is missing. The
    /// package pipeline's default package unless set (tests set their own).
    /// </summary>
    public static Func<string, byte[]?> ReadRawAsset { get; set; } = ReadFromDefaultPackage;

    /// <summary>The AES initialisation vector: 16 ASCII characters, from the settings.</summary>
    public static string IV => ShellSettings.Current.ModuleIv;

    /// <summary>The gameplay module once loaded; none before.</summary>
    public Assembly? m_GameAss { get; private set; }

    /// <summary>The raw-asset path of a module file: folder + "Android" + "/" + name + ".bytes".</summary>
    public static string AssetPath(string dllName) => DllFolder + Engine.Packages.ContentLayout.PlatformFolder + "/" + dllName + ".bytes";

    /// <summary>Starts the load and returns at its first wait; <paramref name="_action"/> runs after "Start" returned.</summary>
    public void Entry(Action? _action) => _ = EngineTasks.Run(() => EntryAsync(_action));

    /// <summary>The whole load as a task (what <see cref="Entry"/> starts).</summary>
    public async Task EntryAsync(Action? _action)
    {
        await LoadMetadataForAOTAssemblies();
        await OnLoadGameDll();
        RunMain();
        _action?.Invoke();
    }

    /// <summary>The metadata of every base module, one after another.</summary>
    public async Task LoadMetadataForAOTAssemblies()
    {
        ConsoleLog.Info("加载AOT");
        const HomologousImageMode mode = HomologousImageMode.SuperSet;
        foreach (string name in s_copyDllName)
        {
            await OnLoadAOTDll(name, bytes =>
            {
                LoadImageErrorCode err = RuntimeApi.LoadMetadataForAOTAssembly(bytes, mode);
                ConsoleLog.Info($"LoadMetadataForAOTAssembly:{name}. mode:{mode} ret:{err}");
            });
        }
    }

    /// <summary>Reads one raw asset of the package and hands its bytes to <paramref name="_action"/>.</summary>
    public async Task OnLoadAOTDll(string _dllname, Action<byte[]>? _action)
    {
        string path = AssetPath(_dllname);
        ConsoleLog.Info("DLL加载: " + path);
        byte[] bytes = ReadRawAsset(path) ?? throw new FileNotFoundException("raw asset missing from " + PackageName + ": " + path);

        // The read's handle completes on the next frame, as a package read does.
        await EngineTime.Delay(0);
        _action?.Invoke(bytes);
    }

    /// <summary>Reads, decrypts, verifies and loads "MainGame.dll" into <see cref="m_GameAss"/>.</summary>
    public async Task OnLoadGameDll()
    {
        await OnLoadAOTDll(GameDllName, bytes =>
        {
            byte[] buffer = bytes;
            if (!DecryptByte(ref buffer, ShellSettings.Current.ModuleKey))
            {
                // Ciphertext is never handed to the runtime: the entry then reports the missing module.
                return;
            }

            if (!VerifySignature(buffer))
            {
                return;
            }

            m_GameAss = RuntimeApi.LoadAssembly(buffer);
        });
    }

    /// <summary>
    /// Decrypts <paramref name="decryptbytes"/> in place with AES-128-CBC and PKCS#7 padding, key
    /// and IV the UTF-8 bytes of <paramref name="key"/> and <see cref="IV"/>. On failure logs
    /// "解密失败,原因:" and the reason, leaves the buffer unchanged and returns false.
    /// </summary>
    public static bool DecryptByte(ref byte[] decryptbytes, string key)
    {
        ArgumentNullException.ThrowIfNull(decryptbytes);
        try
        {
            using var aes = Aes.Create();
            aes.Key = Encoding.UTF8.GetBytes(key ?? string.Empty);
            decryptbytes = aes.DecryptCbc(decryptbytes, Encoding.UTF8.GetBytes(IV ?? string.Empty), PaddingMode.PKCS7);
            return true;
        }
        catch (Exception ex) when (ex is CryptographicException or ArgumentException)
        {
            ConsoleLog.Info("解密失败,原因:" + ex.Message);
            return false;
        }
    }

    /// <summary>Encrypts a plain module the way <see cref="DecryptByte"/> reads it (for the packager).</summary>
    public static byte[] EncryptByte(byte[] plain, string key, string iv)
    {
        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(key);
        return aes.EncryptCbc(plain, Encoding.UTF8.GetBytes(iv), PaddingMode.PKCS7);
    }

    /// <summary>Invokes the module's static "HotFixEntry.Start"; logs "dll未加载" when no module is loaded.</summary>
    public void RunMain()
    {
        if (m_GameAss is null)
        {
            ConsoleLog.Error("dll未加载");
            return;
        }

        RuntimeApi.InvokeStatic(m_GameAss, "HotFixEntry", "Start");
    }

    private static bool VerifySignature(byte[] plain)
    {
        string publicKey = ShellSettings.Current.ModulePublicKey;
        if (string.IsNullOrWhiteSpace(publicKey))
        {
            ConsoleLog.Error("no module public key is set; the gameplay module is not trusted");
            return false;
        }

        byte[]? signature;
        try
        {
            signature = ReadRawAsset(AssetPath(GameDllName + SignatureSuffix));
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or InvalidOperationException)
        {
            signature = null;
        }

        if (signature is null)
        {
            ConsoleLog.Error("gameplay module signature missing");
            return false;
        }

        try
        {
            using ECDsa ecdsa = ModuleSigning.ImportPublicKey(publicKey);
            if (ecdsa.VerifyData(plain, signature, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation))
            {
                return true;
            }
        }
        catch (Exception ex) when (ex is CryptographicException or FormatException or ArgumentException)
        {
            ConsoleLog.Error("module public key unusable: " + ex.Message);
            return false;
        }

        ConsoleLog.Error("gameplay module signature refused");
        return false;
    }

    /// <summary>Reads a raw asset from the package pipeline's "DefaultPackage" (the default of <see cref="ReadRawAsset"/>).</summary>
    public static byte[]? ReadFromDefaultPackage(string path)
    {
        var package = Engine.Packages.AssetPackages.TryGetPackage(PackageName)
            ?? throw new InvalidOperationException("package " + PackageName + " is not initialised");
        return package.ReadRawFileBytes(path);
    }
}

/// <summary>Signing of gameplay modules: ECDSA P-256 with SHA-256, signatures as 64 raw bytes (r then s).</summary>
public static class ModuleSigning
{
    /// <summary>Signs <paramref name="plain"/> with a PKCS#8 or EC private key in PEM.</summary>
    public static byte[] Sign(byte[] plain, string privateKeyPem)
    {
        using var ecdsa = ECDsa.Create();
        ecdsa.ImportFromPem(privateKeyPem);
        return ecdsa.SignData(plain, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
    }

    /// <summary>A new key pair: (private key PEM, public key PEM).</summary>
    public static (string PrivatePem, string PublicPem) CreateKeyPair()
    {
        using var ecdsa = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        return (ecdsa.ExportPkcs8PrivateKeyPem(), ecdsa.ExportSubjectPublicKeyInfoPem());
    }

    /// <summary>Reads a public key given as SubjectPublicKeyInfo PEM or base64.</summary>
    public static ECDsa ImportPublicKey(string text)
    {
        var ecdsa = ECDsa.Create();
        try
        {
            if (text.Contains("-----BEGIN", StringComparison.Ordinal))
            {
                ecdsa.ImportFromPem(text);
            }
            else
            {
                ecdsa.ImportSubjectPublicKeyInfo(Convert.FromBase64String(text.Trim()), out _);
            }

            return ecdsa;
        }
        catch
        {
            ecdsa.Dispose();
            throw;
        }
    }
}
