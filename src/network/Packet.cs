namespace Zezirevu.Network;

/// <summary>
/// One packet as it travels after its size field: flag byte, 16-bit little-endian opcode, body.
/// A received packet's <see cref="Bytes"/> is the parser's one reused array, valid only until the
/// next packet is parsed: whoever keeps message data beyond that copies it.
/// </summary>
public struct Packet
{
    /// <summary>Position of the flag byte (bit 0: response).</summary>
    public const int FlagIndex = 0;

    /// <summary>Position of the two opcode bytes.</summary>
    public const int OpcodeIndex = 1;

    /// <summary>Position of the first body byte.</summary>
    public const int Index = 3;

    /// <summary>The shortest packet that holds flag and opcode.</summary>
    public const int MinSize = 3;

    /// <summary>The largest size a peer may announce (flag, opcode and body together).</summary>
    public const int MaxSize = 60000;

    /// <summary>The packet from its flag byte on; may be longer than <see cref="Length"/>.</summary>
    public byte[] Bytes;

    /// <summary>Number of valid bytes in <see cref="Bytes"/>.</summary>
    public ushort Length;

    /// <summary>A new zeroed array of <paramref name="length"/> bytes, <see cref="Length"/> 0.</summary>
    public Packet(int length)
    {
        Bytes = new byte[length];
        Length = 0;
    }

    /// <summary>Takes the array as it is; <see cref="Length"/> is its length cut to 16 bits.</summary>
    public Packet(byte[] bytes)
    {
        Bytes = bytes;
        Length = (ushort)bytes.Length;
    }

    /// <summary>The flag byte.</summary>
    public readonly byte Flag() => Bytes[FlagIndex];

    /// <summary>The opcode, read little-endian.</summary>
    public readonly ushort Opcode() => BytesHelper.ToUInt16(Bytes, OpcodeIndex);
}

/// <summary>What the packet parser waits for.</summary>
public enum ParserState
{
    /// <summary>The two size bytes.</summary>
    PacketSize = 0,

    /// <summary>The packet's bytes.</summary>
    PacketBody = 1,
}
