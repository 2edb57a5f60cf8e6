/*
 * Turns the command line into one ContentTree.Build call and its outcome into an exit code. Main
 * declares the arguments and passes them to CommandLineRun.Run, which answers help and usage
 * errors itself and calls the lambda only after a clean parse. The private Build then reads the
 * input files into memory, has the tree written and prints one summary line.
 */
using System.CommandLine;
using Zezirevu.Engine.Packages;

namespace Zezirevu.Packager;

/// <summary>Command line: builds a content tree from a folder of package files.</summary>
public static class Program
{
    /// <summary>Runs the packager; 0 on success, 1 when the tree cannot be built, 2 on a usage error.</summary>
    public static int Main(string[] args)
    {
        var input = new Argument<string>("INPUT_FOLDER") { Description = "the package's files; every file's address is its path under this folder" };
        var output = new Argument<string>("OUTPUT_TREE") { Description = "the content tree to write" };
        var baseUrl = new Option<string>("--base-url") { HelpName = "URL", Description = "the content server's address, http(s)://host:port/", Required = true };
        var version = new Option<string>("--version") { HelpName = "V", Description = "the package version", DefaultValueFactory = _ => "1" };
        var serverRoot = new Option<string>("--server-root") { HelpName = "R", Description = "the server root folder", DefaultValueFactory = _ => ContentLayout.AppServerRoot };
        // Has no default factory, so an absent option reaches Build as an empty array and the
        // default is filled in there. Each value needs its own --client-version.
        var clientVersions = new Option<string[]>("--client-version") { HelpName = "X", Description = "an accepted app version (repeatable; default 1.0.0)", AllowMultipleArgumentsPerToken = false };
        var background = new Option<string?>("--background") { HelpName = "FILE", Description = "a loading-background bundle file to serve beside the package" };
        var command = new RootCommand("Builds a content tree from a folder of package files. Files ending in \".bundle\" are stored as bundles.")
        {
            input, output, baseUrl, version, serverRoot, clientVersions, background,
        };
        // A missing input folder counts as a usage error: exit 2 with the usage, where a failed
        // tree build gives 1.
        return CommandLineRun.Run(command, args, r => Directory.Exists(r.GetValue(input))
            ? Build(r.GetValue(input)!, r.GetValue(output)!, r.GetValue(baseUrl)!, r.GetValue(version)!, r.GetValue(serverRoot)!, r.GetValue(clientVersions) ?? [], r.GetValue(background))
            : CommandLineRun.Fail(r, "error: no such input folder: " + r.GetValue(input)));
    }

    private static int Build(string input, string output, string baseUrl, string version, string serverRoot, string[] clientVersions, string? background)
    {
        string full = Path.GetFullPath(input);
        // Ordinal sorting keeps the package order independent of the file system's listing order.
        // For input "in", the file "in/ui/a.bundle" gets the address "ui/a.bundle"; the suffix
        // test is case-sensitive, so "a.BUNDLE" is stored as a plain file.
        var files = Directory.EnumerateFiles(full, "*", SearchOption.AllDirectories)
            .Order(StringComparer.Ordinal)
            .Select(f => new PackageInput(Path.GetRelativePath(full, f).Replace('\\', '/'), File.ReadAllBytes(f), f.EndsWith(".bundle", StringComparison.Ordinal)))
            .ToList();
        ContentTreeResult result;
        try
        {
            // The slash is added because ContentTree.Build rejects a base address without one.
            // PackageFolder and FallbackFolder stay null, so a single package is written, under
            // "v" plus the version.
            result = ContentTree.Build(new ContentTreeOptions
            {
                OutputFolder = output,
                BaseUrl = baseUrl.EndsWith('/') ? baseUrl : baseUrl + "/",
                ServerRoot = serverRoot,
                PackageVersion = version,
                ClientVersions = clientVersions.Length > 0 ? clientVersions : ["1.0.0"],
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
