/*
 * Runs the built command-line programs as child processes and checks their exit code, standard
 * output and standard error. Both theories go through Run, which starts the program's dll from the
 * test output folder with the dotnet host and returns once it has ended. The programs' dlls must
 * therefore lie beside the test assembly.
 */
using System.Diagnostics;

namespace Zezirevu.Tests.Shell;

/// <summary>
/// Every command-line program answers "--help" with its usage on standard output and exit code 0,
/// and a bad option with the error and the usage on standard error and exit code 2, doing nothing
/// else (the table generator writes no tables, the app opens no window).
/// </summary>
public sealed class CommandLineTests
{
    [Theory]
    [InlineData("Zezirevu.Shell")]
    [InlineData("Zezirevu.ContentServer")]
    [InlineData("Zezirevu.LutGen")]
    [InlineData("Zezirevu.ModulePack")]
    [InlineData("Zezirevu.Packager")]
    [InlineData("Zezirevu.StartBundle")]
    public void HelpPrintsTheUsageAndABadOptionFailsWithIt(string program)
    {
        (int code, string output, string error) = Run(program, "--help");
        Assert.Equal(0, code);
        Assert.Contains("Usage:", output, StringComparison.Ordinal);
        Assert.Contains(program, output, StringComparison.Ordinal);
        // The streams are checked both ways: help must leave standard error empty, and a usage
        // error must leave standard output empty.
        Assert.Equal(string.Empty, error);

        (code, output, error) = Run(program, "--no-such-option");
        Assert.Equal(2, code);
        Assert.Equal(string.Empty, output);
        Assert.Contains("Usage:", error, StringComparison.Ordinal);
    }

    /// <summary>
    /// The rows cover a value that is no number, one without its "=FILE" half, an option standing
    /// where a value belongs, a port one above the limit of 65535, and a missing argument.
    /// </summary>
    [Theory]
    [InlineData("Zezirevu.Shell", new[] { "--quit-after", "soon" }, "--quit-after needs SECONDS")]
    [InlineData("Zezirevu.Shell", new[] { "--screenshot", "3" }, "--screenshot needs SECONDS=FILE")]
    [InlineData("Zezirevu.Shell", new[] { "--settings", "--quit-after" }, "--settings needs a value, not --quit-after")]
    [InlineData("Zezirevu.ContentServer", new[] { "folder", "65536" }, "the port must be a number from 0 to 65535")]
    [InlineData("Zezirevu.ModulePack", new[] { "pack", "module.dll" }, "Usage:\n  Zezirevu.ModulePack pack")]
    public void AMissingOrMalformedValueIsAUsageError(string program, string[] args, string message)
    {
        (int code, string output, string error) = Run(program, args);

        Assert.Equal(2, code);
        Assert.Equal(string.Empty, output);
        // The last row's message spans two lines, so line endings are normalised before the
        // search; otherwise it would not match where the console writes "\r\n".
        Assert.Contains(message, error.ReplaceLineEndings("\n"), StringComparison.Ordinal);
    }

    private static (int Code, string Output, string Error) Run(string program, params string[] args)
    {
        // Relative arguments such as "folder" resolve against the temp folder, not the test
        // output.
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = Path.GetTempPath() };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, program + ".dll"));
        // ArgumentList passes each argument as it is, with no quoting needed.
        args.ToList().ForEach(start.ArgumentList.Add);
        using Process process = Process.Start(start)!;
        // Both pipes are read while the child runs. If the wait came first, a child that filled a
        // pipe's buffer would block on writing and never exit.
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> error = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(60_000), program + " did not end");
        return (process.ExitCode, output.Result, error.Result);
    }
}
