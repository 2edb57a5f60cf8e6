/*
 * Pins down how Deserializer moves through a byte array: what a read returns, how far it advances
 * and how it fails. The tests wrap bytes in a reader and check values together with Position,
 * because a right value at a wrong position would spoil the next read. Two limits matter: the end
 * of the array and the logical end given to the constructor. Plain reads fail by throwing, TryRead
 * forms return false, and Peek forms leave Position alone. Calls within a test share one reader's
 * position, so their order is part of the test.
 */
using Zezirevu.Serialization;

namespace Zezirevu.Tests.Serialization;

public class ReaderTests
{
    /// <summary>
    /// A text is a four-byte little-endian byte count followed by UTF-8. Zero and negative counts,
    /// such as 00 00 00 80 (int.MinValue), give an empty text with nothing after the prefix. C3
    /// opens a two-byte sequence that 28 cannot continue, so C3 becomes U+FFFD and 28 stays as the
    /// parenthesis.
    /// </summary>
    [Theory]
    [InlineData("00 00 00 00", "")]
    [InlineData("FF FF FF FF", "")]
    [InlineData("00 00 00 80", "")]
    [InlineData("03 00 00 00 61 62 63", "abc")]
    [InlineData("06 00 00 00 E4 B8 AD E6 96 87", "中文")]
    [InlineData("02 00 00 00 C3 28", "\uFFFD(")]
    public void ReadsTextAndConsumesExactlyItsBytes(string hex, string expected)
    {
        // The added AA sits right behind the text, so the last ReadByte finds it only if
        // ReadString consumed its own bytes and no more.
        byte[] bytes = Bytes.Parse(hex + " AA");
        var reader = new Deserializer(bytes);
        Assert.Equal(expected, reader.PeekString());
        Assert.Equal(0, reader.Position);
        Assert.Equal(expected, reader.ReadString());
        Assert.Equal(0xAA, reader.ReadByte());
    }

    /// <summary>
    /// The limit counts characters while the prefix counts bytes. With limit 3, four ASCII bytes
    /// pass the byte test (4 &lt;= 6) but decode to four characters, so the result is empty; with
    /// limit 1, six bytes already fail it (6 &gt; 2). A rejected text leaves the position at 4,
    /// just past the prefix.
    /// </summary>
    [Theory]
    [InlineData("04 00 00 00 61 62 63 64", 3, "", 4)]
    [InlineData("04 00 00 00 61 62 63 64", 4, "abcd", 8)]
    [InlineData("04 00 00 00 61 62 63 64", 2, "", 4)]
    // Six bytes pass the 2-per-character test for 3 characters but decode to 2: accepted.
    [InlineData("06 00 00 00 E4 B8 AD E6 96 87", 3, "中文", 10)]
    [InlineData("06 00 00 00 E4 B8 AD E6 96 87", 1, "", 4)]
    [InlineData("FF FF FF FF", 10, "", 4)]
    public void ReadStringWithALimitLeavesRejectedBytesUnread(string hex, int maxLength, string expected, int endPosition)
    {
        var reader = new Deserializer(Bytes.Parse(hex));
        Assert.Equal(expected, reader.PeekString(maxLength));
        Assert.Equal(expected, reader.ReadString(maxLength));
        Assert.Equal(endPosition, reader.Position);
    }

    [Fact]
    public void ReadsPastTheLogicalEndInsideTheArrayButTryReadRefuses()
    {
        byte[] bytes = [1, 2, 3, 4, 5, 6];
        // The third argument is the logical end as an index, here 4 in an array of 6. An int at
        // position 2 needs bytes 2 to 5: TryReadInt measures against the logical end and refuses,
        // while ReadInt32 is bounded by the array and returns 03 04 05 06 as 0x06050403.
        var reader = new Deserializer(bytes, 0, 4);
        reader.SetPosition(2);
        Assert.False(reader.TryReadInt(out int refused));
        Assert.Equal(0, refused);
        Assert.Equal(2, reader.Position);

        Assert.Equal(0x06050403, reader.ReadInt32());
        Assert.Throws<IndexOutOfRangeException>(() => reader.ReadByte());
    }

    [Fact]
    public void TryReadFormsFailWithoutMovingAtEveryWidth()
    {
        var reader = new Deserializer(new byte[7], 0);
        reader.SetPosition(0);
        // 1 + 2 + 4 bytes use up the seven exactly, so a read that ends on the logical end must
        // succeed.
        Assert.True(reader.TryReadByte(out _));
        Assert.True(reader.TryReadShort(out _));
        Assert.True(reader.TryReadInt(out _));
        Assert.Equal(7, reader.Position);
        Assert.False(reader.TryReadByte(out byte b));
        Assert.False(reader.TryReadSByte(out sbyte sb));
        Assert.False(reader.TryReadBool(out bool flag));
        Assert.False(reader.TryReadChar(out char c));
        Assert.False(reader.TryReadUShort(out ushort us));
        Assert.False(reader.TryReadUInt(out uint ui));
        Assert.False(reader.TryReadFloat(out float f));
        Assert.False(reader.TryReadLong(out long l));
        Assert.False(reader.TryReadULong(out ulong ul));
        Assert.False(reader.TryReadDouble(out double d));
        Assert.False(reader.TryReadString(out string? s));
        Assert.False(reader.TryReadStringArray(out string[]? a));
        // A failed form must hand back the default of its type, not a partly read value.
        Assert.Equal((0, 0, false, '\0', 0, 0u, 0f, 0L, 0ul, 0d), (b, sb, flag, c, us, ui, f, l, ul, d));
        Assert.Null(s);
        Assert.Null(a);
        Assert.Equal(7, reader.Position);

        // A negative position never makes a TryRead form throw.
        reader.SetPosition(-3);
        Assert.False(reader.TryReadInt(out _));
        Assert.False(reader.TryReadString(out _));
    }

    /// <summary>
    /// The last value is the number of texts on success and the final position on failure. In the
    /// third row the count and the text "a" take 2 + 4 + 1 = 7 bytes, then a length of 5 meets one
    /// remaining byte; the position stays at 7, so texts already read are not rolled back.
    /// </summary>
    [Theory]
    [InlineData("02 00 01 00 00 00 61 00 00 00 00", true, 2)]
    [InlineData("00 00", true, 0)]
    [InlineData("02 00 01 00 00 00 61 05 00 00 00 62", false, 7)]
    [InlineData("FF FF 01 00 00 00 61", false, 7)]
    [InlineData("01", false, 0)]
    public void TryReadStringArrayStopsAtTheFirstTextThatDoesNotFit(string hex, bool ok, int countOrPosition)
    {
        var reader = new Deserializer(Bytes.Parse(hex));
        Assert.Equal(ok, reader.TryReadStringArray(out string[]? texts));
        if (ok)
        {
            Assert.Equal(countOrPosition, texts!.Length);
            Assert.True(reader.IsEnd);
        }
        else
        {
            Assert.Null(texts);
            Assert.Equal(countOrPosition, reader.Position);
        }
    }

    [Fact]
    public void TryReadStringNeedsTheWholeTextBeforeTheLogicalEnd()
    {
        byte[] bytes = Bytes.Parse("03 00 00 00 61 62 63");
        // With the logical end at 6 the last text byte is in the array but out of reach, so the
        // whole text is refused.
        Assert.False(new Deserializer(bytes, 0, 6).TryReadString(out _));
        var whole = new Deserializer(bytes);
        Assert.True(whole.TryReadString(out string? text));
        Assert.Equal("abc", text);
    }

    [Fact]
    public void SkipLenStaysBetweenZeroAndTheLogicalEnd()
    {
        var reader = new Deserializer(new byte[10], 2, 8);
        Assert.True(reader.SkipLen(6));
        Assert.True(reader.IsEnd);
        Assert.True(reader.EndOfData);
        Assert.Equal(0, reader.AvailableBytes);

        var past = Assert.Throws<Exception>(() => reader.SkipLen(1));
        Assert.Equal("Skip len is out of range _dataSize:8 _position:8  skipLen:1", past.Message);
        // Position 8 plus long.MaxValue wraps to a negative number in plain long arithmetic, so
        // the range check has to survive overflow. The next call aims at 8 - 9 = -1.
        Assert.Throws<Exception>(() => reader.SkipLen(long.MaxValue));
        Assert.Throws<Exception>(() => reader.SkipLen(-9));
        Assert.Equal(8, reader.Position);

        // The lower bound is index 0, not the starting offset 2, so going back by 8 is accepted.
        Assert.True(reader.SkipLen(-8));
        Assert.Equal(0, reader.Position);
    }

    [Fact]
    public void GetRemainingBytesStopsAtTheLogicalEnd()
    {
        var reader = new Deserializer([1, 2, 3, 4, 5, 6], 1, 4);
        Assert.Equal(1, reader.UserDataOffset);
        Assert.Equal(3, reader.UserDataSize);
        Assert.Equal(new byte[] { 2, 3, 4 }, reader.GetRemainingBytes());
        Assert.True(reader.IsEnd);
        // At the end the result is an empty array, whereas ReadBytes(0) gives null.
        Assert.Empty(reader.GetRemainingBytes());
    }

    [Fact]
    public void CopiesRawBytesAndRefusesNegativeSizes()
    {
        var reader = new Deserializer([1, 2, 3, 4, 5]);
        byte[] target = new byte[4];
        // With three arguments the middle one is the target index, with two it is the count: bytes
        // 1 2 go to indexes 1 and 2, then byte 3 goes to index 0, which gives 3 1 2 0.
        reader.GetBytes(target, 1, 2);
        reader.GetBytes(target, 1);
        Assert.Equal(new byte[] { 3, 1, 2, 0 }, target);
        Assert.Null(reader.ReadBytes(0));
        Assert.Equal(new byte[] { 4, 5 }, reader.ReadBytes(2));

        Assert.Throws<ArgumentOutOfRangeException>(() => reader.ReadBytes(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => reader.GetBytes(target, 0, -1));
        Assert.Throws<IndexOutOfRangeException>(() => reader.ReadBytes(1));
    }

    [Fact]
    public void ReadsBlobsAndArraysInTheirAbsentForms()
    {
        // Fifteen zeros serve eight reads: two bytes for ReadBytes, one for ReadBytes_255 and two
        // for each of six collection counts. A zero count comes back as an empty array for int,
        // bool and string, but as null for byte and Pair collections. The casts on null select the
        // overload.
        var reader = new Deserializer(Bytes.Parse("00 00 00 00 00 00 00 00 00 00 00 00 00 00 00"));
        Assert.Null(reader.ReadBytes());
        Assert.Null(reader.ReadBytes_255());
        Assert.Empty(reader.ReadArray((int[]?)null));
        Assert.Empty(reader.ReadArray((bool[]?)null));
        Assert.Empty(reader.ReadArray((string[]?)null));
        Assert.Null(reader.ReadArray((Pair[]?)null));
        Assert.Null(reader.ReadList((List<Pair?>?)null));
        Assert.Null(reader.ReadArray((byte[]?)null));
        Assert.Equal(15, reader.Position);
    }

    [Fact]
    public void ReadsAnyNonzeroByteAsACanonicalTrue()
    {
        var reader = new Deserializer(Bytes.Parse("02 00 02 00 FF 02"));
        bool[] flags = reader.ReadArray((bool[]?)null);
        Assert.Equal(new[] { true, false }, flags);
        Assert.True(reader.ReadBoolean());
        Assert.True(reader.PeekBool());
        // Canonical means the bool holds 1, so it compares equal to a literal true bit for bit.
        Assert.Equal(1, System.Runtime.CompilerServices.Unsafe.As<bool, byte>(ref flags[0]));
    }

    [Theory]
    [InlineData("FF FF 00")]
    [InlineData("FF FF 01 02 03")]
    [InlineData("FF 00 01")]
    [InlineData("10 00 00 00 00 00 00")]
    public void HostileCountsFailBeforeAllocating(string hex)
    {
        byte[] bytes = Bytes.Parse(hex);
        // The counter covers the current thread only, so tests running in parallel do not disturb
        // it. An array of 65535 longs would take about 512 KiB against the 64 KiB allowed.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Throws<IndexOutOfRangeException>(() => new Deserializer(bytes).ReadBytes());
        Assert.Throws<IndexOutOfRangeException>(() => new Deserializer(bytes).ReadArray((long[]?)null));
        Assert.Throws<IndexOutOfRangeException>(() => new Deserializer(bytes).ReadArray((bool[]?)null));
        Assert.Throws<IndexOutOfRangeException>(() => new Deserializer(bytes).ReadArray((string[]?)null));
        Assert.Throws<IndexOutOfRangeException>(() => new Deserializer(bytes).ReadArray((Pair[]?)null));
        Assert.Throws<IndexOutOfRangeException>(() => new Deserializer(bytes).ReadList((List<Pair?>?)null));
        // Exceptions and readers cost a few kilobytes; a count-sized array would cost far more.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 64 * 1024);
    }

    [Fact]
    public void HostileTextCountFailsBeforeAllocating()
    {
        // The prefix is int.MaxValue with a single byte behind it. The limited read returns an
        // empty text instead of throwing, since the count is far above 2 x 10 bytes.
        byte[] bytes = Bytes.Parse("FF FF FF 7F 61");
        Assert.Throws<IndexOutOfRangeException>(() => new Deserializer(bytes).ReadString());
        Assert.Throws<IndexOutOfRangeException>(() => new Deserializer(bytes).PeekString());
        Assert.Equal("", new Deserializer(bytes).ReadString(10));
        Assert.False(new Deserializer(bytes).TryReadString(out _));
    }

    [Fact]
    public void PeeksEveryWidthLittleEndianWithoutMoving()
    {
        var reader = new Deserializer(Bytes.Parse("FE FF FF FF FF FF FF FF"));
        Assert.Equal(0xFE, reader.PeekByte());
        Assert.Equal(-2, reader.PeekSByte());
        Assert.Equal(-2, reader.PeekShort());
        Assert.Equal(0xFFFE, reader.PeekUShort());
        Assert.Equal('\uFFFE', reader.PeekChar());
        Assert.Equal(-2, reader.PeekInt());
        Assert.Equal(0xFFFFFFFEu, reader.PeekUInt());
        Assert.Equal(-2L, reader.PeekLong());
        Assert.Equal(0xFFFFFFFFFFFFFFFEul, reader.PeekULong());
        // Both floating-point patterns are NaN; Assert.Equal still accepts them because Equals
        // treats NaN as equal to NaN, which == does not.
        Assert.Equal(BitConverter.Int32BitsToSingle(-2), reader.PeekFloat());
        Assert.Equal(BitConverter.Int64BitsToDouble(-2), reader.PeekDouble());
        Assert.Equal(0, reader.Position);
    }

    [Fact]
    public void BindsToAWritersBufferAndForgetsIt()
    {
        var writer = new Serializer();
        writer.Write(7);
        var reader = new Deserializer();
        Assert.True(reader.IsNull);
        reader.SetSource(writer);
        // The reader works on the writer's own array rather than a copy, so later writes could
        // show through it.
        Assert.Same(writer.Data, reader.RawData);
        Assert.Equal(4, reader.RawDataSize);
        Assert.Equal(7, reader.ReadInt32());
        Assert.True(reader.IsEnd);

        reader.SetSource([1, 2, 3], 1);
        Assert.Equal(1, reader.Position);
        reader.Clear();
        Assert.True(reader.IsNull);
        // Clear resets position and size to 0 but leaves UserDataOffset at 1 from the previous
        // source.
        Assert.Equal((0, 0, 1), (reader.Position, reader.RawDataSize, reader.UserDataOffset));
        Assert.Throws<IndexOutOfRangeException>(() => reader.ReadByte());
    }
}
