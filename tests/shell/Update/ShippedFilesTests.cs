using Zezirevu.Engine.Packages;
using Zezirevu.Shell.Update;

namespace Zezirevu.Tests.Update;

/// <summary>The shipped-file index, bundle loading and the cache clean-up's limits.</summary>
public sealed class ShippedFilesTests : IDisposable
{
    private readonly string _temp = Directory.CreateTempSubdirectory("zzrv-shipped-").FullName;
    private readonly List<string> _errors = [];
    private readonly ShippedFileIndex _index;

    public ShippedFilesTests() => _index = new ShippedFileIndex(new UpdateLogger { InfoSink = _ => { }, ErrorSink = _errors.Add });

    public void Dispose() => Directory.Delete(_temp, recursive: true);

    private void Ship(string json) => _index.LoadResourceText = path => path == "BuildinFileManifest" ? json : null;

    [Theory]
    [InlineData("DefaultPackage", "a.bundle", "1", false, true)]
    [InlineData("DefaultPackage", "a.bundle", "2", false, true)]
    [InlineData("DefaultPackage", "a.bundle", "2", true, false)]
    [InlineData("DefaultPackage", "a.bundle", "1", true, true)]
    [InlineData("DefaultPackage", "c.bundle", "1", false, false)]
    [InlineData("Other", "a.bundle", "1", false, false)]
    [InlineData("Missing", "b.bundle", "1", false, false)]
    public void FileExistsFollowsTheShippedList(string package, string file, string crc, bool compare, bool exists)
    {
        Ship("{\"BuildinFiles\":[{\"PackageName\":\"DefaultPackage\",\"FileName\":\"a.bundle\",\"FileCRC32\":\"1\"},{\"PackageName\":\"Other\",\"FileName\":\"b.bundle\",\"FileCRC32\":\"1\"}]}");
        _index.CompareFileCRC = compare;
        Assert.Equal(exists, new GameQueryServices(_index).Query(package, file, crc));
    }

    [Fact]
    public void ADuplicateEndsTheIndexingWithAnError()
    {
        Ship("{\"BuildinFiles\":[{\"PackageName\":\"P\",\"FileName\":\"a\",\"FileCRC32\":\"1\"},{\"PackageName\":\"P\",\"FileName\":\"a\",\"FileCRC32\":\"2\"},{\"PackageName\":\"P\",\"FileName\":\"z\",\"FileCRC32\":\"3\"}]}");
        Assert.True(_index.FileExists("P", "a", "1"));
        Assert.False(_index.FileExists("P", "z", "3"));
        Assert.Single(_errors);
    }

    [Fact]
    public void BundlesAreReadAfterTheirPrefixOrThroughTheXorStream()
    {
        byte[] content = [1, 2, 3, 200];
        string path = Path.Combine(_temp, "b.bundle");
        File.WriteAllBytes(path, [.. PackageBuilder.BundlePrefix, .. content]);
        DecryptResult offset = new FileOffsetDecryption().LoadAssetBundle(new DecryptFileInfo("b", path, 0));
        Assert.Null(offset.ManagedStream);
        Assert.Equal(32UL, FileOffsetDecryption.GetFileOffset());
        Assert.Equal(content, offset.Result!.ReadAllBytes());

        string xored = Path.Combine(_temp, "x.bundle");
        File.WriteAllBytes(xored, content.Select(b => (byte)(b ^ BundleStream.KEY)).ToArray());
        DecryptResult stream = new FileStreamDecryption().LoadAssetBundle(new DecryptFileInfo("x", xored, 0));
        using (stream.ManagedStream)
        {
            Assert.Equal(content, stream.Result!.ReadAllBytes());
        }

        Assert.Equal(1024u, FileStreamDecryption.GetManagedReadBufferSize());
    }

    [Fact]
    public async Task CleanUpDeletesOnlyUnlistedRegularFilesInItsOwnFolders()
    {
        var library = new PackageLibrary { CacheRoot = Path.Combine(_temp, "cache"), BuildinRoot = Path.Combine(_temp, "buildin") };
        library.Initialize();
        ResourcePackage package = library.CreatePackage("DefaultPackage");
        Assert.True((await package.InitializeAsync(new HostPlayModeParameters
        {
            BuildinQueryServices = new GameQueryServices(_index),
            DecryptionServices = new FileOffsetDecryption(),
            RemoteServices = new RemoteServices("http://127.0.0.1:9", "http://127.0.0.1:9"),
        })).Succeeded);

        // The shipped copy becomes the local version when nothing is stored yet.
        PackageManifest shipped = PackageBuilder.Build(Path.Combine(library.BuildinRoot, "DefaultPackage"), "DefaultPackage", "7", [new PackageInput("k", [1, 2], false)]);
        Assert.True((await package.InitializeAsync(new HostPlayModeParameters
        {
            BuildinQueryServices = new GameQueryServices(_index),
            DecryptionServices = new FileOffsetDecryption(),
            RemoteServices = new RemoteServices("http://127.0.0.1:9", "http://127.0.0.1:9"),
        })).Succeeded);
        Assert.Equal("7", package.GetPackageVersion());

        string files = Path.Combine(package.CacheFolder, "Files");
        string kept = Path.Combine(files, shipped.Files[0].FileName);
        string stale = Path.Combine(files, "stale.rawfile");
        string folder = Path.Combine(files, "folder");
        string outside = Path.Combine(_temp, "outside.txt");
        File.WriteAllBytes(kept, [1, 2]);
        File.WriteAllBytes(stale, [9]);
        File.WriteAllBytes(outside, [9]);
        Directory.CreateDirectory(folder);
        File.CreateSymbolicLink(Path.Combine(files, "link.rawfile"), outside);

        Assert.True((await package.ClearUnusedCacheFilesAsync()).Succeeded);

        Assert.True(File.Exists(kept));
        Assert.False(File.Exists(stale));
        Assert.True(Directory.Exists(folder));
        Assert.True(File.Exists(outside));
        Assert.Equal([1, 2], package.ReadRawFileBytes("k"));
    }
}
