using Zezirevu.Engine;
using Zezirevu.Shell;

namespace Zezirevu.Tests.Shell;

[Collection(ShellCollection.Name)]
public sealed class StepBaseTests
{
    private sealed class Probe(string path, bool destroy) : GameEntryBaseProcess
    {
        public int Inits { get; private set; }

        public override string m_ViewPath => path;

        public override bool m_IsEndDestroy => destroy;

        public override void OnInit() => Inits++;
    }

    [Fact]
    public void EmptyPathGivesNoViewButInitRuns()
    {
        using var h = new ShellHarness();
        var p = new Probe(string.Empty, true);
        p.Init(null, null);
        Assert.Null(p.transform);
        Assert.Equal(1, p.Inits);
        p.ToEnd();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ToEndDestroysTheViewOnlyWhenAskedAndCallsBack(bool destroy)
    {
        using var h = new ShellHarness();
        LoadBgAssetBundleUtility.LoadAssetBundleNoDownload();
        var parent = new GameObject("Canvas");
        int ended = 0;
        var p = new Probe("GameOpen/UI/HotFixUI", destroy);
        p.Init(() => ended++, parent.Transform);
        Assert.Equal("HotFixUI", p.transform!.GameObject.Name);
        Assert.NotNull(p.transform.Find("GameTipsUI/Entity/BtnGroup/ConfirmBtn/Content"));
        p.ToEnd();
        h.Runtime.RunFrame();
        Assert.Equal(destroy, p.transform.GameObject.IsDestroyed);
        Assert.Equal(1, ended);
    }
}
