using Zezirevu.Engine.Packages;
using Zezirevu.Shell.Update;

namespace Zezirevu.Tests.Update;

/// <summary>The package's other play modes: a local build folder, the shipped copy alone, and a mode that does not exist.</summary>
public sealed class PlayModeTests : IAsyncLifetime
{
    private readonly ContentSite _site = new();

    public async Task InitializeAsync()
    {
        await _site.InitializeAsync();
        _site.Road.SimulateBuildRoot = _site.Tree.PackageRootFolder;
        _site.ShipPackageCopy();
    }

    public Task DisposeAsync() => _site.DisposeAsync();

    [Theory]
    [InlineData(EPlayMode.EditorSimulateMode)]
    [InlineData(EPlayMode.OfflinePlayMode)]
    public async Task LocalModesReadTheBuildWithoutTheServer(EPlayMode mode)
    {
        ContentUpdateRoad road = _site.Road;
        road.Init();
        Assert.True(await road.InitRunningModel(mode));

        Assert.Equal("1", road.LocalVersion);
        Assert.Contains("资源包初始化成功！", _site.Log.Infos);
        Assert.Equal(File.ReadAllBytes(_site.ServerFile(_site.Tree.Manifest.Files[0])), _site.Package.ReadRawFileBytes("MainGame.dll"));
        Assert.Equal(0, road.Package!.CreateResourceDownloader(10, 3, 60).TotalDownloadCount);
        Assert.Empty(_site.Fetched());
    }

    [Fact]
    public async Task AnUnknownModeFailsAndReportsIt()
    {
        bool? reported = null;
        ContentUpdateRoad road = _site.Road;
        road.InitModelHandle = ok => reported = ok;
        road.Init();

        Assert.False(await road.InitRunningModel((EPlayMode)99));
        Assert.False(reported);
        Assert.Null(road.LocalVersion);
        Assert.Contains("本地不存在资源包", _site.Log.Infos);
        Assert.Contains(_site.Log.Errors, e => e.StartsWith("资源包初始化失败：", StringComparison.Ordinal));
    }
}
