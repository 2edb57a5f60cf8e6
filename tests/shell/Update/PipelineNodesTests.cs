using Zezirevu.Shell.Update;

namespace Zezirevu.Tests.Update;

/// <summary>The pipeline's nodes on their own: what they log and which state they go on to.</summary>
public sealed class PipelineNodesTests : IAsyncLifetime
{
    private readonly ContentSite _site = new();

    public Task InitializeAsync() => _site.InitializeAsync();

    public Task DisposeAsync() => _site.DisposeAsync();

    private sealed class RecordingRoot : IStowageProcessNodeRoot
    {
        public List<EnumStowageProcessType> Entered { get; } = [];

        public void Execute(EnumStowageProcessType type) => Entered.Add(type);
    }

    [Fact]
    public void AFailedCleanUpIsLoggedAndThePipelineStillEnds()
    {
        bool cleared = false;
        StowageUtilits.m_ClearCacheHandle = () => cleared = true;
        // A package that was never initialised has no manifest to clean up against.
        StowageUtilits.Init();
        var root = new RecordingRoot();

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
        new StowageProcessNodeRoot().Execute(type);

        Assert.Equal(["Stowage流程异常"], _site.Log.Errors);
        Assert.Empty(_site.Log.Infos);
    }
}
