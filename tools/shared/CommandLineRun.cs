using System.CommandLine;
using System.CommandLine.Help;

namespace Zezirevu;

/// <summary>
/// One shape for every command-line program of the project: "--help" (or "-h", "-?") prints the
/// usage and exits 0; a bad option or argument prints the error and the usage to standard error and
/// exits 2; otherwise the program's own run gives the exit code. A word starting with "-" is never
/// taken as a value (so a mistyped option cannot become a path), and "@file" is not read as a
/// response file.
/// </summary>
internal static class CommandLineRun
{
    /// <summary>The exit code of a usage error.</summary>
    public const int UsageError = 2;

    /// <summary>Parses <paramref name="args"/> for <paramref name="command"/>, then runs <paramref name="run"/> unless help or an error ends it first.</summary>
    public static int Run(RootCommand command, string[] args, Func<ParseResult, int> run)
    {
        (ParseResult? result, int exit) = Parse(command, args);
        return result is null ? exit : run(result);
    }

    /// <inheritdoc cref="Run(RootCommand, string[], Func{ParseResult, int})"/>
    public static Task<int> RunAsync(RootCommand command, string[] args, Func<ParseResult, Task<int>> run)
    {
        (ParseResult? result, int exit) = Parse(command, args);
        return result is null ? Task.FromResult(exit) : run(result);
    }

    /// <summary>Writes <paramref name="message"/> and the usage of the command that <paramref name="result"/> reached to standard error; returns <see cref="UsageError"/>.</summary>
    public static int Fail(ParseResult result, string message)
    {
        Console.Error.WriteLine(message);
        PrintUsage(result, Console.Error);
        return UsageError;
    }

    private static (ParseResult? Result, int Exit) Parse(RootCommand command, string[] args)
    {
        foreach (Option version in command.Options.Where(o => o is VersionOption).ToList())
        {
            command.Options.Remove(version);
        }

        RefuseDashedValues(command);
        ParseResult result = command.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        if (result.Errors.Count > 0)
        {
            return (null, Fail(result, string.Join(Environment.NewLine, result.Errors.Select(e => "error: " + e.Message))));
        }

        if (result.Action is HelpAction)
        {
            PrintUsage(result, Console.Out);
            return (null, 0);
        }

        return (result, 0);
    }

    /// <summary>The help of the (sub)command that <paramref name="result"/> reached.</summary>
    private static void PrintUsage(ParseResult result, TextWriter to)
    {
        var path = new List<string> { "--help" };
        for (var c = result.CommandResult; c.Parent is System.CommandLine.Parsing.CommandResult parent; c = parent)
        {
            path.Insert(0, c.Command.Name);
        }

        result.RootCommandResult.Command.Parse(path).Invoke(new InvocationConfiguration { Output = to });
    }

    private static void RefuseDashedValues(Command command)
    {
        foreach (Argument argument in command.Arguments)
        {
            argument.Validators.Add(r => RefuseDashed(r, "unknown option: "));
        }

        foreach (Option option in command.Options.Where(o => o is not HelpOption))
        {
            option.Validators.Add(r => RefuseDashed(r, option.Name + " needs a value, not "));
        }

        foreach (Command sub in command.Subcommands)
        {
            RefuseDashedValues(sub);
        }
    }

    private static void RefuseDashed(System.CommandLine.Parsing.SymbolResult result, string message)
    {
        foreach (System.CommandLine.Parsing.Token token in result.Tokens)
        {
            if (token.Value.Length > 1 && token.Value[0] == '-')
            {
                result.AddError(message + token.Value);
            }
        }
    }
}
