/*
 * Drives the whole update road, from the version files to the cleared cache, against a content
 * server that serves a generated package tree. A test first alters the served files, the cache or
 * the road's settings, then calls Start and waits on the returned screen for the end or for a
 * dialog. After that it compares the recorded requests, the texts, the log and the cached bytes.
 * NewStart stands between two runs of the app: the cache stays, and the request list counts
 * afresh. In the retry tests the good file must be back on the server before Confirm, because
 * Confirm fetches again.
 */
using Zezirevu.Engine;
using Zezirevu.Engine.Packages;
using Zezirevu.Shell.Update;

namespace Zezirevu.Tests.Update;

/// <summary>The update screen and the package pipeline together, against the real content server.</summary>
public sealed class UpdateRoadTests : IAsyncLifetime
{
    private readonly ContentSite _site = new();

    public Task InitializeAsync() => _site.InitializeAsync();

    public Task DisposeAsync() => _site.DisposeAsync();

    [Fact]
    public void FirstStartFetchesInOrderDownloadsEverythingAndEnds()
    {
        // Start without arguments runs app version 1.0.0 in English, which the texts in most of
        // these tests depend on.
        Screen s = _site.Start();
        s.WaitForEnd();

        // The first four requests form a chain, each needing the answer before it, so their order
        // is checked exactly. The file downloads have no promised order, so both sides are sorted
        // before they are compared.
        List<string> fetched = _site.Fetched();
        string package = ContentLayout.StowagePath + ContentLayout.PackageFolderPath("v1") + "/";
        Assert.Equal(
            ["GET Patch/GameVersion.json", "GET Patch/Stowage/StowageVersion.json", "GET " + package + "DefaultPackage.version", "GET " + package + "DefaultPackage_1.json"],
            fetched.Take(4));
        Assert.Equal(
            // An empty file needs no request: its hash is checked all the same.
            _site.Tree.Manifest.Files.Where(f => f.Size > 0).Select(f => "GET " + package + f.FileName).Order(StringComparer.Ordinal),
            fetched.Skip(4).Order(StringComparer.Ordinal));

        // The whole history is compared, so a repeated, missing or misplaced status fails the
        // test.
        Assert.Equal(
            [
                "Detecting game version, please wait",
                "Game version verification successful！",
                "Detecting updates, please wait patiently",
                "The resource version has been verified. Please wait a moment.",
                "The resource version is updated successfully. Please wait",
                "Check the resource list. Please wait.",
                "Updating, please wait patiently",
                "Update completed, please wait a moment",
                "Clearing the cache, please wait.",
            ],
            s.View.StatusHistory);
        Assert.Equal("1", s.Host.Strings["ResVersion"]);
        Assert.Equal("Version: 1.0.0.VUVODIVIZ.Android Res: 1", s.View.VersionText);
        Assert.Equal(1f, s.View.PctFill);
        // Drawing is slowed to one frame in three while the road runs and returns to normal at its
        // end.
        Assert.Equal([3, 1], s.Host.FrameIntervals);
        Assert.Equal([500, 1000], s.Host.Delays);
        Assert.Equal(1, s.Host.BackgroundChecks);
        Assert.Empty(s.View.DialogHistory);
        // Sizes are shown in whole megabytes, so this small package reads 0MB. The count is 4
        // although three files were requested: the empty file counts as done too.
        Assert.Equal("Total size: 0MB Current package progress: 100.00% (4/4)", s.View.FigureHistory[^1]);
        foreach (PackageFile f in _site.Tree.Manifest.Files)
        {
            Assert.Equal(File.ReadAllBytes(_site.ServerFile(f)), File.ReadAllBytes(_site.CachedFile(f)));
        }

        Assert.Contains("------ Stowage 全流程结束 ------", _site.Log.Infos);
        // A raw file is read back at its full manifest size, with nothing cut from its front.
        Assert.Equal(_site.Tree.Manifest.Files[0].Size, _site.Package.ReadRawFileBytes("MainGame.dll").Length);
    }

    [Fact]
    public void SecondStartWithEverythingCurrentFetchesNoManifestAndNoFile()
    {
        _site.Start().WaitForEnd();
        // Acts as closing and reopening the app: the stored version and the cached files stay.
        _site.NewStart();

        Screen s = _site.Start();
        s.WaitForEnd();

        // The app version file, the remote version file and the package version. The stored
        // version matches the last one, so the manifest is not asked for.
        Assert.Equal(3, _site.Fetched().Count);
        Assert.Contains("The resource version is the latest version. Please wait.", s.View.StatusHistory);
        Assert.Contains("Testing completed, please wait", s.View.StatusHistory);
        Assert.DoesNotContain("Updating, please wait patiently", s.View.StatusHistory);
        // Nothing to download is not a download result: the cache is still cleared, then the end.
        Assert.DoesNotContain("Update completed, please wait a moment", s.View.StatusHistory);
        Assert.Equal("Clearing the cache, please wait.", s.View.StatusHistory[^1]);
        Assert.Contains("未发现需要下载的资源", _site.Log.Infos);
        // That line reports the result of a download run, and here no download was begun.
        Assert.DoesNotContain(_site.Log.Infos, l => l.StartsWith("HotFix Over", StringComparison.Ordinal));
    }

    [Fact]
    public void NewVersionDownloadsOnlyChangedFilesAndClearsTheOldOnes()
    {
        _site.Start().WaitForEnd();
        // Taken before Build, which replaces the tree and with it the manifest that knows the old
        // file name.
        PackageFile old = _site.Tree.Manifest.Files[0];
        var files = ContentSite.DefaultFiles().ToList();
        // New content gives the file a new name in the manifest, while the other three keep theirs
        // and are found in the cache.
        files[0] = files[0] with { Content = ContentSite.Bytes(42, 30_000) };
        _site.Build(files, version: "2");
        _site.NewStart();

        Screen s = _site.Start();
        s.WaitForEnd();

        // The filter covers both file extensions, so one match means that the unchanged files were
        // not fetched again.
        Assert.Single(_site.Fetched(), p => p.EndsWith(".rawfile", StringComparison.Ordinal) || p.EndsWith(".bundle", StringComparison.Ordinal));
        // Removed by the cache clearing at the end of the road, since version 2 no longer names
        // it.
        Assert.False(File.Exists(_site.CachedFile(old)));
        Assert.Equal("2", s.Host.Strings["ResVersion"]);
        Assert.Equal(30_000, _site.Package.ReadRawFileBytes("MainGame.dll").Length);
    }

    [Fact]
    public async Task AFailedUpgradeLeavesTheStoredVersionWithItsFilesUntilEveryNewFileIsIn()
    {
        _site.Start().WaitForEnd();
        // Read before version 2 is built, to compare with what the app still holds after the
        // failure.
        byte[] module1 = File.ReadAllBytes(_site.ServerFile(_site.Tree.Manifest.Files[0]));
        var files = ContentSite.DefaultFiles().ToList();
        files[0] = files[0] with { Content = ContentSite.Bytes(42, 30_000) };
        _site.Build(files, version: "2");
        string module2 = _site.ServerFile(_site.Tree.Manifest.Files[0]);
        byte[] good = File.ReadAllBytes(module2);
        // A copy, so that the good bytes are still at hand for the retry.
        byte[] tampered = [.. good];
        // Flipping all eight bits changes the byte for certain and keeps the length, so a size
        // check alone would not notice.
        tampered[1234] ^= 0xFF;
        File.WriteAllBytes(module2, tampered);
        _site.NewStart();
        Screen s = _site.Start();
        s.WaitForDialog("Failed to detect updates, please try again.");

        // The next start, with no server: version 1 and its files are still the stored ones.
        Assert.Equal("1", await OfflineVersion());
        // OfflineVersion has just initialised the site's package, so this reads what a player
        // without a connection would get: the old module, not a mix of versions.
        Assert.Equal(module1, _site.Package.ReadRawFileBytes("MainGame.dll"));

        // Once every file of version 2 is in, version 2 is the stored one.
        File.WriteAllBytes(module2, good);
        // The dialog opened before the offline check is still live, and confirming it resumes the
        // same road.
        s.Confirm();
        s.WaitForEnd();
        Assert.Equal("2", await OfflineVersion());
        Assert.Equal(good, _site.Package.ReadRawFileBytes("MainGame.dll"));
    }

    /// <summary>The stored version as a new start finds it when no server answers.</summary>
    private async Task<string> OfflineVersion()
    {
        // Builds a fresh road and package, then initialises it with both remote addresses pointing
        // at a port where no server is expected. Success therefore rests on what is stored. The
        // callers go on to read files from the package left here.
        _site.NewStart();
        _site.Road.Init();
        PackageResult init = await _site.Package.InitializeAsync(new HostPlayModeParameters
        {
            BuildinQueryServices = new GameQueryServices(_site.Road.ShippedFiles),
            DecryptionServices = new FileOffsetDecryption(),
            RemoteServices = new RemoteServices("http://127.0.0.1:9", "http://127.0.0.1:9"),
        });
        Assert.True(init.Succeeded, init.Error);
        return _site.Package.GetPackageVersion();
    }

    [Fact]
    public void ShippedFilesAreNeitherFetchedNorCachedUnlessDamaged()
    {
        // The app ships version 1 of the package but for one file its list leaves out, and one
        // shipped copy is cut short.
        PackageFile unlisted = _site.Tree.Manifest.Files[2];
        // Three cases in one run: a file the list leaves out, a listed file whose shipped copy is
        // broken, and two listed files that are intact.
        PackageFile damaged = _site.Tree.Manifest.Files[1];
        string shipped = _site.ShipPackageCopy();
        // Keeps the first 100 bytes, so the file is present and listed but fails its check.
        File.WriteAllBytes(Path.Combine(shipped, damaged.FileName), File.ReadAllBytes(_site.ServerFile(damaged)).AsSpan(0, 100).ToArray());

        // Holds three of the four files. The shipped list decides what counts as shipped, so the
        // file left out must be downloaded.
        string list = string.Join(",", _site.Tree.Manifest.Files.Where(f => f != unlisted)
            .Select(f => $"{{\"PackageName\":\"DefaultPackage\",\"FileName\":\"{f.FileName}\",\"FileCRC32\":\"{f.Crc}\"}}"));
        // Answers for the one resource name and gives null for any other.
        _site.Road.ShippedFiles.LoadResourceText = path => path == "BuildinFileManifest" ? "{\"BuildinFiles\":[" + list + "]}" : null;

        Screen s = _site.Start();
        s.WaitForEnd();

        List<string> fetched = _site.Fetched();
        // Three version requests and two files. The manifest is not fetched, because the shipped
        // version is already the server's.
        Assert.Equal(5, fetched.Count);
        Assert.Equal(
            new[] { damaged.FileName, unlisted.FileName }.Order(StringComparer.Ordinal),
            fetched.Skip(3).Select(p => p[(p.LastIndexOf('/') + 1)..]).Order(StringComparer.Ordinal));
        Assert.Contains("The resource version is the latest version. Please wait.", s.View.StatusHistory);
        // The cache holds the two downloads and no copies of the intact shipped files.
        Assert.Equal(
            new[] { damaged.FileName, unlisted.FileName }.Order(StringComparer.Ordinal),
            Directory.EnumerateFiles(Path.Combine(_site.CacheRoot, ContentLayout.DefaultPackageName, "Files")).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // This file was neither fetched nor cached, so the read must come from the shipped folder.
        Assert.Equal(File.ReadAllBytes(_site.ServerFile(_site.Tree.Manifest.Files[0])), _site.Package.ReadRawFileBytes("MainGame.dll"));
    }

    [Fact]
    public void DownloadedBundleLoadsInTheEngineAfterItsPrefix()
    {
        var files = ContentSite.DefaultFiles().ToList();
        // Puts a real start-up bundle in the place of the random bytes of the default file, so
        // that the engine has something to load once the prefix is skipped.
        files[1] = files[1] with { Content = Zezirevu.StartBundle.StartupBundle.Build() };
        _site.Build(files);
        _site.Start().WaitForEnd();

        ResourcePackage package = _site.Package;
        AssetBundle? bundle = package.LoadAssetBundle("UI/HotFixUI.bundle");
        Assert.NotNull(bundle);
        Assert.NotNull(bundle.LoadView("HotFixUI"));
        // Random bytes behind the prefix are no bundle: refused, not half-used.
        Assert.Null(package.LoadAssetBundle("UI/LoadingBgUI.bundle"));
    }

    [Fact]
    public void DamagedCachedFileIsRefusedAtReadAndFetchedAgainAtTheNextStart()
    {
        _site.Start().WaitForEnd();
        PackageFile module = _site.Tree.Manifest.Files[0];
        byte[] bytes = File.ReadAllBytes(_site.CachedFile(module));
        // One changed byte at an unchanged length, so the content has to be checked to find it.
        bytes[100] ^= 0x5A;
        File.WriteAllBytes(_site.CachedFile(module), bytes);

        // Reading verifies the bytes, so damage done after the download surfaces here and not in
        // the caller.
        Assert.Throws<InvalidDataException>(() => _site.Package.ReadRawFileBytes("MainGame.dll"));
        _site.NewStart();
        _site.Start().WaitForEnd();

        List<string> fetched = _site.Fetched();
        // Three version requests and the damaged file. The version is current, so the refetch
        // comes from checking the cached files at the start.
        Assert.Equal(4, fetched.Count);
        Assert.EndsWith("/" + module.FileName, fetched[^1], StringComparison.Ordinal);
        Assert.Equal(File.ReadAllBytes(_site.ServerFile(module)), _site.Package.ReadRawFileBytes("MainGame.dll"));
    }

    /// <summary>
    /// The version must equal a listed one exactly. With 1.0.0 listed, a prefix match would let 1.0
    /// through and trimming would let the trailing space through.
    /// </summary>
    [Theory]
    [InlineData("1.0.10")]
    [InlineData("1.0")]
    [InlineData("1.0.0 ")]
    public void UnlistedAppVersionOnlyQuits(string appVersion)
    {
        Screen s = _site.Start(appVersion: appVersion);
        string text = "The client has started updating to a new version, please jump to the App Store to update.";
        s.WaitForDialog(text);

        // Both buttons lead to quitting, which makes the count below 2.
        s.Confirm();
        s.Cancel();
        // Gives a road that wrongly went on the time to show it through a further request or an
        // end.
        _site.Main.Settle();

        Assert.Equal(2, s.Host.Quits);
        Assert.Equal(["GET Patch/GameVersion.json"], _site.Fetched());
        Assert.Equal(0, s.Host.Ends);
    }

    /// <summary>
    /// In turn: no file at all, text that is not JSON, JSON without the version list, and a list
    /// given as a plain string.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{not json")]
    [InlineData("{\"Other\":[]}")]
    [InlineData("{\"ClientVersion\":\"1.0.0\"}")]
    public void FailedGateOffersRetryThatGoesOn(string? body)
    {
        string good = File.ReadAllText(_site.GameVersionFile);
        if (body is null)
        {
            File.Delete(_site.GameVersionFile);
        }
        else
        {
            File.WriteAllText(_site.GameVersionFile, body);
        }

        Screen s = _site.Start();
        s.WaitForDialog("Game version verification failed, please verify again.");
        // A failed gate neither moves on to the next file nor repeats the request by itself.
        Assert.Single(_site.Fetched());
        // A failed request is logged as well as a body that is no version list.
        Assert.Single(_site.Log.Errors, e => e.StartsWith("GameVersion.json ", StringComparison.Ordinal) && e.Contains(_site.Tree.UrlRoot, StringComparison.Ordinal));

        // A full run after Confirm shows that the retry continues the road from the gate.
        File.WriteAllText(_site.GameVersionFile, good);
        s.Confirm();
        s.WaitForEnd();
        Assert.False(s.View.TipsVisible);
    }

    /// <summary>
    /// In turn: no file, JSON cut off midway, no FallBack entry, and two complete files that can
    /// fail on their root address alone, one for its scheme and one for its host.
    /// </summary>
    [Theory]
    [InlineData("missing")]
    [InlineData("{\"RootUrl\": ")]
    [InlineData("{\"RootUrl\":\"http://127.0.0.1:9/\",\"Default\":{\"Android\":\"v1\"}}")]
    [InlineData("{\"RootUrl\":\"ftp://127.0.0.1/\",\"Default\":{\"Android\":\"v1\"},\"FallBack\":{\"Android\":\"v1\"}}")]
    [InlineData("{\"RootUrl\":\"http://content.example/\",\"Default\":{\"Android\":\"v1\"},\"FallBack\":{\"Android\":\"v1\"}}")]
    public void FailedRemoteVersionFileOffersRetry(string body)
    {
        string good = File.ReadAllText(_site.RemoteVersionFile);
        if (body == "missing")
        {
            File.Delete(_site.RemoteVersionFile);
        }
        else
        {
            File.WriteAllText(_site.RemoteVersionFile, body);
        }

        Screen s = _site.Start();
        s.WaitForDialog("The resource version verification failed. Please try again.");
        // Waits a little longer so that a late package request would still be counted; the total
        // must stay at the two version files.
        _site.Main.Settle(100);
        Assert.Equal(2, _site.Fetched().Count);
        Assert.Contains(_site.Log.Errors, e => e.StartsWith("版本数据获取失败: ", StringComparison.Ordinal));

        File.WriteAllText(_site.RemoteVersionFile, good);
        s.Confirm();
        s.WaitForEnd();
    }

    /// <summary>
    /// One body serves both cases because it carries the keys of both files. Its version list still
    /// holds a valid 1.0.0 ahead of the broken entry, so a reader that passed over the bad bytes
    /// would let the gate open.
    /// </summary>
    [Theory]
    [InlineData(true, "Game version verification failed, please verify again.")]
    [InlineData(false, "The resource version verification failed. Please try again.")]
    public void InvalidUtf8InAVersionFileIsAFailedRequestWithItsRetry(bool gameVersionFile, string dialog)
    {
        string path = gameVersionFile ? _site.GameVersionFile : _site.RemoteVersionFile;
        byte[] good = File.ReadAllBytes(path);
        // A lone 0xFF inside a string: well-formed JSON, but its text cannot be read.
        byte[] bad = [.. "{\"ClientVersion\":[\"1.0.0\",\"a"u8, 0xFF, .. "\"],\"RootUrl\":\"x"u8, 0xFF, .. "\"}"u8];
        File.WriteAllBytes(path, bad);

        Screen s = _site.Start();
        s.WaitForDialog(dialog);

        File.WriteAllBytes(path, good);
        s.Confirm();
        s.WaitForEnd();
    }

    [Fact]
    public void FailedPackageInitialisationOffersTheSameRetry()
    {
        // A file where the cache folder belongs: the package cannot make its folders.
        Directory.CreateDirectory(_site.Temp);
        // A folder left at this path would make writing the file fail, so it goes first.
        if (Directory.Exists(_site.CacheRoot))
        {
            Directory.Delete(_site.CacheRoot, recursive: true);
        }

        File.WriteAllText(_site.CacheRoot, "not a folder");

        Screen s = _site.Start();
        s.WaitForDialog("The resource version verification failed. Please try again.");
        Assert.Contains("The resource version has been verified. Please wait a moment.", s.View.StatusHistory);
        Assert.Contains(_site.Log.Errors, e => e.StartsWith("资源包初始化失败：", StringComparison.Ordinal));
        // The failure comes before the package version is asked for, so the road stops between the
        // remote version file and the package's own files.
        Assert.DoesNotContain(_site.Fetched(), p => p.EndsWith(".version", StringComparison.Ordinal));

        File.Delete(_site.CacheRoot);
        s.Confirm();
        s.WaitForEnd();
        // Two requests show that the retry goes back to the remote version file rather than
        // repeating the initialisation alone.
        Assert.Equal(2, _site.Fetched().Count(p => p.EndsWith("StowageVersion.json", StringComparison.Ordinal)));
        Assert.Contains("资源包初始化成功！", _site.Log.Infos);
    }

    [Fact]
    public void PackageVersionFailingTwiceThenSucceedingGoesOnOnce()
    {
        string versionFile = Path.Combine(_site.Tree.PackageRootFolder, "DefaultPackage.version");
        // Moved away rather than changed, so the request finds nothing and the same file can be
        // put back later.
        File.Move(versionFile, versionFile + ".away");
        Screen s = _site.Start();
        string text = "Resource version update failed. Please try again.";
        s.WaitForDialog(text);
        s.Confirm();
        // The second dialog has the same text as the first, so the wait goes by the count; waiting
        // for the text could be satisfied by the old one.
        _site.Main.WaitUntil(() => s.View.DialogHistory.Count == 2, "the second dialog");
        Assert.Equal([text, text], s.View.DialogHistory);

        File.Move(versionFile + ".away", versionFile);
        s.Confirm();
        s.WaitForEnd();
        // Two confirms must not leave two roads running: the manifest is fetched once and the
        // stage ends once.
        Assert.Single(_site.Fetched(), p => p.EndsWith("DefaultPackage_1.json", StringComparison.Ordinal));
        Assert.Single(_site.Log.Infos, l => l == "------ Stowage 版本号更新结束 ------");
    }

    [Fact]
    public void CarrierDataAsksWithTheSizeBeforeAnyFileIsFetched()
    {
        // Replaced before Start, so the road already sees a mobile connection when it decides
        // whether to ask.
        _site.Road.InternetReachability = () => NetworkReachability.ReachableViaCarrierDataNetwork;
        var files = ContentSite.DefaultFiles().ToList();
        // 2,500,000 bytes are about 2.4 MB at 1,048,576 bytes each, and the dialog shows the whole
        // part, 2.
        files.Add(new PackageInput("Big.bytes", ContentSite.Bytes(7, 2_500_000), false));
        _site.Build(files);

        Screen s = _site.Start();
        s.WaitForDialog("There is 2MB of content that needs to be updated. It has been detected that you are using a mobile network. Do you want to continue downloading?");
        _site.Main.Settle(200);
        // The two version files, the package version and the manifest: enough to know the size,
        // with no package file begun.
        Assert.Equal(4, _site.Fetched().Count);

        s.Confirm();
        s.WaitForEnd();
        // The second four are the three default files that are not empty, plus the big one.
        Assert.Equal(4 + 4, _site.Fetched().Count);
    }

    [Fact]
    public void FailedDownloadRetriesEachFileThenOffersRetry()
    {
        PackageFile lost = _site.Tree.Manifest.Files[2];
        File.Move(_site.ServerFile(lost), _site.ServerFile(lost) + ".away");

        Screen s = _site.Start();
        string text = "Failed to detect updates, please try again.";
        s.WaitForDialog(text);
        // The first attempt and three more, all before the player is asked.
        Assert.Equal(4, _site.Fetched().Count(p => p.EndsWith(lost.FileName, StringComparison.Ordinal)));
        Assert.Contains(_site.Log.Errors, e => e.StartsWith("HotFix Error: FileName: " + lost.FileName + "; Info: ", StringComparison.Ordinal));
        Assert.Contains("HotFix Over: False", _site.Log.Infos);
        // Confirm starts the download again, and with the file still away it ends in the same
        // dialog, so a retry can itself be retried.
        Assert.False(File.Exists(_site.CachedFile(lost)));

        s.Confirm();
        _site.Main.WaitUntil(() => s.View.DialogHistory.Count == 2, "the same dialog again");
        Assert.Equal([text, text], s.View.DialogHistory);

        File.Move(_site.ServerFile(lost) + ".away", _site.ServerFile(lost));
        s.Confirm();
        s.WaitForEnd();
        Assert.True(File.Exists(_site.CachedFile(lost)));
    }

    [Fact]
    public async Task AServerThatDripsBytesFailsTheDownloadWithItsDialog()
    {
        // Serves the same tree, so what differs from a normal run is the pace of the answers.
        await using var drip = new DripServer(_site.TreeFolder);
        // The remote version file sends the package requests to the dripping server.
        string json = File.ReadAllText(_site.RemoteVersionFile).Replace(_site.BaseUrl, drip.Address, StringComparison.Ordinal);
        File.WriteAllText(_site.RemoteVersionFile, json);
        // Sets the slowest rate allowed, 1000 bytes per second measured over 1 s. The short window
        // lets the test fail the transfer quickly, and it has to be set before Start.
        _site.Library.TransferBound = new TransferBound(1000, TimeSpan.FromSeconds(1));

        Screen s = _site.Start();
        s.WaitForDialog("Failed to detect updates, please try again.");

        Assert.Contains(_site.Log.Errors, e => e.Contains("bytes/s over 1 s", StringComparison.Ordinal));
        Assert.Contains("HotFix Over: False", _site.Log.Infos);
        // Empty files are left out of the check, since they need no transfer and may be stored
        // whatever the server does.
        Assert.DoesNotContain(_site.Tree.Manifest.Files, f => f.Size > 0 && File.Exists(_site.CachedFile(f)));
    }

    [Fact]
    public void TamperedFileIsRefusedAndNeverCached()
    {
        PackageFile target = _site.Tree.Manifest.Files[0];
        byte[] bytes = File.ReadAllBytes(_site.ServerFile(target));
        // The length stays the same, so the refusal has to come from the hash.
        bytes[1234] ^= 0xFF;
        File.WriteAllBytes(_site.ServerFile(target), bytes);

        Screen s = _site.Start();
        s.WaitForDialog("Failed to detect updates, please try again.");

        Assert.False(File.Exists(_site.CachedFile(target)));
        Assert.Contains(_site.Log.Errors, e => e.Contains("does not match the hash", StringComparison.Ordinal));
        // The refused file's bytes are not done bytes: the figures under the dialog are short of 100%.
        Assert.DoesNotContain("100.00%", s.View.FigureHistory[^1], StringComparison.Ordinal);
        // With the file refused there is nothing to read, hence file not found; a damaged file
        // already in the cache gives InvalidDataException instead.
        Assert.Throws<FileNotFoundException>(() => _site.Package.ReadRawFileBytes("MainGame.dll"));
    }

    /// <summary>
    /// A path climbing out of the cache, a path into a subfolder, the parent folder itself, and a
    /// name with a drive prefix and no separator.
    /// </summary>
    [Theory]
    [InlineData("../../../escaped.rawfile")]
    [InlineData("sub/inner.rawfile")]
    [InlineData("..")]
    [InlineData("C:evil")]
    public void HostileManifestNameIsRefused(string name)
    {
        string manifestPath = Path.Combine(_site.Tree.PackageRootFolder, "DefaultPackage_1.json");
        // Swaps the name in the served manifest and leaves the rest as built, so the name is what
        // gets it refused.
        string json = File.ReadAllText(manifestPath).Replace(_site.Tree.Manifest.Files[0].FileName, name.Replace("\\", "\\\\", StringComparison.Ordinal), StringComparison.Ordinal);
        File.WriteAllText(manifestPath, json);

        Screen s = _site.Start();
        s.WaitForDialog("Resource list update failed. Please try again.");
        _site.Main.Settle(100);

        // One bad name stops the whole list: the valid files beside it are not requested either.
        Assert.DoesNotContain(_site.Fetched(), p => p.Contains("rawfile", StringComparison.Ordinal) || p.Contains("bundle", StringComparison.Ordinal));
        Assert.Empty(Directory.EnumerateFiles(_site.Temp, "escaped*", SearchOption.AllDirectories));
        Assert.Contains(_site.Log.Errors, e => e.Contains("refused", StringComparison.Ordinal));
    }

    [Fact]
    public void PartialDownloadIsResumedWithARange()
    {
        PackageFile big = _site.Tree.Manifest.Files[2];
        // An unfinished download is kept under Temp as the file name with .part added; the test
        // must use this exact path for the road to find it.
        string temp = Path.Combine(_site.CacheRoot, ContentLayout.DefaultPackageName, "Temp", big.FileName + ".part");
        Directory.CreateDirectory(Path.GetDirectoryName(temp)!);
        // The true first 50,000 bytes, as an interrupted download would leave them.
        File.WriteAllBytes(temp, File.ReadAllBytes(_site.ServerFile(big)).AsSpan(0, 50_000).ToArray());

        _site.Start().WaitForEnd();

        // Compares content and not just length, so the bytes after the first 50,000 must join at
        // the right place.
        Assert.Equal(File.ReadAllBytes(_site.ServerFile(big)), File.ReadAllBytes(_site.CachedFile(big)));
        // The partial file must not remain beside the finished one.
        Assert.False(File.Exists(temp));
    }

    /// <summary>
    /// The values 0 to 3 select themselves. A missing, negative or larger value falls back to index
    /// 0, so 4 and 99 give the same texts as 0.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(-1, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(4, 0)]
    [InlineData(99, 0)]
    public void TextsAndFontFollowTheLanguage(int? language, int index)
    {
        // Indexed like the text tables; 0 and 2 share one font.
        string[] fonts = ["BoldfaceSDF", "jf-openhuninn-2.0_SDF", "BoldfaceSDF", "KRBold_SDF"];
        Screen s = _site.Start(language);
        s.WaitForEnd();

        Assert.Equal("GameOpen/UI/Assets/" + fonts[index], s.View.Font);
        Assert.Equal(HotFixTexts.CancelBtn[index], s.View.CancelLabel);
        Assert.Equal(HotFixTexts.ConfirmBtn[index], s.View.ConfirmLabel);
        Assert.Equal(HotFixTexts.Title[index], s.View.TitleText);
        Assert.Equal(HotFixTexts.CheckingAppVersion[index], s.View.StatusHistory[0]);
        Assert.Equal(HotFixTexts.ClearingCache[index], s.View.StatusHistory[^1]);
        // Built from the same tables as the screen. For index 2 it reads "Version:
        // 1.0.0.VUVODIVIZ.Android Res: 1".
        Assert.Equal(HotFixTexts.VersionPrefix[index] + "1.0.0.VUVODIVIZ.Android" + HotFixTexts.ResInfix[index] + "1", s.View.VersionText);
    }
}
