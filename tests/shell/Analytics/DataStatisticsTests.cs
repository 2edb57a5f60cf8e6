using Zezirevu.Engine;
using Zezirevu.Shell.Analytics;
using Zezirevu.Tests.Shell;

namespace Zezirevu.Tests.Shell.Analytics;

public sealed class DataStatisticsTests : IDisposable
{
    private readonly HeadlessRuntime _engine = new();

    public DataStatisticsTests() => AnalyticsSdk.Reset();

    public void Dispose()
    {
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

    [Theory]
    [InlineData("")]
    [InlineData("0123456789abcdef0123456")]
    [InlineData("0123456789ABCDEF01234567")]
    public void App_key_setting_must_be_24_lowercase_hex(string key) =>
        Assert.Throws<ArgumentException>(() => FinderDataDefine.AppKey = key);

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
