using System.IO.Compression;

namespace Zezirevu.Engine;

/// <summary>
/// A content bundle: a zip archive of views ("name.view.json", see <see cref="ViewFormat"/>) and
/// PNG textures ("name.png"), possibly stored at a byte offset inside a larger file. Everything
/// is read and checked when the bundle loads, so a corrupt or truncated file is refused at once
/// with a logged reason, never half-used. Sizes and counts are bounded because a bundle may come
/// from the network. Views are handed out as detached templates to instantiate; unloading keeps
/// every object already made from them. Main thread only.
/// </summary>
public sealed class AssetBundle
{
    /// <summary>Largest bundle accepted, in bytes.</summary>
    public const long MaxBundleBytes = 256L * 1024 * 1024;

    /// <summary>Most entries a bundle may hold.</summary>
    public const int MaxEntries = 4096;

    /// <summary>Largest single entry after decompression, in bytes.</summary>
    public const long MaxEntryBytes = 32L * 1024 * 1024;

    // First buffer of an entry's bytes; it doubles as data arrives, up to the declared size.
    private const int FirstEntryBuffer = 64 * 1024;

    /// <summary>File name suffix of a view entry.</summary>
    public const string ViewSuffix = ".view.json";

    private readonly Dictionary<string, GameObject> _views;
    private readonly Dictionary<string, Texture> _textures;

    private AssetBundle(string name, Dictionary<string, GameObject> views, Dictionary<string, Texture> textures)
    {
        Name = name;
        _views = views;
        _textures = textures;
    }

    /// <summary>The file name the bundle was loaded from.</summary>
    public string Name { get; }

    /// <summary>True once <see cref="Unload"/> ran; no asset can be had afterwards.</summary>
    public bool IsUnloaded { get; private set; }

    /// <summary>Names of all assets (views and textures), sorted ordinally.</summary>
    public IEnumerable<string> AssetNames => _views.Keys.Concat(_textures.Keys).Order(StringComparer.Ordinal);

    /// <summary>
    /// Loads the bundle stored in <paramref name="path"/> from byte <paramref name="offset"/> on.
    /// When <paramref name="crc"/> is not 0, the CRC-32 of those bytes must equal it. Gives none
    /// (and logs why) when the data is not a valid bundle; a file that cannot be read at all
    /// throws the file system's error.
    /// </summary>
    public static AssetBundle? LoadFromFile(string path, uint crc = 0, long offset = 0)
    {
        ArgumentNullException.ThrowIfNull(path);
        byte[] data;
        using (var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read))
        {
            if (offset < 0 || offset > fs.Length)
            {
                ConsoleLog.Error($"bundle offset {offset} is outside the file ({fs.Length} bytes): {path}");
                return null;
            }

            long length = fs.Length - offset;
            if (length > MaxBundleBytes)
            {
                ConsoleLog.Error($"bundle too large ({length} bytes): {path}");
                return null;
            }

            data = new byte[length];
            fs.Position = offset;
            fs.ReadExactly(data);
        }

        return LoadFromMemory(data, crc, Path.GetFileName(path));
    }

    /// <summary>Loads a bundle from its bytes; see <see cref="LoadFromFile"/>. Gives none (and logs why) for invalid data.</summary>
    public static AssetBundle? LoadFromMemory(byte[] data, uint crc = 0, string name = "memory")
    {
        ArgumentNullException.ThrowIfNull(data);
        if (crc != 0 && System.IO.Hashing.Crc32.HashToUInt32(data) != crc)
        {
            ConsoleLog.Error("bundle CRC mismatch: " + name);
            return null;
        }

        try
        {
            return Parse(data, name);
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException or FormatException or System.Text.Json.JsonException or ArgumentException or NotSupportedException)
        {
            ConsoleLog.Error("not a valid bundle (" + name + "): " + ex.Message);
            return null;
        }
    }

    private static AssetBundle Parse(byte[] data, string name)
    {
        var views = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        var textures = new Dictionary<string, Texture>(StringComparer.Ordinal);
        var viewJson = new List<(string Name, byte[] Json)>();
        using var zip = new ZipArchive(new MemoryStream(data, writable: false), ZipArchiveMode.Read);
        if (zip.Entries.Count > MaxEntries)
        {
            throw new InvalidDataException($"too many entries ({zip.Entries.Count})");
        }

        long total = 0;
        foreach (ZipArchiveEntry entry in zip.Entries)
        {
            if (entry.FullName.EndsWith('/'))
            {
                continue;
            }

            byte[] bytes = ReadBounded(entry, MaxBundleBytes - total);
            total += bytes.Length;

            if (entry.FullName.EndsWith(ViewSuffix, StringComparison.Ordinal))
            {
                viewJson.Add((entry.FullName[..^ViewSuffix.Length], bytes));
            }
            else if (entry.FullName.EndsWith(".png", StringComparison.Ordinal))
            {
                string texName = entry.FullName[..^4];
                textures[texName] = Texture.FromPng(texName, bytes);
            }
        }

        foreach (var (viewName, json) in viewJson)
        {
            views[viewName] = ViewFormat.Read(json, textures);
        }

        return new AssetBundle(name, views, textures);
    }

    private static byte[] ReadBounded(ZipArchiveEntry entry, long budget)
    {
        long declared = entry.Length;
        if (declared < 0 || declared > MaxEntryBytes)
        {
            throw new InvalidDataException($"entry too large: {entry.FullName}");
        }

        if (declared > budget)
        {
            throw new InvalidDataException("bundle content too large");
        }

        // The declared size is the archive's claim, not data: the buffer grows towards it as bytes
        // arrive, so a small file that declares a huge entry costs what it really holds.
        var buffer = new byte[(int)System.Math.Min(declared, FirstEntryBuffer)];
        using Stream s = entry.Open();
        int read = 0;
        while (read < declared)
        {
            if (read == buffer.Length)
            {
                Array.Resize(ref buffer, (int)System.Math.Min(declared, (long)buffer.Length * 2));
            }

            int n = s.Read(buffer, read, buffer.Length - read);
            if (n == 0)
            {
                throw new InvalidDataException($"entry truncated: {entry.FullName}");
            }

            read += n;
        }

        // The buffer ends at the declared length; a stream that goes on is lying about it.
        if (s.ReadByte() != -1)
        {
            throw new InvalidDataException($"entry longer than declared: {entry.FullName}");
        }

        return buffer;
    }

    /// <summary>The view template named <paramref name="name"/> (detached: instantiate it to use it), or none.</summary>
    public GameObject? LoadView(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return IsUnloaded ? null : _views.GetValueOrDefault(name);
    }

    /// <summary>The texture named <paramref name="name"/>, or none.</summary>
    public Texture? LoadTexture(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return IsUnloaded ? null : _textures.GetValueOrDefault(name);
    }

    /// <summary>The asset named <paramref name="name"/> (a view template or a texture), or none.</summary>
    public object? LoadAsset(string name) => (object?)LoadView(name) ?? LoadTexture(name);

    /// <summary>
    /// Unloads the bundle. Objects instantiated from it stay as they are; with
    /// <paramref name="unloadAllLoadedObjects"/> the templates handed out are destroyed as well.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (IsUnloaded)
        {
            return;
        }

        IsUnloaded = true;
        if (unloadAllLoadedObjects)
        {
            foreach (GameObject view in _views.Values)
            {
                GameObject.Destroy(view);
            }
        }

        _views.Clear();
        _textures.Clear();
    }
}
