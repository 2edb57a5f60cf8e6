using System.Buffers.Binary;
using System.Numerics;

namespace Zezirevu.Network;

/// <summary>
/// Takes complete packets out of a channel's receive buffer, one per <see cref="Parse"/>, into a
/// single reused array. The array is made when the first packet needs it and grows (in powers of
/// two, up to <see cref="Packet.MaxSize"/>) only for a larger packet, so a quiet connection holds
/// a small one and steady traffic allocates nothing. A refused size leaves the parser failed for
/// good: the bytes after it are not a size any more, so every later <see cref="Parse"/> refuses
/// again rather than reading garbage.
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

    // The smallest packet array made.
    private const int MinArray = 256;

    public PacketParser(CircularBuffer buffer)
    {
        this.buffer = buffer;
        packet = new Packet([]);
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

            Span<byte> size = stackalloc byte[2];
            buffer.ReadExactly(size);
            packetSize = BinaryPrimitives.ReadUInt16LittleEndian(size);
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

        if (packet.Bytes.Length < packetSize)
        {
            Grow();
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

    // A fresh array holds nothing of earlier packets.
    private void Grow()
    {
        int length = System.Math.Min(Packet.MaxSize, (int)BitOperations.RoundUpToPowerOf2((uint)System.Math.Max(MinArray, (int)packetSize)));
        packet.Bytes = new byte[length];
        dirtyEnd = 0;
    }

    /// <summary>The ready packet (the parser's shared array, valid until the next completed parse).</summary>
    public Packet GetPacket()
    {
        isOK = false;
        return packet;
    }
}
