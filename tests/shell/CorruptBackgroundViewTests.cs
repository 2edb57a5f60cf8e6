/*
 * Plants a damaged background bundle at the harness's persistent path, runs the no-download load
 * and checks that the file is gone and the view can still be loaded. BundleWith builds the zip in
 * memory, so the archive itself is valid and only the view bytes inside it are at fault.
 */
using System.IO.Compression;
using Zezirevu.Shell;

namespace Zezirevu.Tests.Shell;

/// <summary>
/// A downloaded background bundle whose zip is sound but whose views are not: it must be treated as
/// any other broken persistent copy (deleted, shipped copy used), or every start shows a black window.
/// </summary>
[Collection(ShellCollection.Name)]
public sealed class CorruptBackgroundViewTests
{
    /// <summary>
    /// Each row is well-formed JSON with a value that doesn't fit: a number as name or active, a
    /// string within size, an array as text, and an escaped lone surrogate, which is half a
    /// character.
    /// </summary>
    [Theory]
    [InlineData("{\"name\":5}")]
    [InlineData("{\"active\":1}")]
    [InlineData("{\"size\":[\"a\",1]}")]
    [InlineData("{\"components\":[{\"type\":\"Text\",\"text\":[1]}]}")]
    [InlineData("{\"name\":\"\\ud800\"}")]
    public void APersistentBundleWithAMalformedViewIsDeletedAndTheShippedCopyUsed(string view)
    {
        using var h = new ShellHarness();
        using var log = new LogCapture();
        Directory.CreateDirectory(Path.GetDirectoryName(h.PersistentBundle)!);
        // The first view is good, so only the second can make the load fail: one bad view has to
        // condemn the whole bundle.
        File.WriteAllBytes(h.PersistentBundle, BundleWith(("LoadingBgUI.view.json", "{\"name\":\"LoadingBgUI\"}"u8.ToArray()), ("HotFixUI.view.json", System.Text.Encoding.UTF8.GetBytes(view))));

        LoadBgAssetBundleUtility.LoadAssetBundleNoDownload();

        Assert.Contains(log.Errors, e => e.StartsWith("加载持久化目录失败,走本地逻辑", StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.Text == "删除出错的文件");
        Assert.False(File.Exists(h.PersistentBundle));
        // The persistent file is already gone here, so a non-null view shows that the fallback was
        // loaded.
        Assert.NotNull(LoadBgAssetBundleUtility.LoadABAssets("GameOpen/UI/HotFixUI"));
    }

    [Fact]
    public void InvalidUtf8InAPersistentViewIsACorruptBundle()
    {
        using var h = new ShellHarness();
        Directory.CreateDirectory(Path.GetDirectoryName(h.PersistentBundle)!);
        // 0xC0 0xAF is an overlong form that UTF-8 forbids. It is spliced in as raw bytes because
        // encoding a C# string could not produce it.
        File.WriteAllBytes(h.PersistentBundle, BundleWith(("HotFixUI.view.json", [.. "{\"name\":\""u8, 0xC0, 0xAF, .. "\"}"u8])));

        LoadBgAssetBundleUtility.LoadAssetBundleNoDownload();

        Assert.False(File.Exists(h.PersistentBundle));
        Assert.NotNull(LoadBgAssetBundleUtility.LoadABAssets("HotFixUI"));
    }

    private static byte[] BundleWith(params (string Name, byte[] Bytes)[] entries)
    {
        var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, bytes) in entries)
            {
                using Stream s = zip.CreateEntry(name).Open();
                s.Write(bytes);
            }
        }

        // Read only after the archive is disposed, since disposal writes the zip's central
        // directory.
        return ms.ToArray();
    }
}
