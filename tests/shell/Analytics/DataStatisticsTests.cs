using Zezirevu.Engine;
using Zezirevu.Shell;
using Zezirevu.Shell.Analytics;
using Zezirevu.Tests.Shell;

namespace Zezirevu.Tests.Shell.Analytics;

public sealed class DataStatisticsTests : IDisposable
{
    private readonly HeadlessRuntime _engine = new();
    private readonly ShellSettings _settingsBefore = ShellSettings.Current;

    public DataStatisticsTests() => AnalyticsSdk.Reset();

    public void Dispose()
    {
        ShellSettings.Current = _settingsBefore;
        AnalyticsSdk.Reset();
        _engine.Dispose();
    }

    [Theory]
    [InlineData(true, "Public_Inland")]
    [InlineData(false, "Debug_Inland")]
    public void Start_picks_the_channel(bool isPublic, string channel)
    {
        DataStatisticsUtility.InitDataStatistics(isPublic);
        Assert.True(AnalyticsSdk.Started);
        Assert.Equal(channel, AnalyticsSdk.Channel);
    }

    [Fact]
    public void First_open_is_sent_once_per_installation()
    {
        DataStatisticsUtility.FirstOpen();
        DataStatisticsUtility.FirstOpen();
        Assert.Single(AnalyticsSdk.Events);
        Assert.Equal("GameEntry_FirstOpen", AnalyticsSdk.Events[0].EventId);
        Assert.Empty(AnalyticsSdk.Events[0].Parameters!);

        Preferences.DeleteKey("GameEntry_FirstOpen");
        DataStatisticsUtility.FirstOpen();
        DataStatisticsUtility.FirstAutoPatch();
        Assert.Equal(["GameEntry_FirstOpen", "GameEntry_FirstOpen", "GameEntry_FirstAutoPatch"], AnalyticsSdk.Events.Select(e => e.EventId));
    }

    [Fact]
    public void Hosting_login_sends_a_copy_then_empties_the_callers_map()
    {
        var map = new Dictionary<string, string> { ["a"] = "1", ["b"] = "2" };
        var login = new DataStatisticsHostingLogin("login", map);
        Assert.Empty(map);
        Assert.Equal(string.Empty, login.m_Key);
        AnalyticsEvent sent = Assert.Single(AnalyticsSdk.Events);
        Assert.Equal("login", sent.EventId);
        Assert.Equal(2, sent.Parameters!.Count);
        Assert.Equal("2", sent.Parameters["b"]);
    }

    [Fact]
    public void Events_go_to_a_json_lines_file_when_one_is_set()
    {
        AnalyticsSdk.RecordFile = Path.Combine(_engine.Folder, "events.jsonl");
        DataStatisticsUtility.AppearEvent("shop", "open");
        DataStatisticsUtility.AppearEvent("quit");
        string[] lines = File.ReadAllLines(AnalyticsSdk.RecordFile);
        Assert.Equal(2, lines.Length);
        Assert.Contains("\"shop\"", lines[0], StringComparison.Ordinal);
    }

    [Fact]
    public void Only_the_last_events_are_kept_in_memory_and_every_one_reaches_the_file()
    {
        AnalyticsSdk.Current = new AnalyticsRecorder(3);
        AnalyticsSdk.RecordFile = Path.Combine(_engine.Folder, "events.jsonl");
        foreach (string id in new[] { "e0", "e1", "e2", "e3", "e4", "e5", "e6" })
        {
            DataStatisticsUtility.AppearEvent(id);
        }

        Assert.Equal(["e4", "e5", "e6"], AnalyticsSdk.Events.Select(e => e.EventId));
        Assert.Equal(4, AnalyticsSdk.Current.DroppedEvents);
        Assert.Equal(7, File.ReadAllLines(AnalyticsSdk.RecordFile).Length);
    }

    [Fact]
    public void The_number_of_events_kept_is_a_setting()
    {
        ShellSettings.Current = new ShellSettings { AnalyticsMaxEvents = 2 };
        AnalyticsSdk.Reset();
        DataStatisticsUtility.AppearEvent("a");
        DataStatisticsUtility.AppearEvent("b");
        DataStatisticsUtility.AppearEvent("c");
        Assert.Equal(["b", "c"], AnalyticsSdk.Events.Select(e => e.EventId));
        Assert.Throws<ArgumentException>(() => ShellSettings.Current = new ShellSettings { AnalyticsMaxEvents = 0 });
    }

    [Theory]
    [InlineData("")]
    [InlineData("0123456789abcdef0123456")]
    [InlineData("0123456789ABCDEF01234567")]
    public void App_key_setting_must_be_24_lowercase_hex(string key)
    {
        Assert.Throws<ArgumentException>(() => FinderDataDefine.AppKey = key);
        Assert.Throws<ArgumentException>(() => ShellSettings.Current = new ShellSettings { AppKey = key });
    }

    [Fact]
    public void The_app_key_comes_from_the_settings_file()
    {
        string file = Path.Combine(_engine.Folder, "settings.json");
        File.WriteAllText(file, "{\"appkey\": \"0123456789abcdef01234567\"}");
        ShellSettings.Current = ShellSettings.Load(file);
        Assert.Equal("0123456789abcdef01234567", FinderDataDefine.AppKey);

        FinderDataDefine.AppKey = "ffffffffffffffffffffffff";
        Assert.Equal("ffffffffffffffffffffffff", ShellSettings.Current.AppKey);
    }

    [Theory]
    [InlineData("\"0123456789ABCDEF01234567\"")]
    [InlineData("\"0123456789abcdef0123456\"")]
    [InlineData("\"0123456789abcdef01234567 \"")]
    [InlineData("123456789012345678901234")]
    public void A_bad_app_key_in_the_settings_file_is_refused_without_being_repeated(string value)
    {
        string file = Path.Combine(_engine.Folder, "settings.json");
        File.WriteAllText(file, "{\"AppKey\": " + value + "}");
        var error = Assert.Throws<InvalidDataException>(() => ShellSettings.Load(file));
        Assert.StartsWith("settings file unreadable: " + file + ": ", error.Message, StringComparison.Ordinal);
        Assert.Contains("AppKey", error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain(value.Trim('"').Trim()[..20], error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Awaiting_an_operation_resumes_once_it_completes()
    {
        EngineOperation delay = EngineTime.Delay(0.25);
        var awaiter = delay.GetAwaiter();
        System.Runtime.CompilerServices.TaskAwaiter<object?> task = ExtensionMethods.GetAwaiter(delay);
        Assert.False(task.IsCompleted);
        Assert.True(_engine.RunUntil(() => task.IsCompleted, maxFrames: 20));
        Assert.True(delay.IsDone);
        _ = awaiter;
    }
}
