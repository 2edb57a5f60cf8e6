using Zezirevu.Shell.Update;

namespace Zezirevu.Tests.Update;

/// <summary>The pipeline's nodes on their own: what they log and which state they go on to.</summary>
public sealed class PipelineNodesTests : IAsyncLifetime
{
    private readonly ContentSite _site = new();

    public Task InitializeAsync() => _site.InitializeAsync();

    public Task DisposeAsync() => _site.DisposeAsync();

    /// <summary>A root over the site's road that records the states it is asked to enter instead of entering them.</summary>
    private sealed class RecordingRoot(ContentUpdateRoad road) : StowageProcessNodeRoot(road)
    {
        public List<EnumStowageProcessType> Entered { get; } = [];

        public override void Execute(EnumStowageProcessType type) => Entered.Add(type);
    }

    [Fact]
    public void AFailedCleanUpIsLoggedAndThePipelineStillEnds()
    {
        bool cleared = false;
        _site.Road.ClearCacheHandle = () => cleared = true;
        // A package that was never initialised has no manifest to clean up against.
        _site.Road.Init();
        var root = new RecordingRoot(_site.Road);

        _site.Main.Invoke(() => new StowageProcessNode_ClearCache().Enter(root));
        _site.Main.WaitUntil(() => root.Entered.Count == 1, "the next state");

        Assert.Equal([EnumStowageProcessType.Done], root.Entered);
        Assert.Contains(_site.Log.Errors, e => e.StartsWith("Stowage清空残余缓存发生异常: ", StringComparison.Ordinal));
        Assert.Contains("------ Stowage 清除残留资源结束 ------", _site.Log.Infos);
        Assert.False(cleared);
    }

    [Theory]
    [InlineData(EnumStowageProcessType.None)]
    [InlineData((EnumStowageProcessType)8)]
    public void AStateWithoutANodeIsLoggedAndIgnored(EnumStowageProcessType type)
    {
        new StowageProcessNodeRoot(_site.Road).Execute(type);

        Assert.Equal(["Stowage流程异常"], _site.Log.Errors);
        Assert.Empty(_site.Log.Infos);
    }

    [Fact]
    public void TheNodesWalkTheWholeRoadToDone()
    {
        bool done = false;
        _site.Road.RemoteVersionUrl = _site.Tree.UrlRoot + Zezirevu.Engine.Packages.ContentLayout.AppServerRoot + "/" + Zezirevu.Engine.Packages.ContentLayout.RemoteVersionPath;
        _site.Road.StowageDoneHandle = () => done = true;

        _site.Main.Invoke(() => new StowageProcessNodeRoot(_site.Road).Entry());
        _site.Main.WaitUntil(() => done, "the done callback");

        Assert.Equal(
            [
                "------ Stowage 基础初始化结束 ------",
                "------ Stowage 模式初始化结束 ------",
                "------ Stowage 版本号更新结束 ------",
                "------ Stowage 补丁清单更新结束 ------",
                "------ Stowage 资源热更结束 ------",
                "------ Stowage 清除残留资源结束 ------",
                "------ Stowage 全流程结束 ------",
            ],
            _site.Log.Infos.Where(l => l.StartsWith("------", StringComparison.Ordinal)));
        Assert.Equal("1", _site.Road.CurVersion);
    }
}
