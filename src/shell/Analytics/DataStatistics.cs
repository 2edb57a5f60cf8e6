using Zezirevu.Engine;

namespace Zezirevu.Shell.Analytics;

/// <summary>Constants of the analytics facade.</summary>
public static class FinderDataDefine
{
    /// <summary>
    /// The analytics app key: 24 lowercase hexadecimal characters, the settings' member "AppKey"
    /// (<see cref="ShellSettings.AppKey"/>), which this reads and writes. Secret, never logged; a
    /// value of another form throws ArgumentException.
    /// </summary>
    public static string AppKey
    {
        get => ShellSettings.Current.AppKey;
        set => ShellSettings.Current.AppKey = ShellSettings.IsAppKey(value)
            ? value
            : throw new ArgumentException("The analytics app key must be 24 lowercase hexadecimal characters.", nameof(value));
    }

    /// <summary>Channel the SDK is started on for public statistics.</summary>
    public const string ChannelId_Public_Inland = "Public_Inland";
    /// <summary>Channel the SDK is started on otherwise.</summary>
    public const string ChannelId_Debug_Inland = "Debug_Inland";
    /// <summary>Event id and preference key of the once-per-installation first-open event.</summary>
    public const string GameEntry_FirstOpen = "GameEntry_FirstOpen";
    /// <summary>Event id and preference key of the once-per-installation first automatic-patch event.</summary>
    public const string GameEntry_FirstAutoPatch = "GameEntry_FirstAutoPatch";
    /// <summary>Event id kept for device information; the shell sends nothing under it.</summary>
    public const string DeviceInfo = "DeviceInfo";
}

/// <summary>The facade the gameplay module calls; arguments go to the SDK unchanged.</summary>
public static class DataStatisticsUtility
{
    /// <summary>The entry the gameplay module calls: runs <see cref="OnInitDataStatistics"/>.</summary>
    public static void InitDataStatistics(bool isPublicDataStatistics) => OnInitDataStatistics(isPublicDataStatistics);

    /// <summary>The same as <see cref="InitDataStatistics"/>, under the SDK-side name.</summary>
    public static void OnInitDataStatistics_SDK(bool isPublicDataStatistics) => OnInitDataStatistics(isPublicDataStatistics);

    /// <summary>Starts the SDK on the public or the debug channel; its logging is on exactly in a debug build.</summary>
    public static void OnInitDataStatistics(bool isPublicDataStatistics)
    {
        string channel = isPublicDataStatistics ? FinderDataDefine.ChannelId_Public_Inland : FinderDataDefine.ChannelId_Debug_Inland;
#if DEBUG
        const bool debugBuild = true;
#else
        const bool debugBuild = false;
#endif
        AnalyticsSdk.Start(FinderDataDefine.AppKey, channel, debugBuild);
    }

    /// <summary>An event with the map's entries; the SDK copies the map, so the caller may reuse it. Main thread only.</summary>
    public static void AppearEvent(string eventId, Dictionary<string, string> parames) => OnAppearEvent(eventId, parames);

    /// <summary>An event with a label and no parameters. Main thread only.</summary>
    public static void AppearEvent(string eventId, string label) => AnalyticsSdk.Event(eventId, label);

    /// <summary>An event with neither a label nor parameters. Main thread only.</summary>
    public static void AppearEvent(string eventId) => AnalyticsSdk.Event(eventId);

    /// <summary>Forwards to <see cref="OnAppearEvent_SDK"/> unchanged.</summary>
    public static void OnAppearEvent(string eventId, Dictionary<string, string> parames) => OnAppearEvent_SDK(eventId, parames);

    /// <summary>Hands the event to the SDK, which copies the map; recorded even when the SDK was never started.</summary>
    public static void OnAppearEvent_SDK(string eventId, Dictionary<string, string> parames) =>
        AnalyticsSdk.Event(eventId, parameters: parames);

    /// <summary>Once per installation (the preference "GameEntry_FirstOpen").</summary>
    public static void FirstOpen() => Once(FinderDataDefine.GameEntry_FirstOpen);

    /// <summary>Once per installation (the preference "GameEntry_FirstAutoPatch").</summary>
    public static void FirstAutoPatch() => Once(FinderDataDefine.GameEntry_FirstAutoPatch);

    private static void Once(string key)
    {
        if (Preferences.GetInt(key, 0) == 1)
        {
            return;
        }

        Preferences.SetInt(key, 1);
        AppearEvent(key, new Dictionary<string, string>());
    }
}

/// <summary>Sends one login event on construction, then forgets its key and empties the caller's map.</summary>
public sealed class DataStatisticsHostingLogin
{
    /// <summary>The event id; empty once the constructor has sent it.</summary>
    public string m_Key;
    /// <summary>The caller's own map, not a copy, so it is empty once the constructor has run.</summary>
    public Dictionary<string, string> m_Params;

    /// <summary>Sends the event <paramref name="_key"/> with a copy of <paramref name="_params"/>, then empties the caller's map; a null map throws ArgumentNullException.</summary>
    public DataStatisticsHostingLogin(string _key, Dictionary<string, string> _params)
    {
        ArgumentNullException.ThrowIfNull(_params);
        m_Key = _key;
        m_Params = _params;
        DataStatisticsUtility.AppearEvent(m_Key, new Dictionary<string, string>(_params));
        m_Key = string.Empty;
        _params.Clear();
    }
}

/// <summary>Which SDK set the shell was built with.</summary>
public static class SDKUtility_GameEntry
{
    /// <summary>Always false: this shell is not built on the base SDK set.</summary>
    public static readonly bool IsBaseSDK;
}

/// <summary>Authoring settings; nothing in the shell reads them.</summary>
public sealed class GameEntrySettingEditorConfig
{
    /// <summary>Authoring flag for remote assets; false by default.</summary>
    public bool IsRemoteAsset;
    /// <summary>Authoring server root; empty by default.</summary>
    public string CustomServerRoot = string.Empty;
}
