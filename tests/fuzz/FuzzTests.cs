using Xunit.Abstractions;
using Zezirevu.Fuzz.Decoders;
using Zezirevu.Fuzz.Fuzzing;

namespace Zezirevu.Fuzz;

// One class per group, so the groups run side by side; the rows of a group run one after another.

public sealed class SerializationFuzzTests(ITestOutputHelper output)
{
    public static TheoryData<string> Rows => DecoderTable.Names(DecoderGroup.Serialization);

    [Theory]
    [MemberData(nameof(Rows))]
    public void MutatedInputsFailOnlyAsDocumented(string decoder) => FuzzAssert.Clean(decoder, output);
}

public sealed class SimulationFuzzTests(ITestOutputHelper output)
{
    public static TheoryData<string> Rows => DecoderTable.Names(DecoderGroup.Simulation);

    [Theory]
    [MemberData(nameof(Rows))]
    public void MutatedInputsFailOnlyAsDocumented(string decoder) => FuzzAssert.Clean(decoder, output);
}

public sealed class EngineFuzzTests(ITestOutputHelper output)
{
    public static TheoryData<string> Rows => DecoderTable.Names(DecoderGroup.Engine);

    [Theory]
    [MemberData(nameof(Rows))]
    public void MutatedInputsFailOnlyAsDocumented(string decoder) => FuzzAssert.Clean(decoder, output);
}

public sealed class ShellFuzzTests(ITestOutputHelper output)
{
    public static TheoryData<string> Rows => DecoderTable.Names(DecoderGroup.Shell);

    [Theory]
    [MemberData(nameof(Rows))]
    public void MutatedInputsFailOnlyAsDocumented(string decoder) => FuzzAssert.Clean(decoder, output);
}

internal static class FuzzAssert
{
    /// <summary>Fuzzes <paramref name="decoder"/> with the budget of the environment; fails with the report of a fault.</summary>
    public static void Clean(string decoder, ITestOutputHelper output)
    {
        FuzzSummary summary = FuzzRunner.Run(DecoderTable.Get(decoder), FuzzSettings.FromEnvironment());
        output.WriteLine(summary.ToString());
        Assert.True(summary.Fault is null, summary.Fault);
    }
}
