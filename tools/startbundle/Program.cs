using System.CommandLine;

namespace Zezirevu.StartBundle;

/// <summary>Writes the sample loading-background bundle: <c>Zezirevu.StartBundle STREAMING_ASSETS_FOLDER</c>.</summary>
public static class Program
{
    /// <summary>Entry point: 0 when written, 2 on a usage error.</summary>
    public static int Main(string[] args)
    {
        var folder = new Argument<string>("STREAMING_ASSETS_FOLDER") { Description = "the shipped-assets folder to write the bundle into" };
        var command = new RootCommand("Writes the sample loading-background bundle and prints its path.") { folder };
        return CommandLineRun.Run(command, args, r =>
        {
            Console.WriteLine(StartupBundle.WriteShipped(r.GetValue(folder)!));
            return 0;
        });
    }
}
