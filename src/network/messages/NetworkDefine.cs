namespace Zezirevu.Network;

/// <summary>
/// Timing constants offered to the gameplay module and the servers (the library reads none), and
/// the shared network key, which is configuration: it is never written in the source.
/// </summary>
public class NetworkDefine
{
    /// <summary>Longest delay tolerated, in milliseconds.</summary>
    public const int MAX_DELAY_TIME_MS = 300;
    /// <summary>Longest delay of a player in normal standing.</summary>
    public const int NORMAL_PLAYER_MAX_DELAY = 100;
    /// <summary>Longest wait for a frame's data.</summary>
    public const int MAX_FRAME_DATA_DELAY = 460;

    /// <summary>Frames per second: 1000 / <see cref="UPDATE_DELTATIME"/>, rounded down.</summary>
    public const int FRAME_RATE = 33;

    /// <summary>Milliseconds per frame.</summary>
    public const int UPDATE_DELTATIME = 30;

    /// <summary>Environment variable that <see cref="NetKey"/> falls back to while no key was set.</summary>
    public const string NetKeyVariable = "ZEZIREVU_NET_KEY";

    private static string? netKey;

    /// <summary>
    /// The key of 16 ASCII letters shared with the servers: set by the host from its configuration,
    /// else read once from <see cref="NetKeyVariable"/>; null while neither gives one.
    /// </summary>
    /// <exception cref="ArgumentException">Set to anything but 16 ASCII letters.</exception>
    public static string? NetKey
    {
        get => netKey ??= FromEnvironment();
        set
        {
            if (value != null && !IsValidKey(value))
            {
                throw new ArgumentException("NetKey must be 16 ASCII letters", nameof(value));
            }

            netKey = value;
        }
    }

    /// <summary>True for exactly 16 ASCII letters.</summary>
    public static bool IsValidKey(string key) => key.Length == 16 && key.All(char.IsAsciiLetter);

    private static string? FromEnvironment()
    {
        string? key = Environment.GetEnvironmentVariable(NetKeyVariable);
        return key != null && IsValidKey(key) ? key : null;
    }
}
