/*
 * Drives the gameplay module loader end to end against an in-memory package. Harness supplies
 * settings and a canvas, Pack fills _package with the encrypted and signed module, Start begins
 * the load on the engine's task loop, and Run steps frames until the task ends. Tests damage the
 * package or settings between Pack and Start, then judge the load by its task, the captured log
 * and the loader's fields. The loader reads through static hooks, which the constructor redirects
 * and Dispose puts back.
 */
using Zezirevu.Engine;
using Zezirevu.ModulePack;
using Zezirevu.Shell;

namespace Zezirevu.Tests.Shell;

/// <summary>
/// The hooks and the loaded metadata are process-wide. Sharing the shell collection keeps these
/// tests from running in parallel with the others in it.
/// </summary>
[Collection(ShellCollection.Name)]
public sealed class HotUpdateTests : IDisposable
{
    /// <summary>
    /// One pair serves all tests of the class: Pack signs with the private half and Harness puts
    /// the public half in the settings.
    /// </summary>
    private static readonly (string Private, string Public) Keys = ModuleSigning.CreateKeyPair();
    /// <summary>
    /// Asset address to content. xUnit creates a new instance for each test case, so each starts
    /// with an empty package.
    /// </summary>
    private readonly Dictionary<string, byte[]> _package = new(StringComparer.Ordinal);

    public HotUpdateTests()
    {
        RuntimeApi.ResetMetadata();
        // An address that isn't in the package reads as null, which is how a test makes an asset
        // missing.
        HotFixLoadDallEntry.ReadRawAsset = path => _package.GetValueOrDefault(path);
    }

    /// <summary>The loader's lines of a good load, in order, ending with the sample module's own.</summary>
    public static readonly string[] LoadLines =
    [
        "加载AOT",
        "DLL加载: Assets/AssetPackage/HotFixDlls/Android/mscorlib.dll.bytes",
        "LoadMetadataForAOTAssembly:mscorlib.dll. mode:SuperSet ret:OK",
        "DLL加载: Assets/AssetPackage/HotFixDlls/Android/System.dll.bytes",
        "LoadMetadataForAOTAssembly:System.dll. mode:SuperSet ret:OK",
        "DLL加载: Assets/AssetPackage/HotFixDlls/Android/System.Core.dll.bytes",
        "LoadMetadataForAOTAssembly:System.Core.dll. mode:SuperSet ret:OK",
        "DLL加载: Assets/AssetPackage/HotFixDlls/Android/MainGame.dll.bytes",
        "HotFixEntry.Start",
    ];

    /// <summary>
    /// Reads the file at each access, so every caller gets its own array and may alter it.
    /// </summary>
    public static byte[] SampleModule => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "modules", "MainGame.dll"));

    public void Dispose()
    {
        // Without this, later tests would go on reading from this instance's dictionary.
        HotFixLoadDallEntry.ReadRawAsset = HotFixLoadDallEntry.ReadFromDefaultPackage;
        HotFixLoadDallEntry.LoadFailed = null;
        RuntimeApi.ResetMetadata();
    }

    public enum Fault
    {
        WrongKey,
        Tampered,
        NoSignature,
        UnreadableSignature,
        NoPublicKey,
        MissingModule,
    }

    /// <summary>
    /// A signature that is wrong, missing or unreadable is reported as the same class, Signature; a
    /// missing public key has a class of its own.
    /// </summary>
    [Theory]
    [InlineData(Fault.WrongKey, ModuleLoadFailure.Decryption)]
    [InlineData(Fault.Tampered, ModuleLoadFailure.Signature)]
    [InlineData(Fault.NoSignature, ModuleLoadFailure.Signature)]
    [InlineData(Fault.UnreadableSignature, ModuleLoadFailure.Signature)]
    [InlineData(Fault.NoPublicKey, ModuleLoadFailure.PublicKey)]
    [InlineData(Fault.MissingModule, ModuleLoadFailure.MissingAsset)]
    public void AModuleThatDoesNotStartIsReportedWithItsClassAndARetryThatLoadsAgain(Fault fault, ModuleLoadFailure expected)
    {
        using ShellHarness h = Harness();
        Pack(h, SampleModule, key: fault == Fault.WrongKey ? ShellHarness.WrongModuleKey(SampleModule) : null);
        string sig = HotFixLoadDallEntry.AssetPath("MainGame.dll.sig");
        string dll = HotFixLoadDallEntry.AssetPath("MainGame.dll");
        // Kept before the switch because the UnreadableSignature case wraps it, and the retry
        // below needs the unwrapped reader back.
        Func<string, byte[]?> read = HotFixLoadDallEntry.ReadRawAsset;
        switch (fault)
        {
            case Fault.Tampered:
                _package[sig] = new byte[64];
                break;
            case Fault.NoSignature:
                _package.Remove(sig);
                break;
            case Fault.UnreadableSignature:
                // Throws for the signature's address alone; the module and the metadata still load
                // as usual.
                HotFixLoadDallEntry.ReadRawAsset = path => path == sig ? throw new UnauthorizedAccessException("denied") : read(path);
                break;
            case Fault.NoPublicKey:
                h.Settings.ModulePublicKey = string.Empty;
                break;
            case Fault.MissingModule:
                _package.Remove(dll);
                break;
        }

        var reports = new List<(ModuleLoadFailure Failure, Action Retry)>();
        // Set before the load starts so that no report is missed. The retry action is kept and
        // called by hand later.
        HotFixLoadDallEntry.LoadFailed = (failure, retry) => reports.Add((failure, retry));
        using var log = new LogCapture();
        var loader = new HotFixLoadDallEntry();
        Task load = Start(loader, null);
        Assert.True(Run(h, load));

        Assert.Equal([expected], reports.Select(r => r.Failure));
        Assert.Equal(expected, loader.Failure);
        Assert.Contains("游戏模块加载失败: " + expected, log.Errors);
        // Only the missing module faults the task; the other failures are reported while the task
        // completes normally. The expected exception is an inner one because Task.Exception wraps
        // it in an AggregateException.
        Assert.True(fault == Fault.MissingModule ? load.Exception!.InnerException is FileNotFoundException : load.IsCompletedSuccessfully, load.Exception?.ToString());

        // Mended, the retry loads the module and starts it.
        HotFixLoadDallEntry.ReadRawAsset = read;
        h.Settings.ModulePublicKey = Keys.Public;
        // Undoes every fault alike: the reader and public key are restored, and packing again
        // overwrites or adds back the module and its signature.
        Pack(h, SampleModule);
        reports[0].Retry();
        // Retry returns no task to wait on, so the loader's assembly and the module's own log line
        // show that it has finished.
        Assert.True(h.Runtime.RunUntil(() => loader.m_GameAss is not null && log.Lines.Any(l => l.Text == "HotFixEntry.Start"), maxFrames: 50, wallTimeout: TimeSpan.FromSeconds(10)));
        Assert.Equal(ModuleLoadFailure.None, loader.Failure);
        // Still the one report from the first attempt, as the successful retry must not add
        // another.
        Assert.Single(reports);
    }

    /// <summary>
    /// Adds or replaces the built assets and leaves other entries alone. Passing a key changes only
    /// the encryption key: the IV and the signing key stay the same, so a wrong key tests
    /// decryption by itself.
    /// </summary>
    private void Pack(ShellHarness h, byte[] plain, string? key = null)
    {
        foreach (RawAsset a in ModulePackage.Build(plain, key ?? h.Settings.ModuleKey, h.Settings.ModuleIv, Keys.Private))
        {
            _package[a.Address] = a.Content;
        }
    }

    private static ShellHarness Harness()
    {
        var h = new ShellHarness();
        h.Settings.ModulePublicKey = Keys.Public;
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        return h;
    }

    /// <summary>Starts the load the way the shell does, so every wait resumes on the engine's main thread.</summary>
    private static Task Start(HotFixLoadDallEntry loader, Action? callback) => EngineTasks.Run(() => loader.EntryAsync(callback));

    /// <summary>
    /// True means the task ended within 50 frames and ten seconds, not that it succeeded: a faulted
    /// task counts as completed too, so callers check the outcome separately.
    /// </summary>
    private static bool Run(ShellHarness h, Task load) => h.Runtime.RunUntil(() => load.IsCompleted, maxFrames: 50, wallTimeout: TimeSpan.FromSeconds(10));

    [Fact]
    public void LoadsBaseMetadataThenTheModuleAndStartsItOnceAfterEntryReturned()
    {
        using ShellHarness h = Harness();
        Pack(h, SampleModule);
        using var log = new LogCapture();
        var loader = new HotFixLoadDallEntry();
        int callbacks = 0;
        Task load = Start(loader, () => callbacks++);
        // Start returns with the load still pending. The module must not have started by then,
        // only while frames run.
        Assert.False(load.IsCompleted);
        Assert.DoesNotContain(log.Lines, l => l.Text == "HotFixEntry.Start");

        Assert.True(Run(h, load));
        Assert.True(load.IsCompletedSuccessfully, load.Exception?.ToString());
        // Drops lines that aren't in LoadLines but keeps order and repeats, so a step logged twice
        // or out of turn fails the comparison.
        Assert.Equal(LoadLines, log.Lines.Select(l => l.Text).Where(LoadLines.Contains));
        Assert.Single(log.Lines, l => l.Text == "HotFixEntry.Start");
        Assert.Equal(1, callbacks);
        Assert.NotNull(loader.m_GameAss);
        Assert.NotNull(GameObject.Find("MainUI_0"));
        // Neither the key nor the IV may show up in any log line of a good load.
        Assert.DoesNotContain(log.Lines, l => l.Text.Contains(h.Settings.ModuleKey, StringComparison.Ordinal) || l.Text.Contains(h.Settings.ModuleIv, StringComparison.Ordinal));
    }

    [Fact]
    public void WrongKeyLogsTheDecryptionFailureAndStartsNothing()
    {
        using ShellHarness h = Harness();
        Pack(h, SampleModule, key: ShellHarness.WrongModuleKey(SampleModule));
        using var log = new LogCapture();
        Task load = Start(new HotFixLoadDallEntry(), null);
        Assert.True(Run(h, load));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Info && l.Text.StartsWith("解密失败,原因:", StringComparison.Ordinal));
        Assert.Contains("dll未加载", log.Errors);
        Assert.DoesNotContain(log.Lines, l => l.Text == "HotFixEntry.Start");
        // The engine must go on running frames after the failed load.
        long before = h.Runtime.Clock.FrameCount;
        h.Runtime.RunFrames(3);
        Assert.Equal(before + 3, h.Runtime.Clock.FrameCount);
    }

    [Fact]
    public void TamperedModuleIsRefusedByItsSignature()
    {
        using ShellHarness h = Harness();
        Pack(h, SampleModule);
        byte[] tampered = SampleModule;
        // Flips a single bit, 100 bytes from the end.
        tampered[^100] ^= 0x01;
        string dll = HotFixLoadDallEntry.AssetPath("MainGame.dll");
        // Encrypted again with the right key and IV while the package keeps the signature of the
        // untouched module. Decryption therefore succeeds and the signature check is what refuses
        // it.
        _package[dll] = HotFixLoadDallEntry.EncryptByte(tampered, h.Settings.ModuleKey, h.Settings.ModuleIv);
        using var log = new LogCapture();
        var loader = new HotFixLoadDallEntry();
        Task load = Start(loader, null);
        Assert.True(Run(h, load));
        Assert.Contains("gameplay module signature refused", log.Errors);
        Assert.Contains("dll未加载", log.Errors);
        Assert.Null(loader.m_GameAss);
    }

    [Fact]
    public void UntrustedWhenNoPublicKeyOrNoSignature()
    {
        using ShellHarness h = Harness();
        Pack(h, SampleModule);
        _package.Remove(HotFixLoadDallEntry.AssetPath("MainGame.dll.sig"));
        using var log = new LogCapture();
        Task load = Start(new HotFixLoadDallEntry(), null);
        Assert.True(Run(h, load));
        Assert.Contains("gameplay module signature missing", log.Errors);

        // Second case: packing again brings the signature back, so only the public key is missing
        // now. The log spans both loads, and the last assertion therefore covers both.
        h.Settings.ModulePublicKey = string.Empty;
        Pack(h, SampleModule);
        load = Start(new HotFixLoadDallEntry(), null);
        Assert.True(Run(h, load));
        Assert.Contains(log.Errors, e => e.StartsWith("no module public key", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Lines, l => l.Text == "HotFixEntry.Start");
    }

    [Fact]
    public void RejectedBaseMetadataIsLoggedAndTheLoadGoesOn()
    {
        using ShellHarness h = Harness();
        Pack(h, SampleModule);
        // Three bytes cannot be an assembly image. The loader must log the error for this one and
        // carry on to the module.
        _package[HotFixLoadDallEntry.AssetPath("System.dll")] = [1, 2, 3];
        using var log = new LogCapture();
        Task load = Start(new HotFixLoadDallEntry(), null);
        Assert.True(Run(h, load), string.Join("\n", log.Lines.Select(l => l.Text)));
        Assert.Contains("LoadMetadataForAOTAssembly:System.dll. mode:SuperSet ret:BAD_IMAGE_FORMAT", log.Lines.Select(l => l.Text));
        Assert.Contains("HotFixEntry.Start", log.Lines.Select(l => l.Text));
    }

    [Fact]
    public void MissingAssetOrEntryTypeEndsTheLoadWithAnError()
    {
        using ShellHarness h = Harness();
        Pack(h, SampleModule);
        _package.Remove(HotFixLoadDallEntry.AssetPath("MainGame.dll"));
        Task load = Start(new HotFixLoadDallEntry(), null);
        Assert.True(Run(h, load));
        Assert.IsType<FileNotFoundException>(load.Exception!.InnerException);

        // A module without "HotFixEntry": loaded, but nothing is invoked.
        Pack(h, File.ReadAllBytes(typeof(ModulePackage).Assembly.Location));
        // This assembly is packed with the right keys, so it passes decryption and the signature
        // check and fails only at the search for the entry type.
        load = Start(new HotFixLoadDallEntry(), null);
        Assert.True(Run(h, load));
        Assert.IsType<MissingMemberException>(load.Exception!.InnerException);
    }

    /// <summary>
    /// 15 is one byte short of a 16-byte block and 33 one byte over two. 0 is a multiple of 16, yet
    /// it must be refused as well.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(15)]
    [InlineData(33)]
    public void CiphertextOfABadLengthFailsToDecryptAndIsLeftAsItWas(int length)
    {
        using ShellHarness h = Harness();
        using var log = new LogCapture();
        byte[] original = [.. Enumerable.Range(0, length).Select(i => (byte)i)];
        byte[] buffer = original;
        Assert.False(HotFixLoadDallEntry.DecryptByte(ref buffer, h.Settings.ModuleKey));
        // Compares references: on failure the ref parameter must still point to the caller's
        // array.
        Assert.Same(original, buffer);
        Assert.Contains(log.Lines, l => l.Text.StartsWith("解密失败,原因:", StringComparison.Ordinal));
    }

    [Fact]
    public void EncryptionRoundTripsWithTheSettingsKeyAndIv()
    {
        using ShellHarness h = Harness();
        // 1000 is not a multiple of 16 (62 × 16 = 992), so the round trip also shows that padding
        // is added and removed again.
        byte[] plain = [.. Enumerable.Range(0, 1000).Select(i => (byte)(i * 13))];
        byte[] buffer = HotFixLoadDallEntry.EncryptByte(plain, h.Settings.ModuleKey, h.Settings.ModuleIv);
        Assert.Equal(0, buffer.Length % 16);
        Assert.True(HotFixLoadDallEntry.DecryptByte(ref buffer, h.Settings.ModuleKey));
        Assert.Equal(plain, buffer);
    }

    [Fact]
    public void DevelopmentKeyIsMadeOnceReadableByTheOwnerOnly()
    {
        string dir = Directory.CreateTempSubdirectory("zez-key-").FullName;
        try
        {
            // The "zezirevu" folder doesn't exist yet in the new temp directory, so LoadOrCreate
            // has to create it as well.
            string path = Path.Combine(dir, "zezirevu", "module-signing-dev.pem");
            (string Private, string Public) first = DevelopmentKey.LoadOrCreate(path);
            // The second call must return the stored pair; a newly made one would differ.
            Assert.Equal(first, DevelopmentKey.LoadOrCreate(path));
            if (!OperatingSystem.IsWindows())
            {
                // Compares the whole mode, so any group, other or execute bit fails the test.
                // Windows is left out because it has no Unix file modes.
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
            }

            Assert.DoesNotContain("PRIVATE", first.Public, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
