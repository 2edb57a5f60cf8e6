using Zezirevu.Shell;

namespace Zezirevu.ModulePack;

/// <summary>
/// Packs a gameplay module. Two forms:
/// <c>Zezirevu.ModulePack pack MODULE.dll OUT_FOLDER [SETTINGS.json]</c> writes the raw assets
/// into a folder by package address (input for the packager);
/// <c>Zezirevu.ModulePack demo MODULE.dll WORK_FOLDER BASE_URL</c> builds a whole content tree
/// (package, version files, loading background) under WORK_FOLDER/content for a content server
/// at BASE_URL and writes WORK_FOLDER/shellsettings.json pointing the app at it. Both sign with
/// the development key (made on first use outside the repository) and print the public key.
/// </summary>
public static class Program
{
    private const string Usage =
        "usage: Zezirevu.ModulePack pack MODULE.dll OUT_FOLDER [SETTINGS.json]\n" +
        "       Zezirevu.ModulePack demo MODULE.dll WORK_FOLDER BASE_URL";

    /// <summary>Entry point.</summary>
    public static int Main(string[] args)
    {
        if (args.Length >= 3 && args[0] == "pack" && args.Length <= 4)
        {
            ShellSettings settings = ShellSettings.Load(args.Length == 4 ? args[3] : null);
            (string priv, string pub) = DevelopmentKey.LoadOrCreate();
            foreach (RawAsset a in ModulePackage.Build(File.ReadAllBytes(args[1]), settings.ModuleKey, settings.ModuleIv, priv))
            {
                string path = Path.Combine(args[2], a.Address);
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllBytes(path, a.Content);
            }

            Console.WriteLine(pub);
            return 0;
        }

        if (args.Length == 4 && args[0] == "demo")
        {
            Console.WriteLine(Demo(args[1], args[2], args[3]).ModulePublicKey);
            return 0;
        }

        Console.Error.WriteLine(Usage);
        return 2;
    }

    /// <summary>Builds the demo content tree and settings, signed with the development key; returns the settings written.</summary>
    public static ShellSettings Demo(string modulePath, string workFolder, string baseUrl)
    {
        (string priv, string pub) = DevelopmentKey.LoadOrCreate();
        // The key and IV come from the settings shipped beside the app, as the app reads them.
        ShellSettings defaults = ShellSettings.Load(null);
        IReadOnlyList<RawAsset> assets = ModulePackage.Build(File.ReadAllBytes(modulePath), defaults.ModuleKey, defaults.ModuleIv, priv);
        ShellSettings settings = DemoContent.Build(assets, Path.Combine(workFolder, "content"), baseUrl, pub);
        settings.PersistentDataPath = Path.Combine(workFolder, "persistent");
        DemoContent.WriteSettings(settings, Path.Combine(workFolder, ShellSettings.FileName));
        return settings;
    }
}
