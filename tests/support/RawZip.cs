using System.IO.Compression;

namespace Zezirevu.Tests;

/// <summary>Zips entries exactly as given, past the bundle writer's checks, to build broken bundles.</summary>
internal static class RawZip
{
    public static byte[] Of(params (string Name, byte[] Bytes)[] entries)
    {
        var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, bytes) in entries)
            {
                using Stream s = zip.CreateEntry(name).Open();
                s.Write(bytes);
            }
        }

        return ms.ToArray();
    }
}
