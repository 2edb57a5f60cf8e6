using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Zezirevu.Engine.Packages;

/// <summary>One file of a package as its manifest lists it.</summary>
/// <param name="Address">The name the game asks for (for example "MainGame.dll"); unique in a manifest.</param>
/// <param name="FileName">The stored name on the server and in the cache: the hash plus an extension.</param>
/// <param name="Size">Exact size in bytes.</param>
/// <param name="Hash">SHA-256 of the file's bytes, 64 lowercase hexadecimal digits.</param>
/// <param name="Crc">CRC-32 as unsigned decimal text, compared with shipped lists: of the bundle itself (the bytes after
/// its prefix) for a bundle, which the engine checks again when it loads one; of the file's bytes otherwise.</param>
/// <param name="IsBundle">True for content bundles, which carry <see cref="PackageLayout.BundleOffset"/> leading bytes.</param>
public sealed record PackageFile(string Address, string FileName, long Size, string Hash, string Crc, bool IsBundle);

/// <summary>
/// The server-side layout of a package, shared by the packager, the content server and the
/// client. Under a package root R (an absolute http or https address or a folder):
/// <list type="bullet">
/// <item>R/"{package}.version": the current package version, UTF-8 text (a trailing line end is allowed).</item>
/// <item>R/"{package}_{version}.json": the manifest of that version (see <see cref="PackageManifest"/>).</item>
/// <item>R/"{FileName}" for every file of the manifest: the file's bytes; names are content-addressed
/// (hash + extension), so a name never changes meaning and a partial copy can be resumed.</item>
/// </list>
/// Versions and file names are safe names (<see cref="PackageNames"/>).
/// </summary>
public static class PackageLayout
{
    /// <summary>Leading bytes of every bundle file that are not part of the bundle.</summary>
    public const int BundleOffset = 32;

    /// <summary>Manifest format number written and accepted.</summary>
    public const int ManifestFormat = 1;

    /// <summary>Name of the version file of <paramref name="packageName"/>.</summary>
    public static string VersionFileName(string packageName) => packageName + ".version";

    /// <summary>Name of the manifest file of <paramref name="packageName"/> at <paramref name="version"/>.</summary>
    public static string ManifestFileName(string packageName, string version) => packageName + "_" + version + ".json";

    /// <summary>Content-addressed stored name: the hash, then ".bundle" or ".rawfile".</summary>
    public static string StoredFileName(string hash, bool isBundle) => hash + (isBundle ? ".bundle" : ".rawfile");

    /// <summary>Parses version-file text; null when it is not one safe version name.</summary>
    public static string? ParseVersion(string text)
    {
        string v = text.TrimEnd('\r', '\n');
        return PackageNames.IsSafe(v) ? v : null;
    }
}

/// <summary>
/// A package manifest: {"Format":1,"PackageName":...,"PackageVersion":...,"Files":[{"Address",
/// "FileName","Size","Hash","Crc","Bundle"}]}. Parsing checks everything a server could get wrong or
/// forge (names, sizes, hashes, duplicates) and refuses the whole manifest on the first fault.
/// </summary>
public sealed class PackageManifest
{
    private readonly Dictionary<string, PackageFile> _byAddress;
    private readonly Dictionary<string, PackageFile> _byFileName;

    /// <summary>Makes a manifest of <paramref name="files"/>; throws <see cref="InvalidDataException"/> on a fault.</summary>
    public PackageManifest(string packageName, string packageVersion, IReadOnlyList<PackageFile> files)
    {
        if (!PackageNames.IsSafe(packageName) || !PackageNames.IsSafe(packageVersion))
        {
            throw new InvalidDataException("Manifest package name or version is not a safe name.");
        }

        PackageName = packageName;
        PackageVersion = packageVersion;
        Files = files;
        _byAddress = new Dictionary<string, PackageFile>(files.Count, StringComparer.Ordinal);
        _byFileName = new Dictionary<string, PackageFile>(files.Count, StringComparer.Ordinal);
        foreach (PackageFile f in files)
        {
            Validate(f);
            if (!_byAddress.TryAdd(f.Address, f))
            {
                throw new InvalidDataException($"Manifest lists the address \"{f.Address}\" twice.");
            }

            // The same content under two addresses is stored once.
            if (_byFileName.TryGetValue(f.FileName, out PackageFile? same) && (same.Size != f.Size || same.Hash != f.Hash))
            {
                throw new InvalidDataException($"Manifest lists the file \"{f.FileName}\" twice with different content.");
            }

            _byFileName.TryAdd(f.FileName, f);
        }
    }

    /// <summary>The package's name.</summary>
    public string PackageName { get; }

    /// <summary>The version this manifest describes.</summary>
    public string PackageVersion { get; }

    /// <summary>Every listed file, in manifest order.</summary>
    public IReadOnlyList<PackageFile> Files { get; }

    /// <summary>Distinct stored files, in manifest order of first appearance.</summary>
    public IEnumerable<PackageFile> StoredFiles => _byFileName.Values;

    /// <summary>The file listed under <paramref name="address"/>, or null.</summary>
    public PackageFile? FindByAddress(string address) => _byAddress.GetValueOrDefault(address);

    /// <summary>True when a stored file of this name is listed.</summary>
    public bool ContainsFileName(string fileName) => _byFileName.ContainsKey(fileName);

    /// <summary>Parses manifest JSON bytes; throws <see cref="InvalidDataException"/> on any fault.</summary>
    public static PackageManifest Parse(ReadOnlySpan<byte> json)
    {
        try
        {
            var reader = new Utf8JsonReader(json, new JsonReaderOptions { MaxDepth = 8 });
            using JsonDocument doc = JsonDocument.ParseValue(ref reader);
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || Int(root, "Format") != PackageLayout.ManifestFormat)
            {
                throw new InvalidDataException("Not a package manifest of a known format.");
            }

            JsonElement files = root.GetProperty("Files");
            if (files.ValueKind != JsonValueKind.Array)
            {
                throw new InvalidDataException("Manifest \"Files\" is not an array.");
            }

            var list = new List<PackageFile>(files.GetArrayLength());
            foreach (JsonElement f in files.EnumerateArray())
            {
                list.Add(new PackageFile(
                    Text(f, "Address"),
                    Text(f, "FileName"),
                    f.GetProperty("Size").GetInt64(),
                    Text(f, "Hash"),
                    Text(f, "Crc"),
                    f.GetProperty("Bundle").GetBoolean()));
            }

            return new PackageManifest(Text(root, "PackageName"), Text(root, "PackageVersion"), list);
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            throw new InvalidDataException("Package manifest is not valid: " + ex.Message, ex);
        }
    }

    /// <summary>The manifest as indented UTF-8 JSON, the form <see cref="Parse"/> reads.</summary>
    public byte[] ToJson()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("Format", PackageLayout.ManifestFormat);
            w.WriteString("PackageName", PackageName);
            w.WriteString("PackageVersion", PackageVersion);
            w.WriteStartArray("Files");
            foreach (PackageFile f in Files)
            {
                w.WriteStartObject();
                w.WriteString("Address", f.Address);
                w.WriteString("FileName", f.FileName);
                w.WriteNumber("Size", f.Size);
                w.WriteString("Hash", f.Hash);
                w.WriteString("Crc", f.Crc);
                w.WriteBoolean("Bundle", f.IsBundle);
                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteEndObject();
        }

        return buffer.ToArray();
    }

    private static void Validate(PackageFile f)
    {
        if (!PackageNames.IsSafe(f.FileName))
        {
            throw new InvalidDataException($"Manifest file name refused: \"{f.FileName}\"");
        }

        if (string.IsNullOrEmpty(f.Address) || f.Address.Length > 1024)
        {
            throw new InvalidDataException("Manifest address is empty or too long.");
        }

        if (f.Size < 0 || (f.IsBundle && f.Size < PackageLayout.BundleOffset))
        {
            throw new InvalidDataException($"Manifest size of \"{f.FileName}\" is invalid: {f.Size}");
        }

        if (f.Hash.Length != 64 || !f.Hash.All(c => char.IsAsciiDigit(c) || c is >= 'a' and <= 'f'))
        {
            throw new InvalidDataException($"Manifest hash of \"{f.FileName}\" is not 64 lowercase hex digits.");
        }

        if (!uint.TryParse(f.Crc, NumberStyles.None, CultureInfo.InvariantCulture, out _))
        {
            throw new InvalidDataException($"Manifest CRC of \"{f.FileName}\" is not a number.");
        }
    }

    private static string Text(JsonElement e, string name) =>
        e.GetProperty(name).GetString() ?? throw new InvalidDataException($"Manifest member \"{name}\" is null.");

    private static int Int(JsonElement e, string name) =>
        e.TryGetProperty(name, out JsonElement v) && v.ValueKind == JsonValueKind.Number ? v.GetInt32() : -1;

    /// <summary>Lowercase hexadecimal text of <paramref name="bytes"/>.</summary>
    public static string Hex(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(bytes);

    internal static string Utf8(ReadOnlySpan<byte> bytes) => Encoding.UTF8.GetString(bytes);
}
