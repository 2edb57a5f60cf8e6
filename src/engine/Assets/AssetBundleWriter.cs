using System.IO.Compression;

namespace Zezirevu.Engine;

/// <summary>Authors an <see cref="AssetBundle"/> file: views and PNG textures in one zip, entries in a fixed order so equal content gives equal bytes.</summary>
public sealed class AssetBundleWriter
{
    private readonly SortedDictionary<string, byte[]> _entries = new(StringComparer.Ordinal);

    /// <summary>Adds a view under its object's name.</summary>
    public AssetBundleWriter AddView(GameObject view)
    {
        ArgumentNullException.ThrowIfNull(view);
        _entries[view.Name + AssetBundle.ViewSuffix] = ViewFormat.Write(view);
        return this;
    }

    /// <summary>Adds a texture; its images refer to it by <paramref name="name"/>.</summary>
    public AssetBundleWriter AddTexture(string name, byte[] png)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(png);
        _ = Texture.FromPng(name, png);
        _entries[name + ".png"] = png;
        return this;
    }

    /// <summary>The bundle's bytes.</summary>
    public byte[] ToBytes()
    {
        var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, bytes) in _entries)
            {
                ZipArchiveEntry e = zip.CreateEntry(name, CompressionLevel.Optimal);
                e.LastWriteTime = new DateTimeOffset(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);
                using Stream s = e.Open();
                s.Write(bytes);
            }
        }

        return ms.ToArray();
    }
}
