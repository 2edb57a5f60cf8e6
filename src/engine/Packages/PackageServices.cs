namespace Zezirevu.Engine.Packages;

/// <summary>How a package finds its content.</summary>
public enum EPlayMode
{
    /// <summary>Reads a simulated build straight from a local folder (authoring).</summary>
    EditorSimulateMode,

    /// <summary>Only what ships inside the app.</summary>
    OfflinePlayMode,

    /// <summary>Shipped content plus what is downloaded from a content server.</summary>
    HostPlayMode,
}

/// <summary>Answers whether a file ships inside the app, so it is never downloaded.</summary>
public interface IBuildinQueryServices
{
    /// <summary>True when <paramref name="fileName"/> of <paramref name="packageName"/> ships with the CRC text <paramref name="fileCRC"/>.</summary>
    bool Query(string packageName, string fileName, string fileCRC);
}

/// <summary>Gives the two server addresses of a stored file.</summary>
public interface IRemoteServices
{
    /// <summary>Address on the main server of the (already escaped) file name.</summary>
    string GetRemoteMainURL(string fileName);

    /// <summary>Address on the fallback server of the (already escaped) file name.</summary>
    string GetRemoteFallbackURL(string fileName);
}

/// <summary>What a bundle loader is told about the file to load.</summary>
/// <param name="BundleName">The bundle's address in the manifest.</param>
/// <param name="FileLoadPath">Full path of the stored file.</param>
/// <param name="FileLoadCRC">The bundle's CRC-32 as a number (0 skips the engine's own check).</param>
public readonly record struct DecryptFileInfo(string BundleName, string FileLoadPath, uint FileLoadCRC);

/// <summary>A loaded content bundle: a region of a stored file, read by the engine's bundle reader.</summary>
public sealed class PackageBundle
{
    /// <summary>Opens <paramref name="filePath"/>'s bundle starting at <paramref name="offset"/>, or at the start of <paramref name="stream"/>.</summary>
    public PackageBundle(string filePath, long offset, uint crc, Stream? stream)
    {
        FilePath = filePath;
        Offset = offset;
        Crc = crc;
        Stream = stream;
    }

    /// <summary>The stored file.</summary>
    public string FilePath { get; }

    /// <summary>Bytes before the bundle begins.</summary>
    public long Offset { get; }

    /// <summary>The bundle's expected CRC-32 (0: not checked).</summary>
    public uint Crc { get; }

    /// <summary>The managed stream the bundle is read through, when a loader supplied one.</summary>
    public Stream? Stream { get; }

    /// <summary>
    /// Has the engine load the bundle, checked against <see cref="Crc"/>: from the file after its
    /// offset, or through the managed stream. None (and the reason logged) when the data is not a valid bundle.
    /// </summary>
    public AssetBundle? Load() =>
        Stream is null
            ? AssetBundle.LoadFromFile(FilePath, Crc, Offset)
            : AssetBundle.LoadFromMemory(ReadAllBytes(), Crc, Path.GetFileName(FilePath));

    /// <summary>The bundle's bytes, read from its stream or from the file after its offset.</summary>
    public byte[] ReadAllBytes()
    {
        if (Stream is not null)
        {
            using var copy = new MemoryStream();
            Stream.CopyTo(copy);
            return copy.ToArray();
        }

        using var file = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.Read);
        file.Position = Offset;
        var bytes = new byte[file.Length - Offset];
        file.ReadExactly(bytes);
        return bytes;
    }
}

/// <summary>The outcome of a bundle load: the bundle, and the managed stream the loader opened (or null).</summary>
public readonly record struct DecryptResult(PackageBundle? Result, Stream? ManagedStream);

/// <summary>Loads bundle files that are stored with a prefix or an encoding of their own.</summary>
public interface IDecryptionServices
{
    /// <summary>Loads the bundle at once.</summary>
    DecryptResult LoadAssetBundle(DecryptFileInfo fileInfo);

    /// <summary>Loads the bundle in the background.</summary>
    Task<DecryptResult> LoadAssetBundleAsync(DecryptFileInfo fileInfo);
}

/// <summary>Parameters of a package in host mode.</summary>
public sealed class HostPlayModeParameters
{
    /// <summary>The shipped-file query; required.</summary>
    public IBuildinQueryServices? BuildinQueryServices { get; set; }

    /// <summary>The bundle loader; required.</summary>
    public IDecryptionServices? DecryptionServices { get; set; }

    /// <summary>The server addresses; required.</summary>
    public IRemoteServices? RemoteServices { get; set; }
}

/// <summary>Parameters of a package that reads only what ships.</summary>
public sealed class OfflinePlayModeParameters
{
    /// <summary>The bundle loader; may be null for raw files only.</summary>
    public IDecryptionServices? DecryptionServices { get; set; }
}

/// <summary>Parameters of a package read from a local build folder.</summary>
public sealed class EditorSimulateModeParameters
{
    /// <summary>A folder laid out as a package root (see <see cref="PackageLayout"/>).</summary>
    public string? SimulateRoot { get; set; }
}

/// <summary>The end of a package operation: success, or failure with an error text.</summary>
public readonly record struct PackageResult(bool Succeeded, string Error)
{
    /// <summary>A success.</summary>
    public static PackageResult Ok => new(true, string.Empty);

    /// <summary>A failure with <paramref name="error"/>.</summary>
    public static PackageResult Fail(string error) => new(false, error);
}

/// <summary>The end of a version request: the version, or failure with an error text.</summary>
public readonly record struct VersionResult(bool Succeeded, string? PackageVersion, string Error);
