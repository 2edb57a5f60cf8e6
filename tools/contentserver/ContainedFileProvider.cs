using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.FileProviders.Physical;
using Microsoft.Extensions.Primitives;

namespace Zezirevu.ContentServer;

/// <summary>
/// Files of one folder for the static-file middleware, refusing what a plain physical provider
/// would follow out of it: a request path is resolved as the operating system opens it, every
/// symbolic link on the way included, and only a regular file whose resolved path lies inside the
/// folder (itself resolved) is given out. Directories are never listed.
/// </summary>
internal sealed class ContainedFileProvider : IFileProvider
{
    // As the Linux kernel's limit on links followed while opening one path.
    private const int MaxLinkHops = 40;

    private readonly string _root;

    public ContainedFileProvider(string root) => _root = root;

    public IFileInfo GetFileInfo(string subpath)
    {
        string? root = Resolve(_root);
        if (root is null || string.IsNullOrEmpty(subpath))
        {
            return new NotFoundFileInfo(subpath);
        }

        // Joined to the folder as given; ".." and links are worked out by the resolution.
        string? resolved = Resolve(Path.Join(_root, subpath));
        if (resolved is null || !resolved.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            return new NotFoundFileInfo(subpath);
        }

        var file = new FileInfo(resolved);
        return file.Exists && file.LinkTarget is null ? new PhysicalFileInfo(file) : new NotFoundFileInfo(subpath);
    }

    public IDirectoryContents GetDirectoryContents(string subpath) => NotFoundDirectoryContents.Singleton;

    public IChangeToken Watch(string filter) => NullChangeToken.Singleton;

    /// <summary>
    /// The absolute path that <paramref name="path"/> names once every link on it is followed, or
    /// null when links loop. ".." is taken as the operating system takes it, after the links before
    /// it, not by cutting text. Parts that do not exist are kept as they are.
    /// </summary>
    internal static string? Resolve(string path)
    {
        string full = Path.IsPathFullyQualified(path) ? path : Path.Join(Directory.GetCurrentDirectory(), path);
        string current = Path.GetPathRoot(full)!;
        var pending = new Stack<string>(Parts(full[current.Length..]).Reverse());
        int hops = 0;
        while (pending.TryPop(out string? part))
        {
            if (part == ".")
            {
                continue;
            }

            if (part == "..")
            {
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }

            string next = Path.Join(current, part);
            string? target = new FileInfo(next).LinkTarget;
            if (target is null)
            {
                current = next;
                continue;
            }

            if (++hops > MaxLinkHops)
            {
                return null;
            }

            // The target's parts go first; a relative target starts from the link's own folder.
            foreach (string t in Parts(target).Reverse())
            {
                pending.Push(t);
            }

            if (Path.IsPathRooted(target))
            {
                current = Path.GetPathRoot(target)!;
            }
        }

        return current;
    }

    private static string[] Parts(string path) =>
        path.Split([Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar], StringSplitOptions.RemoveEmptyEntries);
}
