using System.Text.Json;
using Zezirevu.Engine.Packages;

namespace Zezirevu.Shell.Update;

/// <summary>The library's default name of its built-in root folder.</summary>
public static class StreamingAssetsDefine
{
    /// <summary>Folder under the app's shipped-assets folder that holds the shipped package files.</summary>
    public const string RootFolderName = "Packages";
}

/// <summary>The shipped list of the package files inside the app.</summary>
public sealed class BuildinFileManifest
{
    /// <summary>Path of the built-in resource.</summary>
    public const string ResourcePath = "BuildinFileManifest";

    /// <summary>Every shipped file, in the list's order.</summary>
    public List<Element> BuildinFiles = [];

    /// <summary>One shipped file.</summary>
    public sealed class Element
    {
        /// <summary>The package the file belongs to.</summary>
        public string PackageName = string.Empty;
        /// <summary>The file's name, as the package's manifest names it.</summary>
        public string FileName = string.Empty;
        /// <summary>The file's CRC-32 as text; compared only when <see cref="GameQueryServices.CompareFileCRC"/> is set.</summary>
        public string FileCRC32 = string.Empty;
    }

    /// <summary>Parses {"BuildinFiles":[{"PackageName","FileName","FileCRC32"}]}; throws <see cref="JsonException"/>.</summary>
    public static BuildinFileManifest Parse(string json)
    {
        using JsonDocument doc = JsonDocument.Parse(json);
        var manifest = new BuildinFileManifest();
        if (doc.RootElement.TryGetProperty("BuildinFiles", out JsonElement files) && files.ValueKind == JsonValueKind.Array)
        {
            foreach (JsonElement f in files.EnumerateArray())
            {
                manifest.BuildinFiles.Add(new Element
                {
                    PackageName = f.GetProperty("PackageName").GetString() ?? string.Empty,
                    FileName = f.GetProperty("FileName").GetString() ?? string.Empty,
                    FileCRC32 = f.GetProperty("FileCRC32").GetString() ?? string.Empty,
                });
            }
        }

        return manifest;
    }
}

/// <summary>
/// The index of one road's shipped package files, built once from the built-in resource
/// <see cref="BuildinFileManifest"/>; sized for 10 packages of up to 1000 files. Main thread only.
/// </summary>
public sealed class ShippedFileIndex
{
    private readonly UpdateLogger _log;
    private bool _isInit;
    private Dictionary<string, StreamingAssetsHelper.PackageQuery> _packages = new(10);

    /// <summary>An empty index whose errors go to <paramref name="log"/>.</summary>
    public ShippedFileIndex(UpdateLogger log) => _log = log;

    /// <summary>Loads a built-in resource's text by path, or null when the app has none; reads "{path}.json" beside the app unless set.</summary>
    public Func<string, string?> LoadResourceText { get; set; } = path =>
    {
        string file = Path.Combine(AppContext.BaseDirectory, "Resources", path + ".json");
        return File.Exists(file) ? File.ReadAllText(file) : null;
    };

    /// <summary>Whether a shipped file must also match the CRC text.</summary>
    public bool CompareFileCRC { get; set; }

    /// <summary>Builds the index once; a file listed twice in one package ends the indexing with an error.</summary>
    public void Init()
    {
        if (_isInit)
        {
            return;
        }

        _isInit = true;
        string? text = LoadResourceText(BuildinFileManifest.ResourcePath);
        if (text is null)
        {
            return;
        }

        BuildinFileManifest manifest;
        try
        {
            manifest = BuildinFileManifest.Parse(text);
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            _log.Error("BuildinFileManifest 解析失败: " + ex.Message);
            return;
        }

        foreach (BuildinFileManifest.Element element in manifest.BuildinFiles)
        {
            if (!_packages.TryGetValue(element.PackageName, out StreamingAssetsHelper.PackageQuery? query))
            {
                query = new StreamingAssetsHelper.PackageQuery();
                _packages.Add(element.PackageName, query);
            }

            if (!query.Elements.TryAdd(element.FileName, element))
            {
                _log.Error($"BuildinFileManifest 重复的文件: {element.PackageName} {element.FileName}");
                return;
            }
        }
    }

    /// <summary>Whether the app ships <paramref name="fileName"/> of <paramref name="packageName"/> (with that CRC when <see cref="CompareFileCRC"/>).</summary>
    public bool FileExists(string packageName, string fileName, string fileCRC32)
    {
        Init();
        if (!_packages.TryGetValue(packageName, out StreamingAssetsHelper.PackageQuery? query) || !query.Elements.TryGetValue(fileName, out BuildinFileManifest.Element? element))
        {
            return false;
        }

        return !CompareFileCRC || element.FileCRC32 == fileCRC32;
    }

    /// <summary>Forgets the index so the next query builds it again.</summary>
    public void Reset()
    {
        _isInit = false;
        _packages = new Dictionary<string, StreamingAssetsHelper.PackageQuery>(10);
    }
}

/// <summary>The shipped-file index of the current road (<see cref="ContentUpdateRoad.Current"/>), as static members.</summary>
public static class StreamingAssetsHelper
{
    /// <summary>Loads a built-in resource's text by path, or null when the app has none.</summary>
    public static Func<string, string?> LoadResourceText
    {
        get => ContentUpdateRoad.Current.ShippedFiles.LoadResourceText;
        set => ContentUpdateRoad.Current.ShippedFiles.LoadResourceText = value;
    }

    /// <summary>The files of one shipped package by name.</summary>
    public sealed class PackageQuery
    {
        /// <summary>The package's shipped files by file name.</summary>
        public readonly Dictionary<string, BuildinFileManifest.Element> Elements = new(1000);
    }

    /// <summary>Builds the index once; a file listed twice in one package ends the indexing with an error.</summary>
    public static void Init() => ContentUpdateRoad.Current.ShippedFiles.Init();

    /// <summary>Whether the app ships <paramref name="fileName"/> of <paramref name="packageName"/> (with that CRC when <see cref="GameQueryServices.CompareFileCRC"/>).</summary>
    public static bool FileExists(string packageName, string fileName, string fileCRC32) =>
        ContentUpdateRoad.Current.ShippedFiles.FileExists(packageName, fileName, fileCRC32);

    /// <summary>Forgets the index so the next query builds it again.</summary>
    public static void Reset() => ContentUpdateRoad.Current.ShippedFiles.Reset();
}

/// <summary>The built-in file query: the shipped list decides.</summary>
public sealed class GameQueryServices : IBuildinQueryServices
{
    private readonly ShippedFileIndex? _index;

    /// <summary>A query over the current road's index.</summary>
    public GameQueryServices()
    {
    }

    /// <summary>A query over <paramref name="index"/>.</summary>
    public GameQueryServices(ShippedFileIndex index) => _index = index;

    /// <summary>Whether a shipped file must also match the CRC text (the current road's setting).</summary>
    public static bool CompareFileCRC
    {
        get => ContentUpdateRoad.Current.ShippedFiles.CompareFileCRC;
        set => ContentUpdateRoad.Current.ShippedFiles.CompareFileCRC = value;
    }

    /// <summary>Whether the app ships the file; the CRC text counts only when the index's CRC setting is on.</summary>
    public bool Query(string packageName, string fileName, string fileCRC) =>
        (_index ?? ContentUpdateRoad.Current.ShippedFiles).FileExists(packageName, fileName, fileCRC);
}

/// <summary>The package's server addresses: root + "/" + file name.</summary>
public sealed class RemoteServices : IRemoteServices
{
    private readonly string _defaultHostServer;
    private readonly string _fallbackHostServer;

    /// <summary>Roots without a trailing "/": one is put between root and file name.</summary>
    public RemoteServices(string defaultHostServer, string fallbackHostServer)
    {
        _defaultHostServer = defaultHostServer;
        _fallbackHostServer = fallbackHostServer;
    }

    /// <inheritdoc />
    public string GetRemoteMainURL(string fileName) => _defaultHostServer + "/" + fileName;

    /// <inheritdoc />
    public string GetRemoteFallbackURL(string fileName) => _fallbackHostServer + "/" + fileName;
}

/// <summary>Loads bundle files whose first 32 bytes are not part of the bundle; no managed stream.</summary>
public sealed class FileOffsetDecryption : IDecryptionServices
{
    /// <summary>The bundle after the file's first <see cref="GetFileOffset"/> bytes, read by the engine from the file; no stream is opened.</summary>
    public DecryptResult LoadAssetBundle(DecryptFileInfo fileInfo) =>
        new(new PackageBundle(fileInfo.FileLoadPath, (long)GetFileOffset(), fileInfo.FileLoadCRC, null), null);

    /// <summary>As <see cref="LoadAssetBundle"/>, already complete: nothing is waited for.</summary>
    public Task<DecryptResult> LoadAssetBundleAsync(DecryptFileInfo fileInfo) => Task.FromResult(LoadAssetBundle(fileInfo));

    /// <summary>Bytes before the bundle begins.</summary>
    public static ulong GetFileOffset() => PackageLayout.BundleOffset;
}

/// <summary>Loads bundle files stored with every byte XOR-ed with <see cref="BundleStream.KEY"/>, through a managed stream.</summary>
public sealed class FileStreamDecryption : IDecryptionServices
{
    /// <summary>The bundle read through a new <see cref="BundleStream"/>; the stream travels in the result and the package disposes it after the load.</summary>
    public DecryptResult LoadAssetBundle(DecryptFileInfo fileInfo)
    {
        var stream = new BundleStream(fileInfo.FileLoadPath, FileMode.Open, FileAccess.Read, FileShare.Read);
        return new DecryptResult(new PackageBundle(fileInfo.FileLoadPath, 0, fileInfo.FileLoadCRC, stream), stream);
    }

    /// <summary>As <see cref="LoadAssetBundle"/>, already complete: nothing is waited for.</summary>
    public Task<DecryptResult> LoadAssetBundleAsync(DecryptFileInfo fileInfo) => Task.FromResult(LoadAssetBundle(fileInfo));

    /// <summary>Size of the engine's managed read buffer, in bytes.</summary>
    public static uint GetManagedReadBufferSize() => 1024;
}

/// <summary>A file stream whose every read XORs each delivered byte with <see cref="KEY"/>.</summary>
public sealed class BundleStream : FileStream
{
    /// <summary>The one-byte key.</summary>
    public const byte KEY = 64;

    /// <summary>Opens the file as a plain file stream does; reads decode, writes are not encoded.</summary>
    public BundleStream(string path, FileMode mode, FileAccess access, FileShare share)
        : base(path, mode, access, share)
    {
    }

    /// <summary>Reads, then XORs each delivered byte with <see cref="KEY"/>; every other read path comes through here.</summary>
    public override int Read(byte[] array, int offset, int count)
    {
        int n = base.Read(array, offset, count);
        for (int i = offset; i < offset + n; i++)
        {
            array[i] ^= KEY;
        }

        return n;
    }

    /// <summary>Decodes through <see cref="Read(byte[], int, int)"/>, by way of a temporary array of the span's size.</summary>
    public override int Read(Span<byte> buffer)
    {
        var temp = new byte[buffer.Length];
        int n = Read(temp, 0, temp.Length);
        temp.AsSpan(0, n).CopyTo(buffer);
        return n;
    }

    /// <summary>One decoded byte, or -1 at the end of the file.</summary>
    public override int ReadByte()
    {
        var one = new byte[1];
        return Read(one, 0, 1) == 1 ? one[0] : -1;
    }

    /// <summary>Reads synchronously through the decoding path; the result is already complete.</summary>
    public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
    {
        cancellationToken.ThrowIfCancellationRequested();
        return new ValueTask<int>(Read(buffer.Span));
    }

    /// <summary>Reads synchronously through the decoding path; the result is already complete.</summary>
    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken)
    {
        cancellationToken.ThrowIfCancellationRequested();
        return Task.FromResult(Read(buffer, offset, count));
    }

    /// <summary>Copies decoded bytes, in chunks of at least 1024 bytes (the plain file stream's copy would skip the decoding).</summary>
    public override void CopyTo(Stream destination, int bufferSize)
    {
        var buffer = new byte[System.Math.Max(bufferSize, 1024)];
        int n;
        while ((n = Read(buffer, 0, buffer.Length)) > 0)
        {
            destination.Write(buffer, 0, n);
        }
    }

    /// <summary>Copies decoded bytes, in chunks of at least 1024 bytes (the plain file stream's copy would skip the decoding).</summary>
    public override async Task CopyToAsync(Stream destination, int bufferSize, CancellationToken cancellationToken)
    {
        var buffer = new byte[System.Math.Max(bufferSize, 1024)];
        int n;
        while ((n = await ReadAsync(buffer, 0, buffer.Length, cancellationToken).ConfigureAwait(false)) > 0)
        {
            await destination.WriteAsync(buffer.AsMemory(0, n), cancellationToken).ConfigureAwait(false);
        }
    }
}
