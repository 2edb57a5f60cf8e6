using Zezirevu.Shell;

namespace Zezirevu.Tests.Shell;

/// <summary>The app's command line: a bad option ends the app with a usage error before any window opens.</summary>
[Collection(ShellCollection.Name)]
public sealed class AppOptionsTests
{
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--settings")]
    [InlineData("--quit-after")]
    [InlineData("--quit-after", "soon")]
    [InlineData("--quit-after", "-1")]
    [InlineData("--screenshot", "shot.png")]
    [InlineData("--screenshot", "=shot.png")]
    [InlineData("--screenshot", "3=")]
    [InlineData("--screenshot", "NaN=shot.png")]
    public void BadOptionsAreUsageErrors(params string[] args) => Assert.Equal(2, Program.Main(args));

    [Fact]
    public void AnUnreadableSettingsFileEndsTheAppWithItsReason()
    {
        string file = Path.GetTempFileName();
        try
        {
            File.WriteAllText(file, "{ \"AppVersion\": ");
            (int code, string error) = RunWithSettings(file);
            Assert.Equal(1, code);
            Assert.StartsWith("settings file unreadable: " + file, error, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>Settings files that are JSON-like but not settings: each ends the app with exit code 1 and one line, never a crash.</summary>
    public static TheoryData<string, byte[]> BadSettingsFiles => new()
    {
        { "members that differ only in case", "{\"a\":1,\"A\":2}"u8.ToArray() },
        { "a setting twice in two spellings", "{\"AppVersion\":\"1\",\"appversion\":\"2\"}"u8.ToArray() },
        { "a member twice", "{\"a\":1,\"a\":2}"u8.ToArray() },
        { "invalid UTF-8 in a value", [.. "{\"AppVersion\":\""u8, 0xFF, .. "\"}"u8] },
        { "invalid UTF-8 in a name", [.. "{\""u8, 0xC3, .. "\":1}"u8] },
        { "a lone surrogate in a value", "{\"AppVersion\":\"\\ud800\"}"u8.ToArray() },
        { "a lone surrogate in a name", "{\"\\udc00\":1}"u8.ToArray() },
        { "a number where a text belongs", "{\"AppVersion\":5}"u8.ToArray() },
        { "a text where a number belongs", "{\"WindowWidth\":\"wide\"}"u8.ToArray() },
        { "null where a text belongs", "{\"ModuleKey\":null}"u8.ToArray() },
        { "no analytics app key", "{\"AppKey\":null}"u8.ToArray() },
        { "an analytics app key of another form", "{\"AppKey\":\"XYZ\"}"u8.ToArray() },
        { "no room for analytics events", "{\"AnalyticsMaxEvents\":0}"u8.ToArray() },
        { "an array", "[]"u8.ToArray() },
        { "more than a settings file holds", [.. "{\"AppVersion\":\""u8, .. Enumerable.Repeat((byte)'1', ShellSettings.MaxFileBytes), .. "\"}"u8] },
    };

    [Theory]
    [MemberData(nameof(BadSettingsFiles))]
    public void ABadSettingsFileEndsTheAppWithOneLineSayingWhy(string why, byte[] content)
    {
        string file = Path.GetTempFileName();
        try
        {
            File.WriteAllBytes(file, content);
            (int code, string error) = RunWithSettings(file);
            Assert.Equal(1, code);
            string line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.True(line.StartsWith("settings file unreadable: " + file + ": ", StringComparison.Ordinal), why + ": " + line);
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>Runs the app on a settings file; gives the exit code and what it wrote to the error stream.</summary>
    private static (int Code, string Error) RunWithSettings(string file)
    {
        using var error = new StringWriter();
        TextWriter before = Console.Error;
        Console.SetError(error);
        try
        {
            return (Program.Main(["--settings", file]), error.ToString());
        }
        finally
        {
            Console.SetError(before);
        }
    }

    [Fact]
    public void AMissingNamedSettingsFileIsAnErrorNotTheDefaults()
    {
        string file = Path.Combine(Path.GetTempPath(), "zez-no-such-settings-" + Guid.NewGuid().ToString("N") + ".json");
        var error = Assert.Throws<InvalidDataException>(() => ShellSettings.Load(file));
        Assert.Equal("settings file not found: " + file, error.Message);
    }

    [Fact]
    public void ANamedFileIsLaidOverTheShippedOneMemberByMember()
    {
        ShellSettings shipped = ShellSettings.Load(null);
        Assert.Equal(16, shipped.ModuleKey.Length);
        Assert.Equal(16, shipped.ModuleIv.Length);

        string file = Path.GetTempFileName();
        try
        {
            File.WriteAllText(file, "{ \"appversion\": \"2.0.0\", // a comment\n \"moduleIV\": \"0123456789abcdef\", }");
            ShellSettings s = ShellSettings.Load(file);
            Assert.Equal("2.0.0", s.AppVersion);
            Assert.Equal("0123456789abcdef", s.ModuleIv);
            Assert.Equal(shipped.ModuleKey, s.ModuleKey);
            Assert.Equal(new ShellSettings().WindowWidth, s.WindowWidth);
        }
        finally
        {
            File.Delete(file);
        }
    }
}
