namespace Zezirevu.ModulePack;

/// <summary>
/// Packs a gameplay module as raw assets into a folder, by package address:
/// <c>Zezirevu.ModulePack MODULE.dll OUT_FOLDER [SETTINGS.json]</c>. Key and IV come from the
/// settings; the module is signed with the development key. Prints the public key to trust.
/// </summary>
public static class Program
{
    /// <summary>Entry point.</summary>
    public static int Main(string[] args)
    {
        if (args.Length is < 2 or > 3)
        {
            Console.Error.WriteLine("usage: Zezirevu.ModulePack MODULE.dll OUT_FOLDER [SETTINGS.json]");
            return 2;
        }

        Shell.ShellSettings settings = Shell.ShellSettings.Load(args.Length == 3 ? args[2] : null);
        (string priv, string pub) = DevelopmentKey.LoadOrCreate();
        foreach (RawAsset a in ModulePackage.Build(File.ReadAllBytes(args[0]), settings.ModuleKey, settings.ModuleIv, priv))
        {
            string path = Path.Combine(args[1], a.Address);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, a.Content);
        }

        Console.WriteLine(pub);
        return 0;
    }
}
