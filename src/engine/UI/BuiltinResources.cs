namespace Zezirevu.Engine;

/// <summary>
/// Resources built into the app, loaded by path: the font assets (every font name maps to the
/// shipped font, which covers all the languages the app shows) and text files under
/// "Resources" beside the app (or <see cref="Root"/>).
/// </summary>
public static class BuiltinResources
{
    /// <summary>Folder of built-in text resources; "Resources" beside the app unless set (tests set it).</summary>
    public static string Root { get; set; } = Path.Combine(AppContext.BaseDirectory, "Resources");

    /// <summary>
    /// The font asset at <paramref name="path"/> (for example "GameOpen/UI/Assets/BoldfaceSDF"):
    /// the shipped font under that name.
    /// </summary>
    public static FontAsset LoadFont(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return new FontAsset(path[(path.LastIndexOf('/') + 1)..], FontAsset.Default.FilePath);
    }

    /// <summary>
    /// The text of the resource at <paramref name="path"/> ("/"-separated, relative to
    /// <see cref="Root"/>; ".json" or ".txt" is tried after the bare name), or none when absent.
    /// A path that leaves the folder is refused.
    /// </summary>
    public static string? LoadText(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string root = Path.GetFullPath(Root);
        foreach (string candidate in new[] { path, path + ".json", path + ".txt" })
        {
            string full = Path.GetFullPath(Path.Combine(root, candidate));
            if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            {
                return null;
            }

            if (File.Exists(full))
            {
                return File.ReadAllText(full);
            }
        }

        return null;
    }
}
