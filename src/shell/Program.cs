namespace Zezirevu.Shell;

/// <summary>Desktop entry of the client shell.</summary>
public static class Program
{
    /// <summary>Starts the app; returns the process exit code.</summary>
    public static int Main(string[] args)
    {
        _ = args;
        Console.WriteLine("The client shell is not built yet.");
        return 0;
    }
}
