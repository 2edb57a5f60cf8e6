using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Unicode;

namespace Zezirevu.Shell;

/// <summary>
/// The shell's settings: the JSON file shipped beside the app ("shellsettings.json"), then, member
/// by member over it, the file named by the command-line option "--settings" or the environment
/// variable "ZEZIREVU_SHELL_SETTINGS". Members absent from both keep the defaults below. The
/// module key and IV and the analytics app key are secrets: they live only in a settings file and
/// are never logged, not even when they are refused.
/// </summary>
public sealed class ShellSettings
{
    /// <summary>The settings file's name beside the app.</summary>
    public const string FileName = "shellsettings.json";

    /// <summary>The environment variable that names another settings file.</summary>
    public const string EnvironmentVariable = "ZEZIREVU_SHELL_SETTINGS";

    private static ShellSettings? s_current;

    /// <summary>The content-server root: http(s), path "/7391/", ending in "/". The host is configuration.</summary>
    public string ContentServerRoot { get; set; } = "https://content.zezirevu.invalid/7391/";

    /// <summary>The payment service address (a server on port 8080, path "/qarp/payment").</summary>
    public string PaymentAddress { get; set; } = "https://pay.zezirevu.invalid:8080/qarp/payment";

    /// <summary>The app's version text.</summary>
    public string AppVersion { get; set; } = "1.0.0";

    /// <summary>Whether the app should count as being on carrier data (a desktop is not).</summary>
    public bool CarrierDataNetwork { get; set; }

    /// <summary>
    /// Lets the content server name plain-http package roots on hosts other than the loopback (a
    /// development server on the local network). Off: such roots must be https.
    /// </summary>
    public bool AllowPlainHttpContent { get; set; }

    /// <summary>The gameplay module's AES key: 16 ASCII characters. Secret; empty until a settings file sets it, and then no module decrypts.</summary>
    public string ModuleKey { get; set; } = string.Empty;

    /// <summary>The gameplay module's AES initialisation vector: 16 ASCII characters. Secret; empty until a settings file sets it.</summary>
    public string ModuleIv { get; set; } = string.Empty;

    /// <summary>
    /// The public key (SubjectPublicKeyInfo, PEM or base64) that signs the gameplay module;
    /// empty means no module is trusted, so none is run.
    /// </summary>
    public string ModulePublicKey { get; set; } = string.Empty;

    /// <summary>Per-user data folder; empty uses the system's per-user application data folder.</summary>
    public string PersistentDataPath { get; set; } = string.Empty;

    /// <summary>Folder of the data shipped with the app; empty uses "StreamingAssets" beside the app.</summary>
    public string StreamingAssetsPath { get; set; } = string.Empty;

    /// <summary>
    /// The analytics app key: 24 lowercase hexadecimal characters. Secret; the default is a
    /// placeholder that identifies no real app.
    /// </summary>
    public string AppKey { get; set; } = "000000000000000000000000";

    /// <summary>Most analytics events kept in memory (at least 1); beyond it the oldest are dropped.</summary>
    public int AnalyticsMaxEvents { get; set; } = 1000;

    /// <summary>The window's first width in pixels.</summary>
    public int WindowWidth { get; set; } = 1280;

    /// <summary>The window's first height in pixels.</summary>
    public int WindowHeight { get; set; } = 720;

    /// <summary>The settings in force; loaded from the default place when first asked for. Settings with a <see cref="Problem"/> are refused (ArgumentException).</summary>
    public static ShellSettings Current
    {
        get => s_current ??= Load(null);
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            s_current = value.Problem() is string problem ? throw new ArgumentException(problem, nameof(value)) : value;
        }
    }

    /// <summary>
    /// Reads the file beside the app (when there is one), then lays over it the file named by
    /// <paramref name="path"/> or else by the environment variable. A named file that does not exist,
    /// cannot be read or holds no valid settings throws <see cref="InvalidDataException"/> with its
    /// reason in one line: a mistyped path must not quietly start the app on the defaults.
    /// </summary>
    public static ShellSettings Load(string? path)
    {
        // Member names compare case-insensitively, as the reader does, so a later file's
        // "moduleiv" replaces an earlier "ModuleIv".
        var merged = new JsonObject(new JsonNodeOptions { PropertyNameCaseInsensitive = true });
        string beside = Path.Combine(AppContext.BaseDirectory, FileName);
        if (File.Exists(beside))
        {
            Overlay(merged, beside);
        }

        path ??= Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrEmpty(path) && Path.GetFullPath(path) != Path.GetFullPath(beside))
        {
            if (!File.Exists(path))
            {
                throw new InvalidDataException("settings file not found: " + path);
            }

            Overlay(merged, path);
        }

        return ReadSettings(merged, null);
    }

    /// <summary>What is wrong with these settings, in one line, or null when nothing is. Never quotes a value.</summary>
    public string? Problem()
    {
        if (!IsAppKey(AppKey))
        {
            return nameof(AppKey) + " must be 24 lowercase hexadecimal characters";
        }

        return AnalyticsMaxEvents < 1 ? nameof(AnalyticsMaxEvents) + " must be at least 1" : null;
    }

    /// <summary>Whether <paramref name="value"/> is an analytics app key: 24 lowercase hexadecimal characters.</summary>
    public static bool IsAppKey(string? value) =>
        value is { Length: 24 } && !value.AsSpan().ContainsAnyExcept("0123456789abcdef");

    private static ShellSettings ReadSettings(JsonObject members, string? path)
    {
        string? problem;
        Exception? cause = null;
        try
        {
            ShellSettings settings = members.Deserialize<ShellSettings>(Options) ?? new ShellSettings();
            problem = settings.Problem();
            if (problem is null)
            {
                return settings;
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            // InvalidOperationException: an escaped text that is no valid UTF-16 (a lone surrogate),
            // which the reader finds only when it decodes the value.
            (problem, cause) = (ex.Message, ex);
        }

        throw path is null ? new InvalidDataException("settings file unreadable: " + problem, cause) : Unreadable(path, problem, cause);
    }

    /// <summary>Largest settings file read, in bytes.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        // A null where a text belongs is refused here rather than found later as a crash.
        RespectNullableAnnotations = true,
    };

    // Later files win member by member. Within one file a member named twice, in any spelling,
    // is an error: which of the two was meant cannot be known.
    private static void Overlay(JsonObject merged, string path)
    {
        byte[] bytes;
        try
        {
            bytes = ReadAtMost(path, MaxFileBytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw Unreadable(path, ex.Message, ex);
        }

        // Texts are decoded only when read, so bad UTF-8 would otherwise surface later as an
        // exception of another type.
        if (!Utf8.IsValid(bytes))
        {
            throw Unreadable(path, "not UTF-8 text");
        }

        JsonNode? node;
        try
        {
            node = JsonNode.Parse(bytes, documentOptions: new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
                AllowDuplicateProperties = false,
            });
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            throw Unreadable(path, ex.Message, ex);
        }

        if (node is not JsonObject obj)
        {
            throw Unreadable(path, "not a JSON object");
        }

        // Each file must be settings on its own, so that a wrong value is reported with its file.
        _ = ReadSettings(obj, path);
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach ((string name, JsonNode? value) in obj.ToArray())
        {
            if (!seen.Add(name))
            {
                throw Unreadable(path, "member named twice: " + name);
            }

            obj.Remove(name);
            merged[name] = value;
        }
    }

    // A settings file holds a few short texts; a device or a runaway file named by mistake
    // must not be read without end.
    private static byte[] ReadAtMost(string path, int limit)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        using var bytes = new MemoryStream();
        Span<byte> chunk = stackalloc byte[4096];
        int n;
        while ((n = fs.Read(chunk)) > 0)
        {
            if (bytes.Length + n > limit)
            {
                throw new IOException($"larger than {limit} bytes");
            }

            bytes.Write(chunk[..n]);
        }

        return bytes.ToArray();
    }

    private static InvalidDataException Unreadable(string path, string why, Exception? inner = null) =>
        new("settings file unreadable: " + path + ": " + why, inner);
}
