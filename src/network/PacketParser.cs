namespace Zezirevu.Network;

/// <summary>
/// Takes complete packets out of a channel's receive buffer, one per <see cref="Parse"/>, into a
/// single reused array. A refused size leaves the parser failed for good: the bytes after it are
/// not a size any more, so every later <see cref="Parse"/> refuses again rather than reading garbage.
/// </summary>
internal sealed class PacketParser
{
    private readonly CircularBuffer buffer;
    private ushort packetSize;
    private ParserState state;
    private Packet packet;
    private bool isOK;
    private string? failure;

    // One past the last byte of the packet array that may hold data of an earlier packet.
    private int dirtyEnd;

    public PacketParser(CircularBuffer buffer)
    {
        this.buffer = buffer;
        packet = new Packet(ushort.MaxValue);
    }

    /// <summary>True once a size has been refused; the stream is out of step from then on.</summary>
    public bool IsFailed => failure != null;

    /// <summary>True when a complete packet is ready; at most one packet is taken per call.</summary>
    /// <exception cref="InvalidDataException">The peer announced more than <see cref="Packet.MaxSize"/> bytes.</exception>
    public bool Parse()
    {
        if (isOK)
        {
            return true;
        }

        if (failure != null)
        {
            throw new InvalidDataException(failure);
        }

        if (state == ParserState.PacketSize)
        {
            if (buffer.Length < 2)
            {
                return false;
            }

            buffer.ReadExactly(packet.Bytes.AsSpan(0, 2));
            dirtyEnd = System.Math.Max(dirtyEnd, 2);
            packetSize = BytesHelper.ToUInt16(packet.Bytes, 0);
            if (packetSize > Packet.MaxSize)
            {
                failure = $"packet too large, size: {packetSize}";
                throw new InvalidDataException(failure);
            }

            state = ParserState.PacketBody;
        }

        if (buffer.Length < packetSize)
        {
            return false;
        }

        buffer.ReadExactly(packet.Bytes.AsSpan(0, packetSize));
        if (dirtyEnd > packetSize)
        {
            // A shorter packet must not show the tail of a longer one (nor the size bytes).
            Array.Clear(packet.Bytes, packetSize, dirtyEnd - packetSize);
        }

        dirtyEnd = packetSize;
        packet.Length = packetSize;
        isOK = true;
        state = ParserState.PacketSize;
        return true;
    }

    /// <summary>The ready packet (the parser's shared array, valid until the next completed parse).</summary>
    public Packet GetPacket()
    {
        isOK = false;
        return packet;
    }
}
