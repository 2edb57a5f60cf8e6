using System.Diagnostics;
using Debug = Zezirevu.Logging.Debug;

namespace Zezirevu.Util;

public static partial class Utils
{
    private const string Shell = "/bin/bash";

    /// <summary>
    /// Runs the script <paramref name="shellName"/> with "/bin/bash" in <paramref name="workingDir"/>
    /// and logs the command line, then its whole standard output; a non-zero exit is logged as an
    /// error. The name is passed as one argument after "--", never through a shell string, so no
    /// text in it can add arguments, options or commands. Waits for the script to end.
    /// </summary>
    public static void ExecuteCmd(string shellName, string workingDir)
    {
        ArgumentNullException.ThrowIfNull(shellName);
        var start = new ProcessStartInfo(Shell)
        {
            WorkingDirectory = workingDir,
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
        };
        start.ArgumentList.Add("--");
        start.ArgumentList.Add(shellName);

        Debug.Log("ExeCmd " + Shell + " " + shellName + "    ##workingDir=" + workingDir + " ");
        using Process process = Process.Start(start) ?? throw new InvalidOperationException("Could not start " + Shell + ".");
        // A script that reads its input gets end-of-file instead of waiting for ever.
        process.StandardInput.Close();
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        Debug.Log(output);
        if (process.ExitCode != 0)
        {
            Debug.LogError("ExeCmd {0} exited with code {1}", shellName, process.ExitCode);
        }
    }
}
