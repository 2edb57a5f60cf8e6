using System.Text.Json;
using System.Text.Json.Nodes;

namespace Zezirevu.Engine;

/// <summary>
/// Player preferences: whole numbers and texts by key, kept in one JSON file
/// ({"ints": {...}, "strings": {...}}). Changes are written at the end of the frame that made them
/// (or by <see cref="Save"/>) through a temporary file and a rename, so a crash never leaves half a
/// file; the temporary files of saves that were killed before their rename are removed when the
/// store opens. An unreadable file is logged and treated as empty. Main thread only.
/// </summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private bool _dirty;

    /// <summary>Opens the store kept in <paramref name="filePath"/>; a missing file is an empty store.</summary>
    public PreferenceStore(string filePath)
    {
        FilePath = filePath;
        Load();
    }

    /// <summary>The file the preferences live in.</summary>
    public string FilePath { get; }

    /// <summary>The whole number stored under <paramref name="key"/>, else <paramref name="defaultValue"/>.</summary>
    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out int v) ? v : defaultValue;

    /// <summary>The text stored under <paramref name="key"/>, else <paramref name="defaultValue"/>.</summary>
    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out string? v) ? v : defaultValue;

    /// <summary>True when a value of either kind is stored under <paramref name="key"/>.</summary>
    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);

    /// <summary>Stores a whole number (replacing a text under the same key).</summary>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _strings.Remove(key);
        _ints[key] = value;
        _dirty = true;
    }

    /// <summary>Stores a text (replacing a number under the same key); null stores the empty text.</summary>
    public void SetString(string key, string? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _ints.Remove(key);
        _strings[key] = value ?? string.Empty;
        _dirty = true;
    }

    /// <summary>Removes the value under <paramref name="key"/>.</summary>
    public void DeleteKey(string key)
    {
        _dirty |= _ints.Remove(key) | _strings.Remove(key);
    }

    /// <summary>Writes the file when something changed since the last write.</summary>
    public void Save()
    {
        if (!_dirty)
        {
            return;
        }

        var root = new JsonObject
        {
            ["ints"] = new JsonObject(_ints.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => KeyValuePair.Create(p.Key, (JsonNode?)p.Value))),
            ["strings"] = new JsonObject(_strings.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => KeyValuePair.Create(p.Key, (JsonNode?)p.Value))),
        };
        AtomicFile.WriteAllText(FilePath, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        _dirty = false;
    }

    private void Load()
    {
        // A save killed between writing its temporary file and the rename leaves that file behind.
        AtomicFile.RemoveLeftovers(FilePath);
        if (!File.Exists(FilePath))
        {
            return;
        }

        try
        {
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllBytes(FilePath));
            if (doc.RootElement.TryGetProperty("ints", out JsonElement ints) && ints.ValueKind == JsonValueKind.Object)
            {
                foreach (JsonProperty p in ints.EnumerateObject())
                {
                    if (p.Value.TryGetInt32(out int v))
                    {
                        _ints[p.Name] = v;
                    }
                }
            }

            if (doc.RootElement.TryGetProperty("strings", out JsonElement strings) && strings.ValueKind == JsonValueKind.Object)
            {
                foreach (JsonProperty p in strings.EnumerateObject())
                {
                    if (p.Value.ValueKind == JsonValueKind.String)
                    {
                        _strings[p.Name] = p.Value.GetString()!;
                    }
                }
            }
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            ConsoleLog.Warning("preferences file unreadable, starting empty: " + ex.Message);
            _ints.Clear();
            _strings.Clear();
        }
    }
}

/// <summary>Writes whole files through a temporary file in the same folder and a rename.</summary>
public static class AtomicFile
{
    /// <summary>Replaces <paramref name="path"/> with <paramref name="bytes"/>; readers see the old or the new file, never a mix.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        string tmp = PrepareTemp(path);
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(true);
            }

            File.Move(tmp, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(tmp))
            {
                File.Delete(tmp);
            }
        }
    }

    /// <summary>Replaces <paramref name="path"/> with UTF-8 <paramref name="text"/> (no byte-order mark).</summary>
    public static void WriteAllText(string path, string text) => WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>A fresh temporary file name beside <paramref name="path"/>; creates the folder when missing.</summary>
    public static string PrepareTemp(string path)
    {
        string full = Path.GetFullPath(path);
        string dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        return Path.Combine(dir, TempPrefix(full) + Guid.NewGuid().ToString("N") + TempSuffix);
    }

    /// <summary>
    /// Deletes the temporary files that writes of <paramref name="path"/> left behind when they were
    /// killed before their rename. A file that a write still holds open is left alone; files that
    /// cannot be deleted are skipped. Nothing else in the folder is touched.
    /// </summary>
    public static void RemoveLeftovers(string path)
    {
        string full = Path.GetFullPath(path);
        string dir = Path.GetDirectoryName(full)!;
        if (!Directory.Exists(dir))
        {
            return;
        }

        string prefix = TempPrefix(full);
        try
        {
            foreach (string tmp in Directory.EnumerateFiles(dir, "*" + TempSuffix))
            {
                if (IsTempName(Path.GetFileName(tmp), prefix))
                {
                    TryDeleteUnheld(tmp);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            ConsoleLog.Warning("temporary files not cleaned beside " + full + ": " + ex.Message);
        }
    }

    private const string TempSuffix = ".tmp";

    private static string TempPrefix(string fullPath) => "." + Path.GetFileName(fullPath) + ".";

    // Exactly what PrepareTemp makes: prefix, 32 hexadecimal digits, suffix.
    private static bool IsTempName(string name, string prefix) =>
        name.Length == prefix.Length + 32 + TempSuffix.Length
        && name.StartsWith(prefix, StringComparison.Ordinal)
        && name.EndsWith(TempSuffix, StringComparison.Ordinal)
        && !name.AsSpan(prefix.Length, 32).ContainsAnyExcept("0123456789abcdef");

    private static void TryDeleteUnheld(string tmp)
    {
        try
        {
            // A write holds its temporary file exclusively until it closes it; an exclusive open
            // that succeeds means no write is on it now.
            using (new FileStream(tmp, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            {
            }

            File.Delete(tmp);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }
}
