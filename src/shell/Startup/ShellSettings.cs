using System.Text.Json;

namespace Zezirevu.Shell;

/// <summary>
/// The shell's settings, read from one JSON file beside the app ("shellsettings.json"), or from
/// the file named by the environment variable "ZEZIREVU_SHELL_SETTINGS" or the command-line
/// option "--settings". Members absent from the file keep the defaults below. The module key and
/// IV are secrets: they are never logged.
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

    /// <summary>The gameplay module's AES key: 16 ASCII characters (digits). Secret.</summary>
    public string ModuleKey { get; set; } = "7391046281537902";

    /// <summary>The gameplay module's AES initialisation vector: 16 ASCII characters. Secret.</summary>
    public string ModuleIv { get; set; } = "VuvoDiviz_Iv_16b";

    /// <summary>
    /// The public key (SubjectPublicKeyInfo, PEM or base64) that signs the gameplay module;
    /// empty means no module is trusted, so none is run.
    /// </summary>
    public string ModulePublicKey { get; set; } = string.Empty;

    /// <summary>Per-user data folder; empty uses the system's per-user application data folder.</summary>
    public string PersistentDataPath { get; set; } = string.Empty;

    /// <summary>Folder of the data shipped with the app; empty uses "StreamingAssets" beside the app.</summary>
    public string StreamingAssetsPath { get; set; } = string.Empty;

    /// <summary>The window's first width in pixels.</summary>
    public int WindowWidth { get; set; } = 1280;

    /// <summary>The window's first height in pixels.</summary>
    public int WindowHeight { get; set; } = 720;

    /// <summary>The settings in force; loaded from the default place when first asked for.</summary>
    public static ShellSettings Current
    {
        get => s_current ??= Load(null);
        set => s_current = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// Reads the settings from <paramref name="path"/>, else the environment's file, else the file
    /// beside the app; a missing file gives the defaults, an unreadable one throws with its reason.
    /// </summary>
    public static ShellSettings Load(string? path)
    {
        path ??= Environment.GetEnvironmentVariable(EnvironmentVariable);
        path ??= Path.Combine(AppContext.BaseDirectory, FileName);
        if (!File.Exists(path))
        {
            return new ShellSettings();
        }

        try
        {
            return JsonSerializer.Deserialize<ShellSettings>(File.ReadAllBytes(path), new JsonSerializerOptions
            {
                PropertyNameCaseInsensitive = true,
                ReadCommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            }) ?? new ShellSettings();
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException("settings file unreadable: " + path + ": " + ex.Message, ex);
        }
    }
}
