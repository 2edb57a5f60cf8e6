/*
 * Tests the preference store against real files in a temporary folder. Each test writes through
 * one store, saves, then opens a second store on the same path, so what it reads must have come
 * from disk. The folder is made per test instance and deleted on dispose, which keeps leftover
 * files from one test out of another.
 */
using Zezirevu.Engine;

namespace Zezirevu.Tests.Engine;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("zez-prefs-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void ValuesSurviveAReloadAndDefaultsApply()
    {
        string path = Path.Combine(_dir, "p.json");
        var store = new PreferenceStore(path);
        store.SetInt("IsCBT", 1);
        store.SetString("PackageMark", "标记");
        store.SetString("k", "text");
        // The later write replaces the string under the same key, so after the reload asking for a
        // string finds an integer and returns the caller's default.
        store.SetInt("k", 5);
        store.Save();

        var again = new PreferenceStore(path);
        Assert.Equal(1, again.GetInt("IsCBT"));
        Assert.Equal("标记", again.GetString("PackageMark"));
        Assert.Equal(5, again.GetInt("k"));
        Assert.Equal("dflt", again.GetString("k", "dflt"));
        Assert.Equal(-1, again.GetInt("LanguageType", -1));
        // A finished save must leave no temporary file behind.
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Fact]
    public void CorruptFileStartsEmpty()
    {
        string path = Path.Combine(_dir, "p.json");
        File.WriteAllText(path, "{ not json");
        var store = new PreferenceStore(path);
        Assert.False(store.HasKey("anything"));
        store.SetInt("a", 2);
        store.Save();
        // A corrupt file must not block later saves; the new content replaces it.
        Assert.Equal(2, new PreferenceStore(path).GetInt("a"));
    }

    [Fact]
    public void TemporaryFilesLeftByAKilledSaveAreRemovedOnLoad()
    {
        string path = Path.Combine(_dir, "p.json");
        var store = new PreferenceStore(path);
        store.SetInt("a", 1);
        store.Save();
        // Builds a name such as .p.json.<32 hex digits>.tmp, the pattern the load is expected to
        // clean up.
        string Temp(string file) => Path.Combine(_dir, "." + file + "." + Guid.NewGuid().ToString("N") + ".tmp");
        string[] stale = [Temp("p.json"), Temp("p.json")];
        string inUse = Temp("p.json");
        // Near misses that must survive: another store's file, a name without a GUID, and one
        // without the leading dot.
        string[] others = [Temp("other.json"), Path.Combine(_dir, ".p.json.notaguid.tmp"), Path.Combine(_dir, "p.json.tmp")];
        foreach (string f in stale.Concat(others))
        {
            File.WriteAllBytes(f, new byte[1000]);
        }

        // A save in progress holds its temporary file exclusively; that one is not stale.
        using (new FileStream(inUse, FileMode.CreateNew, FileAccess.Write, FileShare.None))
        {
            // Constructing the store triggers the clean-up while the exclusive handle is still
            // open, so it must skip that file and still load the saved value.
            Assert.Equal(1, new PreferenceStore(path).GetInt("a"));
            Assert.True(File.Exists(inUse));
        }

        Assert.All(stale, f => Assert.False(File.Exists(f), f));
        Assert.All(others, f => Assert.True(File.Exists(f), f));
    }
}
