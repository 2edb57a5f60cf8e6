/*
 * Defines the decoder rows for bundles, views, package manifests, package version files and
 * preferences. In each row, Seeds produces well-formed inputs with the engine's own writers or as
 * literal text, and Decode feeds arbitrary bytes to the matching reader and reports whether it
 * gave a result. Documented names the exceptions a reader may throw on bad input; rows without it
 * expect none. SmallBundle supplies seeds to both the bundle and manifest rows, while
 * StartupTextures gives the view reader the textures it resolves against.
 */
using System.Text;
using Zezirevu.Engine;
using Zezirevu.Engine.Packages;
using Zezirevu.Fuzz.Fuzzing;
using Zezirevu.StartBundle;

namespace Zezirevu.Fuzz.Decoders;

// What the engine reads from the content server and the disk: bundles and the views inside
// them, package manifests, and the preferences file.
internal static partial class DecoderTable
{
    // A bundle that is not valid gives none (and a logged reason); it never throws.
    private static DecoderRow Bundles() => new()
    {
        Name = "bundles",
        Group = DecoderGroup.Engine,
        Seeds = () => [StartupBundle.Build(), SmallBundle()],
        Decode = input => AssetBundle.LoadFromMemory(input, 0, "fuzz") is not null,
    };

    private static DecoderRow Views() => new()
    {
        Name = "views",
        Group = DecoderGroup.Engine,
        Json = true,
        Seeds = () =>
        {
            // Each asset name is tried as a view; OfType drops the names that yield no GameObject,
            // and the rest are written back to bytes as separate seeds.
            AssetBundle bundle = AssetBundle.LoadFromMemory(StartupBundle.Build())!;
            return [.. bundle.AssetNames.Select(bundle.LoadView).OfType<GameObject>().Select(ViewFormat.Write)];
        },
        Decode = input => ViewFormat.Read(input, StartupTextures.Value) is not null,
        Documented = [typeof(InvalidDataException)],
    };

    private static DecoderRow PackageManifests() => new()
    {
        Name = "package manifests",
        Group = DecoderGroup.Engine,
        Json = true,
        Seeds = () =>
        {
            // The builder needs a folder on disk, but the seed is only the manifest's JSON, taken
            // before the finally block deletes the folder. The three inputs vary the flag and
            // include an empty file with a non-ASCII name.
            string root = Directory.CreateTempSubdirectory("zezirevu-fuzz-package-").FullName;
            try
            {
                PackageManifest manifest = PackageBuilder.Build(root, "MainGame", "3", [
                    new PackageInput("MainGame.dll", Encoding.UTF8.GetBytes("not really a module"), false),
                    new PackageInput("ui/loading.bundle", SmallBundle(), true),
                    new PackageInput("检测.txt", [], false),
                ]);
                return [manifest.ToJson()];
            }
            finally
            {
                Directory.Delete(root, true);
            }
        },
        Decode = input => PackageManifest.Parse(input) is not null,
        Documented = [typeof(InvalidDataException)],
    };

    // The "{package}.version" file: one safe version name, or null.
    private static DecoderRow PackageVersionFiles() => new()
    {
        Name = "package version files",
        Group = DecoderGroup.Engine,
        Seeds = () => [Encoding.UTF8.GetBytes("3"), Encoding.UTF8.GetBytes("1.0.2-beta_7\r\n")],
        Decode = input => PackageLayout.ParseVersion(Encoding.UTF8.GetString(input)) is not null,
    };

    // An unreadable preferences file is logged and read as an empty store; opening never throws.
    private static DecoderRow Preferences()
    {
        // Created once per row, so Seeds and Decode share the folder, and ThreadFile keeps
        // concurrent threads on separate files.
        string folder = ScratchFolder("zezirevu-fuzz-prefs-");
        return new DecoderRow
        {
            Name = "preferences",
            Group = DecoderGroup.Engine,
            Json = true,
            Seeds = () =>
            {
                string file = ThreadFile(folder, ".prefs");
                var store = new PreferenceStore(file);
                // The values cover a negative number, non-ASCII text and an empty string.
                store.SetInt("PackageMark", 7);
                store.SetInt("Volume", -1);
                store.SetString("Language", "简体中文");
                store.SetString("Empty", "");
                store.Save();
                return [File.ReadAllBytes(file)];
            },
            Decode = input =>
            {
                string file = ThreadFile(folder, ".prefs");
                File.WriteAllBytes(file, input);
                // A new store is opened after each write, so it loads this input and not values
                // held from an earlier one. The lookups then run against whatever was loaded,
                // where the keys may be absent; the row returns true whenever nothing throws.
                var store = new PreferenceStore(file);
                _ = (store.HasKey("PackageMark"), store.GetInt("Volume"), store.GetString("Language"));
                return true;
            },
        };
    }

    /// <summary>
    /// Built on first use and then shared by all view decodes, which avoids unpacking the startup
    /// bundle for every input. Keys compare ordinally, and ToDictionary throws if two textures
    /// share a name.
    /// </summary>
    private static readonly Lazy<IReadOnlyDictionary<string, Texture>> StartupTextures = new(() =>
    {
        AssetBundle bundle = AssetBundle.LoadFromMemory(StartupBundle.Build())!;
        return bundle.AssetNames.Select(bundle.LoadTexture).OfType<Texture>().ToDictionary(t => t.Name, StringComparer.Ordinal);
    });

    /// <summary>
    /// Builds a bundle with one view holding a text, an image and a half-transparent group. The PNG
    /// is added under "dot", the name the image's texture carries, so the two must change together.
    /// </summary>
    private static byte[] SmallBundle()
    {
        GameObject view = GameObject.CreateDetached("Small");
        var label = new GameObject("Label", view.Transform).AddComponent<Text>();
        label.Content = "检测 Test";
        var image = new GameObject("Dot", view.Transform).AddComponent<Image>();
        image.Texture = Texture.FromPng("dot", PngWriter.Solid(2, 2, new Color(1, 0, 0)));
        new GameObject("Group", view.Transform).AddComponent<CanvasGroup>().Alpha = 0.5f;
        return new AssetBundleWriter().AddView(view).AddTexture("dot", image.Texture.Png).ToBytes();
    }
}
