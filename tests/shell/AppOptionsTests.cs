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
            using var error = new StringWriter();
            TextWriter before = Console.Error;
            Console.SetError(error);
            try
            {
                Assert.Equal(1, Program.Main(["--settings", file]));
            }
            finally
            {
                Console.SetError(before);
            }

            Assert.StartsWith("settings file unreadable: " + file, error.ToString(), StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(file);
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
