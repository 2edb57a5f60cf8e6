using System.CommandLine;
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
    /// <summary>Entry point: 0 when written, 2 on a usage error.</summary>
    public static int Main(string[] args)
    {
        var module = new Argument<string>("MODULE.dll") { Description = "the built gameplay module" };
        var outFolder = new Argument<string>("OUT_FOLDER") { Description = "the folder to write the raw assets into, by package address" };
        var settingsFile = new Argument<string?>("SETTINGS.json") { Description = "a settings file laid over the shipped one (the module key and IV)", Arity = ArgumentArity.ZeroOrOne };
        var pack = new Command("pack", "Encrypts and signs a module into raw assets (input for the packager).") { module, outFolder, settingsFile };
        var workFolder = new Argument<string>("WORK_FOLDER") { Description = "the folder that receives content/ and shellsettings.json" };
        var baseUrl = new Argument<string>("BASE_URL") { Description = "the content server's address" };
        var demo = new Command("demo", "Builds a whole demo content tree and the settings that point the app at it.") { module, workFolder, baseUrl };
        var command = new RootCommand("Packs a gameplay module, signed with the development key (made on first use outside the repository); prints the public key.") { pack, demo };
        return CommandLineRun.Run(command, args, r =>
        {
            // The parser refuses a line without a command, so a run is always one of the two.
            Console.WriteLine(r.CommandResult.Command == pack
                ? Pack(r.GetValue(module)!, r.GetValue(outFolder)!, r.GetValue(settingsFile))
                : Demo(r.GetValue(module)!, r.GetValue(workFolder)!, r.GetValue(baseUrl)!).ModulePublicKey);
            return 0;
        });
    }

    private static string Pack(string modulePath, string outFolder, string? settingsPath)
    {
        ShellSettings settings = ShellSettings.Load(settingsPath);
        (string priv, string pub) = DevelopmentKey.LoadOrCreate();
        foreach (RawAsset a in ModulePackage.Build(File.ReadAllBytes(modulePath), settings.ModuleKey, settings.ModuleIv, priv))
        {
            string path = Path.Combine(outFolder, a.Address);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, a.Content);
        }

        return pub;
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
