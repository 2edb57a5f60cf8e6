namespace Zezirevu.Engine.Packages;

/// <summary>
/// File and version names that come from a server are outside input: they reach the file system
/// and URLs only through these checks. A safe name is 1 to 128 characters of ASCII letters,
/// digits, '.', '_' and '-', starts with a letter or digit and holds no "..", so it can never
/// name a separator, a parent folder, a drive or a device.
/// </summary>
public static class PackageNames
{
    /// <summary>Longest accepted name, in characters.</summary>
    public const int MaxLength = 128;

    /// <summary>True when <paramref name="name"/> is a safe single file-name segment.</summary>
    public static bool IsSafe(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxLength || !char.IsAsciiLetterOrDigit(name[0]))
        {
            return false;
        }

        foreach (char c in name)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '.' && c != '_' && c != '-')
            {
                return false;
            }
        }

        return !name.Contains("..", StringComparison.Ordinal);
    }

    /// <summary>
    /// The full path of <paramref name="name"/> directly inside <paramref name="folder"/>; throws
    /// <see cref="InvalidDataException"/> for an unsafe name or one that would resolve elsewhere.
    /// </summary>
    public static string ResolveUnder(string folder, string name)
    {
        if (!IsSafe(name))
        {
            throw new InvalidDataException($"Unsafe file name refused: \"{name}\"");
        }

        string root = Path.GetFullPath(folder);
        string full = Path.GetFullPath(Path.Combine(root, name));
        if (!string.Equals(Path.GetDirectoryName(full), root.TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal))
        {
            throw new InvalidDataException($"File name resolves outside its folder: \"{name}\"");
        }

        return full;
    }
}
