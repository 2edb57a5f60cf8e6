using Zezirevu.Shell.Update;

namespace Zezirevu.Tests.Update;

/// <summary>The screen's own arithmetic: download sizes, progress figures and dialogs.</summary>
public sealed class ScreenFiguresTests : IDisposable
{
    private readonly MainThread _main = new();
    private readonly FakeView _view = new();
    private readonly FakeHost _host = new();
    private readonly HotFixProcess _screen;

    public ScreenFiguresTests()
    {
        var log = new UpdateLogger { InfoSink = _ => { }, ErrorSink = _ => { } };
        _host.Ints["LanguageType"] = 2;
        _screen = new HotFixProcess(_host, () => _view, new ContentUpdateRoad(new Zezirevu.Engine.Packages.PackageLibrary(), log));
        // Nothing listens at the gate's address: the gate soon shows its retry dialog and waits.
        _main.Invoke(_screen.OnInit);
        _main.WaitUntil(() => _view.TipsVisible, "the gate's dialog");
    }

    public void Dispose() => _main.Dispose();

    [Theory]
    [InlineData(0L, "There is content that needs to be updated. It has been detected that you are using a mobile network. Do you want to continue downloading?")]
    [InlineData(1L, "There is 1MB of content that needs to be updated. It has been detected that you are using a mobile network. Do you want to continue downloading?")]
    [InlineData(314_573L, "There is 1MB of content that needs to be updated. It has been detected that you are using a mobile network. Do you want to continue downloading?")]
    [InlineData(3_040_870L, "There is 2MB of content that needs to be updated. It has been detected that you are using a mobile network. Do you want to continue downloading?")]
    public void CarrierQuestionShowsWholeMegabytesAtLeastOne(long bytes, string text)
    {
        _main.Invoke(() => _screen.OnStowageHandle_QueryPhoneHotFix(bytes));
        Assert.Equal(text, _view.TipsContent);
        Assert.True(_view.TipsVisible);
    }

    [Theory]
    [InlineData(7, 3, 104_857_600L, 52_428_800L, "Total size: 100MB Current package progress: 50.00% (3/7)", 0.5f)]
    [InlineData(3, 0, 0L, 0L, "Total size: 0MB Current package progress: 0.00% (0/3)", 0f)]
    [InlineData(3, 3, 0L, 0L, "Total size: 0MB Current package progress: 100.00% (3/3)", 1f)]
    [InlineData(1, 0, 3L, 1L, "Total size: 0MB Current package progress: 33.33% (0/1)", 1f / 3)]
    public void ProgressFigures(int total, int done, long totalBytes, long doneBytes, string figures, float fill)
    {
        _main.Invoke(() => _screen.OnStowageHandle_UpdateDownload(total, done, totalBytes, doneBytes));
        Assert.Equal(figures, _view.PctText);
        Assert.Equal("Updating, please wait patiently", _view.PctTips);
        Assert.Equal(fill, _view.PctFill, 5);
    }

    [Fact]
    public void ASecondDialogReplacesTheFirstAndConfirmRunsOnlyItsAction()
    {
        int first = 0, second = 0;
        _main.Invoke(() =>
        {
            _screen.OnSetTipsContentOrConfirmEvent("one", () => first++);
            _screen.OnSetTipsContentOrConfirmEvent("two", () => second++);
            _view.Confirm();
        });
        Assert.Equal((0, 1), (first, second));
        Assert.False(_view.TipsVisible);
        Assert.Equal("two", _view.TipsContent);
    }

    [Fact]
    public void VersionInfoJoinsVersionMarkAndPlatform()
    {
        _host.AppVersion = "1.2.0";
        Assert.Equal("1.2.0.VUVODIVIZ.Android", _screen.OnGetVersionInfo());
        Assert.Equal("Cancel", _screen.GetLanguageText(HotFixTexts.CancelBtn));
        Assert.Equal("a", _screen.GetLanguageText(["a"]));
    }
}
