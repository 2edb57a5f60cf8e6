namespace Zezirevu.Tests.Update;

/// <summary>
/// The tests that run the update screen inside an engine runtime (the newest runtime is the
/// process-wide current one, and the app's wiring sets the current road, library and settings) or
/// over the process-wide catalog library: they run one at a time, the rest of the project in parallel.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideCollection
{
    public const string Name = "Process-wide (engine runtime, app wiring, catalog library)";
}
