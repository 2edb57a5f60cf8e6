using Zezirevu.Logging;

namespace Zezirevu.Tests.Tooling;

/// <summary>
/// The tools log through the process-wide logger; this collection runs on its own, after the
/// parallel ones, so no other test sees its messages or replaces its recorder.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ToolingLogCollection
{
    public const string Name = "Process-wide logger: tooling";
}

/// <summary>A scratch folder and a recorder of the logger's messages for one test.</summary>
public abstract class ToolingTestBase : IDisposable
{
    protected readonly List<(LogSeverity Severity, string Message)> Logged = [];
    protected readonly string Root = Directory.CreateTempSubdirectory("zezirevu-tooling-").FullName;

    protected ToolingTestBase() => Logger.OnMessage += Record;

    private void Record(object? sender, LogEventArgs e) => Logged.Add((e.LogSeverity, e.Message));

    protected string WriteFile(string relativePath, string text)
    {
        string path = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    public void Dispose()
    {
        Logger.OnMessage -= Record;
        Directory.Delete(Root, recursive: true);
        GC.SuppressFinalize(this);
    }
}
