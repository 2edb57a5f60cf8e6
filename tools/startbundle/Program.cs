namespace Zezirevu.StartBundle;

/// <summary>Writes the sample loading-background bundle: <c>Zezirevu.StartBundle STREAMING_ASSETS_FOLDER</c>.</summary>
public static class Program
{
    /// <summary>Entry point.</summary>
    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Zezirevu.StartBundle STREAMING_ASSETS_FOLDER");
            return 2;
        }

        Console.WriteLine(StartupBundle.WriteShipped(args[0]));
        return 0;
    }
}
