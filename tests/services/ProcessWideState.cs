namespace Zezirevu.Tests;

/// <summary>Tests of process-wide statics (clock, runner, timers, pools, random facade) run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideState
{
    public const string Name = "Touches process-wide runtime state";
}
