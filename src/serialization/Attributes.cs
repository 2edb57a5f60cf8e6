namespace Zezirevu.Serialization;

// Markers read by the code that writes the records' Serialize and Deserialize bodies; nothing
// reads them at run time.

/// <summary>The record's two bodies are written by hand, not generated.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct, Inherited = false)]
public sealed class SelfImplementAttribute : Attribute
{
}

/// <summary>A record of the lockstep frame loop.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct, Inherited = false)]
public sealed class UdpAttribute : Attribute
{
}

/// <summary>A record in the extensible slot-table form.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct)]
public sealed class ExtFormatAttribute : Attribute
{
}

/// <summary>The record type's 16-bit id in the slot-table form.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct, Inherited = false)]
public sealed class TypeIdAttribute : Attribute
{
    /// <summary>The 16-bit record id, held as an int; ids above 65,535 do not fit the frame header.</summary>
    public int idx;

    /// <summary>Stores idx as given; not range-checked.</summary>
    public TypeIdAttribute(int idx) => this.idx = idx;
}

/// <summary>The member's slot number in the slot-table form.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class IndexAttribute : Attribute
{
    /// <summary>The slot number, from 0; a record's table has one entry per slot up to the highest.</summary>
    public int idx;

    /// <summary>Stores idx as given; not range-checked.</summary>
    public IndexAttribute(int idx) => this.idx = idx;
}

/// <summary>The member is left out of the binary form.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NoToBytesAttribute : Attribute
{
}

/// <summary>The member gets no generated code.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NoGenCodeAttribute : Attribute
{
}

/// <summary>The member is part of the binary form.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ToBytesAttribute : Attribute
{
}

/// <summary>Names the count limit a member must keep: 255 for the short blob, 65,535 for a 16-bit count.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class Limited : Attribute
{
    /// <summary>The member's count must stay at most 255 (the one-byte count form).</summary>
    public bool le255;
    /// <summary>The member's count must stay at most 65,535 (the 16-bit count form).</summary>
    public bool le65535;

    /// <summary>The 65,535 limit.</summary>
    public Limited()
    {
        le65535 = true;
    }

    /// <summary>The 255 limit when isLess255, otherwise the 65,535 limit; exactly one of the two flags is set.</summary>
    public Limited(bool isLess255)
    {
        le255 = isLess255;
        le65535 = !isLess255;
    }
}
