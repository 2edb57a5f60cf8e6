/*
 * Checks the receive path below the sockets: bytes written to a CircularBuffer in pieces must come
 * back in stream order, and a PacketParser over that buffer must turn them into packets. A frame
 * is a two-byte little-endian length, which does not count itself, followed by the packet: a flag
 * byte, a two-byte opcode and the body. Parse reports whether a packet is ready, and GetPacket
 * collects it, which lets the next Parse read on. The BytesHelper tests pin the byte order that
 * the length and opcode fields depend on.
 */
using Zezirevu.Network;

namespace Zezirevu.Network.Tests;

public class CircularBufferTests
{
    /// <summary>
    /// The write position may rest at 8192, one past the chunk's last byte; a new chunk is begun
    /// only when more data comes. The extra byte then gives LastIndex 1 and Length 8192 + 1.
    /// </summary>
    [Fact]
    public void FullChunkWaitsForTheNextWriteToAppend()
    {
        var buffer = new CircularBuffer();
        buffer.Write(new byte[8192]);
        Assert.Equal(8192, buffer.LastIndex);
        Assert.Equal(8192, buffer.Length);

        buffer.Write(new byte[] { 7 });
        Assert.Equal(1, buffer.LastIndex);
        Assert.Equal(8193, buffer.Length);
    }

    [Fact]
    public void ReadingAFullSingleChunkEmptiesItAndLaterWritesStillWork()
    {
        var buffer = new CircularBuffer();
        buffer.Write(Enumerable.Range(0, 8192).Select(i => (byte)i).ToArray());
        var sink = new byte[8192];
        // Exactly one chunk is drained, which leaves reading and writing both at the chunk's end;
        // the later write has to work from that state.
        Assert.Equal(8192, buffer.Read(sink, 0, 8192));
        Assert.Equal(0, buffer.Length);

        buffer.Write(new byte[] { 1, 2, 3 });
        var three = new byte[3];
        Assert.Equal(3, buffer.Read(three, 0, 10 - 7));
        Assert.Equal(new byte[] { 1, 2, 3 }, three);
        Assert.Equal(0, buffer.Length);
    }

    [Fact]
    public void KeepsStreamOrderAcrossChunksAndRecyclesThem()
    {
        // With 16-byte chunks the 100 bytes need more than one chunk, so 7-byte reads have to join
        // bytes from two of them. A round ends with 14 full reads, one of 2 bytes, and a 0 that
        // stops the loop.
        var buffer = new CircularBuffer(16);
        byte[] data = Enumerable.Range(0, 100).Select(i => (byte)i).ToArray();
        var got = new List<byte>();
        var part = new byte[7];
        for (int round = 0; round < 3; round++)
        {
            buffer.Write(data, 0, 45);
            buffer.Write(data, 45, 55);
            int n;
            while ((n = buffer.Read(part, 0, part.Length)) > 0)
            {
                got.AddRange(part.AsSpan(0, n).ToArray());
            }
        }

        Assert.Equal(data.Concat(data).Concat(data), got);
    }

    [Fact]
    public void ReadTakesAtMostWhatIsThere()
    {
        var buffer = new CircularBuffer();
        buffer.Write(new byte[] { 1, 2 });
        Assert.Equal(2, buffer.Read(new byte[10], 0, 10));
        Assert.Equal(0, buffer.Read(new byte[10], 0, 10));
    }

    [Fact]
    public void ReadIntoTooSmallArrayIsRefused()
    {
        var buffer = new CircularBuffer();
        buffer.Write(new byte[] { 1, 2 });
        var ex = Assert.Throws<ArgumentException>(() => buffer.Read(new byte[4], 2, 3));
        // Offset 2 plus count 3 passes the array's length of 4. The text is compared exactly, with
        // the numbers in the order length, offset, count.
        Assert.Equal("bufferList length < coutn, buffer length: 4 2 3", ex.Message);
        // A refused read consumes nothing, so both bytes can still be read.
        Assert.Equal(2, buffer.Length);
    }

    [Fact]
    public void StreamMembersThatMakeNoSenseAreNotImplemented()
    {
        var buffer = new CircularBuffer();
        Assert.Throws<NotImplementedException>(buffer.Flush);
        Assert.Throws<NotImplementedException>(() => buffer.Seek(0, SeekOrigin.Begin));
        Assert.Throws<NotImplementedException>(() => buffer.SetLength(0));
    }
}

public class PacketParserTests
{
    /// <summary>
    /// The packet must be at most 65535 bytes for its length to fit the field. Frame(5) gives 1, 0,
    /// 5.
    /// </summary>
    private static byte[] Frame(params byte[] packet) =>
        [.. BytesHelper.GetBytes((ushort)packet.Length), .. packet];

    [Fact]
    public void TwoPacketsInOneWriteComeOutOnePerParse()
    {
        var buffer = new CircularBuffer();
        var parser = new PacketParser(buffer);
        buffer.Write([.. Frame(0, 1, 0, 9), .. Frame(1, 2, 0)]);

        Assert.True(parser.Parse());
        Assert.True(parser.Parse()); // not collected yet: nothing more is read
        Packet first = parser.GetPacket();
        Assert.Equal(4, first.Length);
        Assert.Equal(9, first.Bytes[3]);

        Assert.True(parser.Parse());
        Packet second = parser.GetPacket();
        Assert.Equal(3, second.Length);
        Assert.Equal(1, second.Flag());
        Assert.Equal(2, second.Opcode());
        Assert.False(parser.Parse());
    }

    [Fact]
    public void SizeSplitAcrossReadsAndBodyAcrossThreeChunksAreJoined()
    {
        // The 22-byte frame arrives as 1, 9 and 12 bytes: half the size field, then its other half
        // with 8 of the 20 body bytes, then the rest. The body is stream bytes 2 to 21, so it
        // touches three 8-byte chunks.
        var buffer = new CircularBuffer(8);
        var parser = new PacketParser(buffer);
        byte[] body = Enumerable.Range(0, 20).Select(i => (byte)(i + 1)).ToArray();
        byte[] frame = Frame(body);

        buffer.Write(frame, 0, 1);
        Assert.False(parser.Parse());
        buffer.Write(frame, 1, 9);
        Assert.False(parser.Parse());
        buffer.Write(frame, 10, frame.Length - 10);
        Assert.True(parser.Parse());

        Packet p = parser.GetPacket();
        Assert.Equal(body, p.Bytes.AsSpan(0, p.Length).ToArray());
    }

    [Theory]
    [InlineData(60000, true)]
    [InlineData(60001, false)]
    [InlineData(65535, false)]
    public void SizeLimitIsSixtyThousand(int size, bool accepted)
    {
        var buffer = new CircularBuffer();
        var parser = new PacketParser(buffer);
        buffer.Write(BytesHelper.GetBytes((ushort)size));
        buffer.Write(new byte[size]);

        if (accepted)
        {
            Assert.True(parser.Parse());
            Assert.Equal(size, parser.GetPacket().Length);
            return;
        }

        // The size field alone decides: the whole body is in the buffer, yet the packet is
        // refused.
        var ex = Assert.Throws<InvalidDataException>(() => parser.Parse());
        Assert.Equal($"packet too large, size: {size}", ex.Message);
        Assert.True(parser.IsFailed);
        // The stream is out of step: the parser keeps refusing instead of reading body bytes as sizes.
        Assert.Throws<InvalidDataException>(() => parser.Parse());
    }

    [Fact]
    public void ShorterPacketShowsNoBytesOfALongerOne()
    {
        var buffer = new CircularBuffer();
        var parser = new PacketParser(buffer);
        buffer.Write(Frame(0, 1, 0, 0xAA, 0xBB, 0xCC));
        Assert.True(parser.Parse());
        // The result is ignored, but the call is needed: while a packet waits to be collected,
        // Parse reads nothing more.
        parser.GetPacket();

        buffer.Write(Frame(5));
        buffer.Write(Frame());
        Assert.True(parser.Parse());
        Packet shortOne = parser.GetPacket();
        Assert.Equal(1, shortOne.Length);
        // Bytes past Length must read as zero, so 1, 0, 0xAA, 0xBB and 0xCC of the six-byte packet
        // may not show through.
        Assert.Equal(new byte[] { 5, 0, 0, 0, 0, 0 }, shortOne.Bytes.AsSpan(0, 6).ToArray());

        // A frame of length zero still counts as a packet, so Parse returns true.
        Assert.True(parser.Parse());
        Packet empty = parser.GetPacket();
        Assert.Equal(0, empty.Length);
        Assert.Equal(new byte[6], empty.Bytes.AsSpan(0, 6).ToArray());
    }
}

public class BytesHelperTests
{
    [Fact]
    public void SizeAndOpcodeFieldsAreLittleEndian()
    {
        Assert.Equal(0x1234, BytesHelper.ToUInt16([0x34, 0x12], 0));
        Assert.Equal(new byte[] { 0x34, 0x12 }, BytesHelper.GetBytes((ushort)0x1234));
        Assert.Equal(new byte[] { 0x78, 0x56, 0x34, 0x12 }, BytesHelper.GetBytes(0x12345678));
        // Swap returns the 3 bytes from offset 1 in reverse: 2, 3, 4 become 4, 3, 2.
        Assert.Equal(new byte[] { 4, 3, 2 }, BytesHelper.Swap([1, 2, 3, 4, 5], 1, 3));
    }

    [Fact]
    public void TwoBytePacketIsShorterThanTheMinimum()
    {
        Assert.True(new Packet(new byte[2]).Length < Packet.MinSize);
    }
}
