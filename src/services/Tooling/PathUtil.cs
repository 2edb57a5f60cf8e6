namespace Zezirevu.Util;

/// <summary>A file walk filtered by endings, for the development tools.</summary>
public static class PathUtil
{
    /// <summary>
    /// Calls <paramref name="callback"/> for each accepted file under <paramref name="path"/>.
    /// <paramref name="exts"/> is "", "*" or "*.*" for every file, or patterns joined by "|"
    /// ("*.cs|*.txt"): a file is accepted when its path ends with one of them, ignoring case.
    /// A path that is no directory is taken as one file (not checked to exist) and called back
    /// once, or once for each ending it matches. <paramref name="_is_save_assets"/> has no effect.
    /// </summary>
    public static void Walk(string path, string exts, Action<string>? callback, bool _is_save_assets = false, bool _is_all_directories = false)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(exts);
        _ = _is_save_assets;
        if (callback is null)
        {
            return;
        }
        string[]? endings = AcceptsAll(exts) ? null : exts.Replace("*", "", StringComparison.Ordinal).Split('|');
        if (Directory.Exists(path))
        {
            SearchOption depth = _is_all_directories ? SearchOption.AllDirectories : SearchOption.TopDirectoryOnly;
            foreach (string file in Directory.GetFiles(path, "*.*", depth))
            {
                if (endings is null || Array.Exists(endings, e => EndsWith(file, e)))
                {
                    callback(file);
                }
            }
            return;
        }
        if (endings is null)
        {
            callback(path);
            return;
        }
        foreach (string ending in endings)
        {
            if (EndsWith(path, ending))
            {
                callback(path);
            }
        }
    }

    private static bool AcceptsAll(string exts) => exts.Length == 0 || exts == "*" || exts == "*.*";

    private static bool EndsWith(string path, string ending) => path.EndsWith(ending, StringComparison.OrdinalIgnoreCase);
}
