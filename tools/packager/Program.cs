using Zezirevu.Engine.Packages;

namespace Zezirevu.Packager;

/// <summary>Command line: builds a content tree from a folder of package files.</summary>
public static class Program
{
    private const string Usage =
        "usage: Zezirevu.Packager <input-folder> <output-tree> --base-url <http(s)://host:port/> [--version V]\n" +
        "       [--server-root R] [--client-version X]... [--background <bundle-file>]\n" +
        "Files ending in \".bundle\" are stored as bundles; every file's address is its path under the input folder.";

    /// <summary>Runs the packager; 0 on success, 1 when the tree cannot be built, 2 on a usage error.</summary>
    public static int Main(string[] args)
    {
        if (args.Length < 2)
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }

        string input = args[0];
        string output = args[1];
        string? baseUrl = null;
        string version = "1";
        string serverRoot = ContentLayout.AppServerRoot;
        string? background = null;
        var clientVersions = new List<string>();
        for (int i = 2; i < args.Length; i++)
        {
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--base-url" when value is not null: baseUrl = value; i++; break;
                case "--version" when value is not null: version = value; i++; break;
                case "--server-root" when value is not null: serverRoot = value; i++; break;
                case "--client-version" when value is not null: clientVersions.Add(value); i++; break;
                case "--background" when value is not null: background = value; i++; break;
                default:
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }

        if (baseUrl is null || !Directory.Exists(input))
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }

        string full = Path.GetFullPath(input);
        var files = Directory.EnumerateFiles(full, "*", SearchOption.AllDirectories)
            .Order(StringComparer.Ordinal)
            .Select(f => new PackageInput(Path.GetRelativePath(full, f).Replace('\\', '/'), File.ReadAllBytes(f), f.EndsWith(".bundle", StringComparison.Ordinal)))
            .ToList();
        ContentTreeResult result;
        try
        {
            result = ContentTree.Build(new ContentTreeOptions
            {
                OutputFolder = output,
                BaseUrl = baseUrl.EndsWith('/') ? baseUrl : baseUrl + "/",
                ServerRoot = serverRoot,
                PackageVersion = version,
                ClientVersions = clientVersions.Count > 0 ? clientVersions : ["1.0.0"],
                Files = files,
                LoadingBackgroundBundle = background is null ? null : File.ReadAllBytes(background),
            });
        }
        catch (Exception ex) when (ex is ArgumentException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Console.Error.WriteLine("error: " + ex.Message);
            return 1;
        }

        Console.WriteLine($"Built {result.Manifest.Files.Count} files of version {version}; content root {result.UrlRoot}");
        return 0;
    }
}
