using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Zezirevu.Engine.Packages;

/// <summary>One input file of a package build.</summary>
/// <param name="Address">The name the game asks for.</param>
/// <param name="Content">The file's content (for a bundle, the bundle without its prefix).</param>
/// <param name="IsBundle">Whether the stored file gets the bundle prefix.</param>
public sealed record PackageInput(string Address, byte[] Content, bool IsBundle);

/// <summary>
/// The library's build step: writes a package root (see <see cref="PackageLayout"/>) from input
/// files, each stored under its content-addressed name; bundles get their 32-byte prefix. The same
/// folder serves a content server, the shipped copy or the simulation mode.
/// </summary>
public static class PackageBuilder
{
    /// <summary>The prefix written before every bundle: a marker, then zeros.</summary>
    public static ReadOnlySpan<byte> BundlePrefix => "ZZRV-BUNDLE-PREFIX\0\0\0\0\0\0\0\0\0\0\0\0\0\0"u8;

    /// <summary>Writes the package <paramref name="packageName"/> at <paramref name="version"/> into <paramref name="root"/>; returns its manifest.</summary>
    /// <exception cref="ArgumentException">The package name or version is not a safe name: the client would refuse it.</exception>
    public static PackageManifest Build(string root, string packageName, string version, IEnumerable<PackageInput> inputs)
    {
        RequireSafe(packageName, nameof(packageName));
        RequireSafe(version, nameof(version));
        Directory.CreateDirectory(root);
        var files = new List<PackageFile>();
        foreach (PackageInput input in inputs)
        {
            byte[] stored = input.IsBundle ? [.. BundlePrefix, .. input.Content] : input.Content;
            string hash = PackageManifest.Hex(SHA256.HashData(stored));
            string name = PackageLayout.StoredFileName(hash, input.IsBundle);
            // A bundle's CRC is the bundle's own, the one the engine checks when it loads it.
            string crc = System.IO.Hashing.Crc32.HashToUInt32(input.Content).ToString(CultureInfo.InvariantCulture);
            AtomicFile.WriteAllBytes(PackageNames.ResolveUnder(root, name), stored);
            files.Add(new PackageFile(input.Address, name, stored.LongLength, hash, crc, input.IsBundle));
        }

        var manifest = new PackageManifest(packageName, version, files);
        AtomicFile.WriteAllBytes(Path.Combine(root, PackageLayout.ManifestFileName(packageName, version)), manifest.ToJson());
        AtomicFile.WriteAllBytes(Path.Combine(root, PackageLayout.VersionFileName(packageName)), Encoding.UTF8.GetBytes(version));
        return manifest;
    }

    /// <summary>Throws <see cref="ArgumentException"/> unless <paramref name="name"/> is a safe name (<see cref="PackageNames"/>).</summary>
    public static void RequireSafe(string name, string paramName)
    {
        if (!PackageNames.IsSafe(name))
        {
            throw new ArgumentException($"\"{name}\" is not a safe name (letters, digits, '.', '_', '-').", paramName);
        }
    }
}
