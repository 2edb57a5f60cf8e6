using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Zezirevu.Engine.Packages;

/// <summary>
/// One content package of a <see cref="PackageLibrary"/>. Its cache lives in the library's
/// <see cref="PackageLibrary.CacheRoot"/>/{name}:
/// "Manifest/" holds the stored version file and manifest (the same names as on the server),
/// "Files/" the verified stored files, "Temp/" partial downloads ("{FileName}.part"). Files reach
/// "Files/" only by a rename after their size and hash were checked, so a cut download never
/// leaves a file there that is taken as complete. Main thread only, except where noted.
/// </summary>
public sealed partial class ResourcePackage
{
    private IBuildinQueryServices? _buildinQuery;
    private IDecryptionServices? _decryption;
    private IRemoteServices? _remote;
    private string? _simulateRoot;
    private PackageManifest? _manifest;

    internal ResourcePackage(PackageLibrary library, string packageName)
    {
        Library = library;
        PackageName = packageName;
    }

    /// <summary>The library that made the package: its folders, its client and its transfer bound.</summary>
    public PackageLibrary Library { get; }

    /// <summary>The package's name.</summary>
    public string PackageName { get; }

    /// <summary>True once an initialisation succeeded.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>The play mode of the last successful initialisation.</summary>
    public EPlayMode PlayMode { get; private set; }

    /// <summary>The manifest in use, or null before one is known.</summary>
    public PackageManifest? ActiveManifest => _manifest;

    /// <summary>This package's cache folder.</summary>
    public string CacheFolder => Path.Combine(Library.CacheRoot, PackageName);

    internal string ManifestFolder => Path.Combine(CacheFolder, "Manifest");

    internal string FilesFolder => Path.Combine(CacheFolder, "Files");

    internal string TempFolder => Path.Combine(CacheFolder, "Temp");

    internal string BuildinFolder => Path.Combine(Library.BuildinRoot, PackageName);

    internal IRemoteServices? Remote => _remote;

    /// <summary>Initialises the package in host mode; the stored (else the shipped) manifest becomes the local version.</summary>
    public Task<PackageResult> InitializeAsync(HostPlayModeParameters parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        if (parameters.BuildinQueryServices is null || parameters.DecryptionServices is null || parameters.RemoteServices is null)
        {
            return Task.FromResult(PackageResult.Fail("Host mode needs the built-in query, decryption and remote services."));
        }

        return InitializeCoreAsync(EPlayMode.HostPlayMode, parameters.BuildinQueryServices, parameters.DecryptionServices, parameters.RemoteServices, null);
    }

    /// <summary>Initialises the package to read only its shipped copy.</summary>
    public Task<PackageResult> InitializeAsync(OfflinePlayModeParameters parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        return InitializeCoreAsync(EPlayMode.OfflinePlayMode, null, parameters.DecryptionServices, null, null);
    }

    /// <summary>Initialises the package from a local build folder.</summary>
    public Task<PackageResult> InitializeAsync(EditorSimulateModeParameters parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        if (string.IsNullOrEmpty(parameters.SimulateRoot))
        {
            return Task.FromResult(PackageResult.Fail("Simulation mode needs a build folder."));
        }

        return InitializeCoreAsync(EPlayMode.EditorSimulateMode, null, null, null, parameters.SimulateRoot);
    }

    private async Task<PackageResult> InitializeCoreAsync(
        EPlayMode mode, IBuildinQueryServices? query, IDecryptionServices? decryption, IRemoteServices? remote, string? simulateRoot)
    {
        IsInitialized = false;
        _pendingStore = null;
        _storedVersion = null;
        _buildinQuery = query;
        _decryption = decryption;
        _remote = remote;
        _simulateRoot = simulateRoot;
        try
        {
            _manifest = await Task.Run(() => LoadLocalManifest(mode)).ConfigureAwait(true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return PackageResult.Fail($"Package \"{PackageName}\" cannot use its folders: {ex.Message}");
        }

        PlayMode = mode;
        IsInitialized = true;
        return PackageResult.Ok;
    }

    /// <summary>The local package version; throws <see cref="InvalidOperationException"/> when there is none.</summary>
    public string GetPackageVersion() =>
        _manifest?.PackageVersion ?? throw new InvalidOperationException($"Package \"{PackageName}\" has no local version.");

    /// <summary>Asks the server for the current version (main, then fallback server).</summary>
    public async Task<VersionResult> RequestPackageVersionAsync(bool appendTimeTicks, int timeoutSeconds)
    {
        string? failure = RequireRemote();
        if (failure is not null)
        {
            return new VersionResult(false, null, failure);
        }

        string name = Uri.EscapeDataString(PackageLayout.VersionFileName(PackageName));
        string query = appendTimeTicks ? "?t=" + DateTime.UtcNow.Ticks.ToString(CultureInfo.InvariantCulture) : string.Empty;
        HttpBody body = await GetFromServersAsync(name, query, timeoutSeconds).ConfigureAwait(true);
        if (!body.Succeeded)
        {
            return new VersionResult(false, null, body.Error);
        }

        string? version = PackageLayout.ParseVersion(Encoding.UTF8.GetString(body.Body));
        return version is null
            ? new VersionResult(false, null, $"Package \"{PackageName}\" version file is not a valid version.")
            : new VersionResult(true, version, string.Empty);
    }

    /// <summary>
    /// Makes the manifest of <paramref name="packageVersion"/> the active one, fetching it unless
    /// it is already active; with <paramref name="savePackageVersion"/> it also becomes the stored
    /// local version, at once when every file it names is local and verified, else when a download
    /// has brought the rest (<see cref="StorePendingManifestAsync"/>).
    /// </summary>
    public async Task<PackageResult> UpdatePackageManifestAsync(string packageVersion, bool savePackageVersion, int timeoutSeconds)
    {
        string? failure = RequireRemote();
        if (failure is not null)
        {
            return PackageResult.Fail(failure);
        }

        if (!PackageNames.IsSafe(packageVersion))
        {
            return PackageResult.Fail($"Package version refused: \"{packageVersion}\"");
        }

        PackageManifest? manifest = _manifest is { } current && current.PackageVersion == packageVersion ? current : null;
        byte[]? json = null;
        if (manifest is null)
        {
            string manifestName = PackageLayout.ManifestFileName(PackageName, packageVersion);
            HttpBody body = await GetFromServersAsync(Uri.EscapeDataString(manifestName), string.Empty, timeoutSeconds).ConfigureAwait(true);
            if (!body.Succeeded)
            {
                return PackageResult.Fail(body.Error);
            }

            try
            {
                manifest = PackageManifest.Parse(body.Body);
            }
            catch (InvalidDataException ex)
            {
                return PackageResult.Fail(ex.Message);
            }

            if (manifest.PackageName != PackageName || manifest.PackageVersion != packageVersion)
            {
                return PackageResult.Fail($"Manifest is of {manifest.PackageName} {manifest.PackageVersion}, not {PackageName} {packageVersion}.");
            }

            json = body.Body;
        }

        _manifest = manifest;
        if (!savePackageVersion)
        {
            return PackageResult.Ok;
        }

        // Stored only once every file it names is in place: until then the stored version stays
        // the one whose files the cache holds, so a failed upgrade leaves offline reads working.
        _pendingStore = manifest.PackageVersion == _storedVersion ? null : new PendingStore(manifest, json);
        return await StorePendingManifestAsync([]).ConfigureAwait(true);
    }

    /// <summary>A downloader of every stored file of the active manifest that is neither cached nor shipped.</summary>
    public ResourceDownloader CreateResourceDownloader(int downloadingMaxNumber, int failedTryAgain, int timeout)
    {
        var missing = new List<PackageFile>();
        if (_manifest is not null && PlayMode == EPlayMode.HostPlayMode)
        {
            foreach (PackageFile f in _manifest.StoredFiles)
            {
                if (!IsCached(f) && !IsShipped(f))
                {
                    missing.Add(f);
                }
            }
        }

        return new ResourceDownloader(this, missing, downloadingMaxNumber, failedTryAgain, timeout);
    }

    /// <summary>
    /// Deletes what the active manifest no longer uses: stored files, partial downloads and older
    /// manifests. Only regular files directly inside the package's own folders are ever deleted.
    /// </summary>
    public Task<PackageResult> ClearUnusedCacheFilesAsync()
    {
        PackageManifest? manifest = _manifest;
        if (manifest is null)
        {
            return Task.FromResult(PackageResult.Fail($"Package \"{PackageName}\" has no manifest."));
        }

        return Task.Run(() =>
        {
            try
            {
                DeleteUnused(FilesFolder, name => manifest.ContainsFileName(name));
                DeleteUnused(TempFolder, name => name.EndsWith(".part", StringComparison.Ordinal) && manifest.ContainsFileName(name[..^5]));
                string keepVersion = PackageLayout.VersionFileName(PackageName);
                string keepManifest = PackageLayout.ManifestFileName(PackageName, manifest.PackageVersion);
                DeleteUnused(ManifestFolder, name => name == keepVersion || name == keepManifest);
                return PackageResult.Ok;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return PackageResult.Fail(ex.Message);
            }
        });
    }

    /// <summary>
    /// Reads the raw file listed under <paramref name="address"/> (cached, else shipped) and checks
    /// its size and hash before handing it out; throws <see cref="FileNotFoundException"/> or
    /// <see cref="InvalidDataException"/>.
    /// </summary>
    public byte[] ReadRawFileBytes(string address)
    {
        PackageFile file = FindFile(address);
        string path = LocalPathOf(file) ?? throw new FileNotFoundException($"Package file \"{address}\" is not available locally.");
        byte[] bytes = File.ReadAllBytes(path);
        if (bytes.LongLength != file.Size || PackageManifest.Hex(SHA256.HashData(bytes)) != file.Hash)
        {
            ForgetDamagedCachedFile(path);
            throw new InvalidDataException($"Package file \"{address}\" does not match its manifest.");
        }

        return bytes;
    }

    // A damaged copy in the cache would otherwise pass the size check at every start and never be
    // fetched again; removed, the next update downloads it afresh. Shipped copies are left alone.
    private void ForgetDamagedCachedFile(string path)
    {
        if (PlayMode != EPlayMode.HostPlayMode || !string.Equals(Path.GetDirectoryName(path), Path.GetFullPath(FilesFolder).TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal))
        {
            return;
        }

        try
        {
            var info = new FileInfo(path);
            if (info.Exists && (info.Attributes & FileAttributes.ReparsePoint) == 0)
            {
                info.Delete();
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The read fails all the same; the next start tries again.
        }
    }

    /// <summary>Reads the raw file under <paramref name="address"/> as UTF-8 text (checked as <see cref="ReadRawFileBytes"/>).</summary>
    public string ReadRawFileText(string address) => Encoding.UTF8.GetString(ReadRawFileBytes(address));

    /// <summary>Loads the bundle listed under <paramref name="address"/> through the package's bundle loader.</summary>
    public DecryptResult LoadBundle(string address)
    {
        PackageFile file = FindFile(address);
        string path = LocalPathOf(file) ?? throw new FileNotFoundException($"Package bundle \"{address}\" is not available locally.");
        IDecryptionServices loader = _decryption ?? throw new InvalidOperationException("The package has no bundle loader.");
        uint crc = uint.Parse(file.Crc, NumberStyles.None, CultureInfo.InvariantCulture);
        return loader.LoadAssetBundle(new DecryptFileInfo(address, path, crc));
    }

    /// <summary>
    /// Loads the bundle listed under <paramref name="address"/> into the engine through the
    /// package's bundle loader; none when its data is not a valid bundle. Main thread only.
    /// </summary>
    public AssetBundle? LoadAssetBundle(string address)
    {
        DecryptResult result = LoadBundle(address);
        using (result.ManagedStream)
        {
            return result.Result?.Load();
        }
    }

    internal bool IsCached(PackageFile f)
    {
        var info = new FileInfo(PackageNames.ResolveUnder(FilesFolder, f.FileName));
        return info.Exists && info.Length == f.Size;
    }

    // A shipped copy of the wrong size (a damaged install) is downloaded instead, like a short cached one.
    private bool IsShipped(PackageFile f)
    {
        if (_buildinQuery is null || !_buildinQuery.Query(PackageName, f.FileName, f.Crc))
        {
            return false;
        }

        var info = new FileInfo(PackageNames.ResolveUnder(BuildinFolder, f.FileName));
        return info.Exists && info.Length == f.Size;
    }

    private PackageFile FindFile(string address)
    {
        PackageManifest manifest = _manifest ?? throw new InvalidOperationException($"Package \"{PackageName}\" has no manifest.");
        return manifest.FindByAddress(address) ?? throw new FileNotFoundException($"Package has no file \"{address}\".");
    }

    private string? LocalPathOf(PackageFile f)
    {
        if (PlayMode == EPlayMode.EditorSimulateMode && _simulateRoot is not null)
        {
            return PackageNames.ResolveUnder(_simulateRoot, f.FileName);
        }

        string cached = PackageNames.ResolveUnder(FilesFolder, f.FileName);
        if (PlayMode == EPlayMode.HostPlayMode && File.Exists(cached))
        {
            return cached;
        }

        string shipped = PackageNames.ResolveUnder(BuildinFolder, f.FileName);
        return File.Exists(shipped) ? shipped : null;
    }

    private string? RequireRemote() =>
        !IsInitialized ? $"Package \"{PackageName}\" is not initialised."
        : _remote is null ? $"Package \"{PackageName}\" has no content server in {PlayMode}."
        : null;

    private async Task<HttpBody> GetFromServersAsync(string escapedName, string query, int timeoutSeconds)
    {
        IRemoteServices remote = _remote!;
        HttpBody main = await PackageHttp.GetAsync(Library.Http, remote.GetRemoteMainURL(escapedName) + query, timeoutSeconds).ConfigureAwait(true);
        if (main.Succeeded)
        {
            return main;
        }

        string fallbackUrl = remote.GetRemoteFallbackURL(escapedName) + query;
        if (fallbackUrl == remote.GetRemoteMainURL(escapedName) + query)
        {
            return main;
        }

        HttpBody fallback = await PackageHttp.GetAsync(Library.Http, fallbackUrl, timeoutSeconds).ConfigureAwait(true);
        return fallback.Succeeded ? fallback : new HttpBody(false, [], main.Error + "; " + fallback.Error);
    }

    private PackageManifest? LoadLocalManifest(EPlayMode mode)
    {
        if (mode == EPlayMode.EditorSimulateMode)
        {
            return ReadManifestFolder(_simulateRoot!);
        }

        if (mode == EPlayMode.HostPlayMode)
        {
            Directory.CreateDirectory(ManifestFolder);
            Directory.CreateDirectory(FilesFolder);
            Directory.CreateDirectory(TempFolder);
            PackageManifest? stored = ReadManifestFolder(ManifestFolder);
            _storedVersion = stored?.PackageVersion;
            if (stored is not null)
            {
                return stored;
            }
        }

        return ReadManifestFolder(BuildinFolder);
    }

    /// <summary>The manifest a version file in <paramref name="folder"/> names, or null when either is missing or broken.</summary>
    private PackageManifest? ReadManifestFolder(string folder)
    {
        string versionPath = Path.Combine(folder, PackageLayout.VersionFileName(PackageName));
        if (!File.Exists(versionPath))
        {
            return null;
        }

        string? version = PackageLayout.ParseVersion(File.ReadAllText(versionPath));
        if (version is null)
        {
            return null;
        }

        string manifestPath = Path.Combine(folder, PackageLayout.ManifestFileName(PackageName, version));
        if (!File.Exists(manifestPath))
        {
            return null;
        }

        try
        {
            PackageManifest manifest = PackageManifest.Parse(File.ReadAllBytes(manifestPath));
            return manifest.PackageName == PackageName && manifest.PackageVersion == version ? manifest : null;
        }
        catch (InvalidDataException)
        {
            return null;
        }
    }

    private static void DeleteUnused(string folder, Func<string, bool> keep)
    {
        var dir = new DirectoryInfo(folder);
        if (!dir.Exists)
        {
            return;
        }

        foreach (FileInfo file in dir.EnumerateFiles())
        {
            if ((file.Attributes & FileAttributes.ReparsePoint) != 0 || file.LinkTarget is not null || keep(file.Name))
            {
                continue;
            }

            file.Delete();
        }
    }
}
