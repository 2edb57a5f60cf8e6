namespace Zezirevu.Fuzz.Fuzzing;

/// <summary>The decoders are fuzzed in four groups, one test class each, so the groups run side by side.</summary>
public enum DecoderGroup
{
    /// <summary>The record encoding: records, the reader, slot tables, DEFLATE, the packer.</summary>
    Serialization,

    /// <summary>Packets and message records, behaviour trees, table files.</summary>
    Simulation,

    /// <summary>Bundles, views, manifests, preferences.</summary>
    Engine,

    /// <summary>Settings and the version files.</summary>
    Shell,
}

/// <summary>
/// One decoder of outside bytes: valid inputs the project itself produced, the call that decodes
/// one input, and the exceptions the decoder documents. Anything else the call throws is a fault.
/// </summary>
public sealed class DecoderRow
{
    /// <summary>The row's name in the test table and in failure reports.</summary>
    public required string Name { get; init; }

    /// <summary>The test class the row runs in.</summary>
    public required DecoderGroup Group { get; init; }

    /// <summary>Valid inputs made with the project's own writers; every one must decode.</summary>
    public required Func<IReadOnlyList<byte[]>> Seeds { get; init; }

    /// <summary>Decodes one input: true when it was accepted, false when the decoder refused it by its result (none, null, false).</summary>
    public required Func<byte[], bool> Decode { get; init; }

    /// <summary>The exception types the decoder documents for bad input (matched exactly); a refusal by exception.</summary>
    public IReadOnlyList<Type> Documented { get; init; } = [];

    /// <summary>Whether JSON-aware mutations apply.</summary>
    public bool Json { get; init; }

    /// <summary>Bytes any one input may allocate on top of <see cref="AllocationPerInputByte"/> per input byte.</summary>
    public long AllocationBase { get; init; } = 256 * 1024;

    /// <summary>Bytes an input may allocate per byte of its own.</summary>
    public long AllocationPerInputByte { get; init; } = 64;

    /// <summary>Whether <paramref name="exception"/> is one of the documented failures.</summary>
    public bool IsDocumented(Exception exception) => Documented.Contains(exception.GetType());

    /// <summary>The most an input of <paramref name="length"/> bytes may allocate.</summary>
    public long AllocationLimit(int length) => AllocationBase + (AllocationPerInputByte * length);

    /// <inheritdoc />
    public override string ToString() => Name;
}
