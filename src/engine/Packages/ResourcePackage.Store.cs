using System.Security.Cryptography;
using System.Text;

namespace Zezirevu.Engine.Packages;

/// <summary>Switching the stored manifest: only to a version whose every file is local and verified.</summary>
public sealed partial class ResourcePackage
{
    // The version the cache's "Manifest/" folder held at initialisation (or last stored); none when empty.
    private string? _storedVersion;

    // A manifest to store as the local version once its files are in place; none when nothing waits.
    private PendingStore? _pendingStore;

    /// <summary>The version waiting to become the stored one once its files are in place, or null.</summary>
    public string? PendingStoredVersion => _pendingStore?.Manifest.PackageVersion;

    /// <summary>
    /// Stores the waiting manifest as the local version when every stored file it names is local
    /// (cached or shipped) and verified: those in <paramref name="verified"/> (checked by the
    /// download that just ended), the others by size and SHA-256 now. Leaves it waiting otherwise.
    /// A failure to write is a failed result.
    /// </summary>
    public async Task<PackageResult> StorePendingManifestAsync(IReadOnlyCollection<string> verified)
    {
        if (_pendingStore is not { } pending)
        {
            return PackageResult.Ok;
        }

        try
        {
            bool stored = await Task.Run(() =>
            {
                if (!AllFilesInPlace(pending.Manifest, verified))
                {
                    return false;
                }

                Directory.CreateDirectory(ManifestFolder);
                AtomicFile.WriteAllBytes(Path.Combine(ManifestFolder, PackageLayout.ManifestFileName(PackageName, pending.Manifest.PackageVersion)), pending.Json ?? pending.Manifest.ToJson());
                // The version file goes last: until it is renamed in, the old version stays the stored one.
                AtomicFile.WriteAllBytes(Path.Combine(ManifestFolder, PackageLayout.VersionFileName(PackageName)), Encoding.UTF8.GetBytes(pending.Manifest.PackageVersion));
                return true;
            }).ConfigureAwait(true);
            if (stored && ReferenceEquals(_pendingStore, pending))
            {
                _storedVersion = pending.Manifest.PackageVersion;
                _pendingStore = null;
            }

            return PackageResult.Ok;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return PackageResult.Fail("Manifest could not be stored: " + ex.Message);
        }
    }

    // Missing files are found by their size first, so a version still to be downloaded costs no hashing.
    private bool AllFilesInPlace(PackageManifest manifest, IReadOnlyCollection<string> verified)
    {
        var toHash = new List<(PackageFile File, string Path)>();
        foreach (PackageFile f in manifest.StoredFiles)
        {
            string? path = LocalPathOf(f);
            if (path is null || new FileInfo(path) is not { Exists: true } info || info.Length != f.Size)
            {
                return false;
            }

            if (!verified.Contains(f.FileName))
            {
                toHash.Add((f, path));
            }
        }

        foreach ((PackageFile file, string path) in toHash)
        {
            using FileStream stream = File.OpenRead(path);
            if (PackageManifest.Hex(SHA256.HashData(stream)) != file.Hash)
            {
                return false;
            }
        }

        return true;
    }

    private sealed record PendingStore(PackageManifest Manifest, byte[]? Json);
}
