/*
 * Covers records derived from BaseFormater and the static helpers for arrays, byte order and
 * compression. A record writes its fields in Serialize and reads them back in Deserialize; ToBytes
 * and FromBytes drive those overrides, and the private records here exist to exercise them. The
 * record tests compare values, bytes and the reader's final position. The helper tests call static
 * methods directly and check results, exception types and, in places, that a failed call left its
 * buffer alone.
 */
using Zezirevu.Math;
using Zezirevu.Serialization;

namespace Zezirevu.Tests.Serialization;

public class RecordBaseTests
{
    [Fact]
    public void AnEmptyRecordHasNoBytesAndIgnoresAnEmptyArray()
    {
        Assert.Empty(new Empty().ToBytes());
        var pair = new Pair(3, "x");
        new Empty().FromBytes([]);
        Assert.Equal(new Pair(3, "x"), pair);
    }

    [Fact]
    public void RoundTripsThroughItsBytesAndLeavesTrailingBytesUnread()
    {
        // The non-ASCII name makes byte and character counts differ, and the null between two list
        // elements shows that absence is encoded per element, without shifting the elements after
        // it.
        var holder = new Holder
        {
            name = "队伍",
            pos = new LVector3(true, 1, -2, 3),
            ids = [1, 2, 3],
            inner = new Pair(9, "in"),
            list = [new Pair(1, "a"), null, new Pair(3, "c")],
        };
        byte[] bytes = holder.ToBytes();
        // Two surplus bytes follow the record; FromBytes must ignore them, not fail on them.
        var back = BaseFormater.FromBytes<Holder>([.. bytes, 0xEE, 0xEE]);
        Assert.Equal(holder.name, back.name);
        Assert.Equal(holder.pos, back.pos);
        Assert.Equal(holder.ids, back.ids);
        Assert.Equal(holder.inner, back.inner);
        Assert.Equal(holder.list, back.list);
        Assert.Null(back.list![1]);

        // Parse starts at the reader's current position, so a record can sit inside a larger
        // message. The final position is 1 for the leading byte plus the record's length, with the
        // trailing EE unread.
        var reader = new Deserializer([0xEE, .. bytes, 0xEE]);
        reader.SetPosition(1);
        Holder parsed = NetMsgExtension.Parse<Holder>(reader);
        Assert.Equal(holder.list, parsed.list);
        Assert.Equal(1 + bytes.Length, reader.Position);
    }

    [Fact]
    public void FromBytesTakesTheEndAsAnAbsoluteIndex()
    {
        var probe = new EndProbe();
        // The array has 20 bytes so that both readings of 15 would fit: as an absolute end it
        // leaves 15 - 5 = 10 bytes, as a length it would put the end at 20. The probe's values
        // tell the two apart.
        probe.FromBytes(new byte[20], 5, 15);
        Assert.Equal((5, 15, 10), (probe.position, probe.end, probe.available));

        EndProbe whole = BaseFormater.FromBytes<EndProbe>(new byte[7]);
        Assert.Equal((0, 7), (whole.position, whole.end));
    }

    [Fact]
    public void TruncatedBytesFailAsTheReaderDoes()
    {
        byte[] bytes = new Pair(1, "abc").ToBytes();
        // The text announces three bytes and only two remain. Assert.Throws wants the exact type,
        // so the reader's exception must come through FromBytes unwrapped.
        Assert.Throws<IndexOutOfRangeException>(() => BaseFormater.FromBytes<Pair>(bytes[..^1]));
    }

    [Fact]
    public void ReusedBuffersSurviveARecordThatWritesAnotherRecordsBytes()
    {
        // Wrapper calls ToBytes on its inner record while its own ToBytes is still running. If
        // both calls wrote into one shared buffer, the inner one would spoil the outer output; the
        // second outer.ToBytes() also checks that nothing is left over from the first.
        var outer = new Wrapper { inner = new Pair(7, "seven") };
        byte[] bytes = outer.ToBytes();
        Assert.Equal(new Pair(7, "seven").ToBytes(), BaseFormater.FromBytes<Wrapper>(bytes).inner!.ToBytes());
        Assert.Equal(bytes, outer.ToBytes());
    }

    [Fact]
    public void ItsTextIsJsonWithRawFixedPointValues()
    {
        string text = new Holder { name = "n", pos = new LVector3(true, 1, 2, 3), inner = new Pair(4, "p") }.ToString();
        Assert.Contains("\"name\":\"n\"", text, StringComparison.Ordinal);
        Assert.Contains("\"pos\":{\"_x\":1,\"_y\":2,\"_z\":3}", text, StringComparison.Ordinal);
        Assert.Contains("\"id\":4", text, StringComparison.Ordinal);

        // ToString must not let the getter's exception escape; its text still names the record's
        // type.
        Assert.Contains("\"$type\":\"Faulty\"", new Faulty().ToString(), StringComparison.Ordinal);
    }

    /// <summary>A record whose getter throws: its log text must still come out.</summary>
    private sealed class Faulty : BaseFormater
    {
        public int Broken => throw new InvalidDataException("not loaded");
    }

    [Fact]
    public void RecordCollectionsTakeElementsAnnotatedEitherWay()
    {
        // The null! entries pass null through element types declared non-nullable, once at the end
        // and once at the start, and both must come back as null.
        var record = new Plain { list = [new Pair(1, "a"), null!], array = [null!, new Pair(2, "b")] };
        Plain back = BaseFormater.FromBytes<Plain>(record.ToBytes());
        Assert.Equal(record.list, back.list);
        Assert.Equal(record.array, back.array);
    }

    /// <summary>Collections declared without nullable elements, as generated records may declare them.</summary>
    private sealed class Plain : BaseFormater
    {
        public List<Pair>? list;
        public Pair[]? array;

        public override void Serialize(Serializer writer)
        {
            writer.Write(list);
            writer.Write(array);
        }

        public override void Deserialize(Deserializer reader)
        {
            // Passing the field lets the compiler infer the element type and pick the overload;
            // the result has to be assigned back.
            list = reader.ReadList(list);
            array = reader.ReadArray(array);
        }
    }

    private sealed class Holder : BaseFormater
    {
        public string name = "";
        public LVector3 pos;
        public int[] ids = [];
        public Pair? inner;
        public List<Pair?>? list;

        /// <summary>
        /// The bytes carry no field names, so Serialize and Deserialize must handle the same fields
        /// in the same order. Moving a line in one of them alone makes the following reads
        /// misinterpret the data.
        /// </summary>
        public override void Serialize(Serializer writer)
        {
            writer.Write(name);
            writer.Write(pos);
            writer.Write(ids);
            writer.Write(inner);
            writer.Write(list);
        }

        public override void Deserialize(Deserializer reader)
        {
            name = reader.ReadString();
            pos = reader.ReadLVector3();
            ids = reader.ReadArray(ids);
            inner = reader.ReadRef(inner);
            list = reader.ReadList(list);
        }
    }

    /// <summary>Writes its inner record as a blob of that record's own bytes.</summary>
    private sealed class Wrapper : BaseFormater
    {
        public Pair? inner;

        public override void Serialize(Serializer writer) => writer.Write(inner?.ToBytes());

        public override void Deserialize(Deserializer reader)
        {
            byte[]? bytes = reader.ReadBytes();
            // ReadBytes returns null for a zero count, which is how a missing inner record comes
            // back as null.
            inner = bytes is null ? null : FromBytes<Pair>(bytes);
        }
    }

    /// <summary>
    /// Reads no data; it only captures the bounds of the reader it was given, so a test can see how
    /// FromBytes set it up.
    /// </summary>
    private sealed class EndProbe : BaseFormater
    {
        public int position;
        public int end;
        public int available;

        public override void Deserialize(Deserializer reader)
        {
            position = reader.Position;
            end = reader.RawDataSize;
            available = reader.AvailableBytes;
        }
    }
}

public class HelperTests
{
    /// <summary>
    /// Null equals null but not an empty array, and a shared prefix is not enough: 1 2 differs from
    /// 1 2 3. The test compares in both orders, so each row also checks symmetry.
    /// </summary>
    public static TheoryData<byte[]?, byte[]?, bool> ByteArrays => new()
    {
        { null, null, true },
        { [], [], true },
        { null, [], false },
        { [1, 2], [1, 2], true },
        { [1, 2], [1, 3], false },
        { [1, 2], [1, 2, 3], false },
    };

    [Theory]
    [MemberData(nameof(ByteArrays))]
    public void ComparesByteArrays(byte[]? a, byte[]? b, bool equal)
    {
        Assert.Equal(equal, ArrayExtention.EqualsEx(a, b));
        Assert.Equal(equal, ArrayExtention.EqualsEx(b, a));
    }

    [Fact]
    public void ComparesRecordArraysElementByElement()
    {
        Assert.True(ArrayExtention.EqualsEx<Pair?>([new(1, "a"), null], [new(1, "a"), null]));
        Assert.False(ArrayExtention.EqualsEx<Pair?>([new(1, "a"), null], [new(1, "a"), new(2, "b")]));
        // The null is on the left here, so the comparison must not call a method on it.
        Assert.False(ArrayExtention.EqualsEx<Pair?>([null], [new(2, "b")]));
        Assert.False(ArrayExtention.EqualsEx<Pair?>([new(1, "a")], null));
    }

    /// <summary>
    /// The bytes are combined without sign extension: FE FF gives 65534, not -2. A negative result
    /// needs all eight bytes, as in the third row, where start 1 skips the leading 00. A count of
    /// zero gives 0.
    /// </summary>
    [Theory]
    [InlineData("FE FF", 0, 2, 0xFFFEL)]
    [InlineData("01 02 03 04", 0, 4, 0x04030201L)]
    [InlineData("00 FF FF FF FF FF FF FF FF", 1, 8, -1L)]
    [InlineData("01", 0, 0, 0L)]
    public void AssemblesCheckedLittleEndianValues(string hex, int start, int count, long expected)
    {
        Assert.Equal(expected, ByteHelper.CheckedFromBytes(Bytes.Parse(hex), start, count));
    }

    [Fact]
    public void RefusesReadsOutsideTheBuffer()
    {
        byte[] buffer = [1, 2, 3, 4, 5];
        Assert.Equal(-2, ByteHelper.ToInt16([0xFE, 0xFF], 0));
        // Start 5 - 3 = 2 leaves three bytes for a four-byte value, one too few.
        Assert.Equal("startIndex", Assert.Throws<ArgumentOutOfRangeException>(() => ByteHelper.ToInt32(buffer, buffer.Length - 3)).ParamName);
        Assert.Equal("startIndex", Assert.Throws<ArgumentOutOfRangeException>(() => ByteHelper.ToInt16(buffer, -1)).ParamName);
        Assert.Equal("buffer", Assert.Throws<ArgumentNullException>(() => ByteHelper.CheckedFromBytes(null!, 0, 1)).ParamName);
        // Nine bytes would fit in the array but not in a 64-bit result, so the count has its own
        // limit of eight.
        Assert.Throws<ArgumentOutOfRangeException>(() => ByteHelper.CheckedFromBytes(new byte[16], 0, 9));
        Assert.Throws<ArgumentOutOfRangeException>(() => FastBitConverter.ReadLittleEndian(new byte[16], 0, 9));
    }

    [Fact]
    public void CopiesValuesLeastSignificantByteFirst()
    {
        byte[] buffer = new byte[6];
        ByteHelper.CopyBytes((short)-2, buffer, 0);
        ByteHelper.CopyBytes(0x04030201, buffer, 2);
        Assert.Equal(Bytes.Parse("FE FF 01 02 03 04"), buffer);

        // A value that does not fit fails with the array's failure and leaves the array alone.
        Assert.Throws<IndexOutOfRangeException>(() => ByteHelper.CopyBytes(-1, buffer, 3));
        // Index 5 exists but index 6 does not. The value -1 is all FF, so a half-finished write
        // would show up in the comparison below.
        Assert.Throws<IndexOutOfRangeException>(() => ByteHelper.CopyBytes((short)-1, buffer, 5));
        Assert.Throws<IndexOutOfRangeException>(() => ByteHelper.CopyBytes(-1, buffer, -1));
        Assert.Equal(Bytes.Parse("FE FF 01 02 03 04"), buffer);
    }

    [Fact]
    public void BitConverterPutsByteKAtIndexPlusK()
    {
        byte[] buffer = new byte[10];
        // Eight bytes at index 1 of a ten-byte buffer leave a zero on each side, which exposes a
        // write that is off by one. The narrower reads that follow take the low bytes first, so
        // ToInt32 sees 08 07 06 05 and returns 0x05060708.
        FastBitConverter.GetBytes(buffer, 1, 0x0102030405060708L);
        Assert.Equal(Bytes.Parse("00 08 07 06 05 04 03 02 01 00"), buffer);
        Assert.Equal(0x0102030405060708L, FastBitConverter.ToInt64(buffer, 1));
        Assert.Equal(0x05060708, FastBitConverter.ToInt32(buffer, 1));
        Assert.Equal(0x0708, FastBitConverter.ToInt16(buffer, 1));
        Assert.Equal(0x0807060504030201ul, FastBitConverter.ReadLittleEndian([1, 2, 3, 4, 5, 6, 7, 8], 0, 8));
        Assert.Equal(0x030201ul, FastBitConverter.ReadLittleEndian([1, 2, 3, 4], 0, 3));
        Assert.Equal(0ul, FastBitConverter.ReadLittleEndian([1], 0, 0));
        Assert.Equal(0xFFFEu, FastBitConverter.ToUInt16([0xFE, 0xFF], 0));
        Assert.Equal(0xFFFFFFFEu, FastBitConverter.ToUInt32([0xFE, 0xFF, 0xFF, 0xFF], 0));
        Assert.Equal(ulong.MaxValue - 1, FastBitConverter.ToUInt64(Bytes.Parse("FE FF FF FF FF FF FF FF"), 0));
        // 7 + 4 = 11 exceeds the ten bytes. FastBitConverter reports this as
        // ArgumentOutOfRangeException, whereas ByteHelper.CopyBytes throws
        // IndexOutOfRangeException.
        Assert.Throws<ArgumentOutOfRangeException>(() => FastBitConverter.ToInt32(buffer, 7));

        FastBitConverter.GetBytes(buffer, 0, 1.5f);
        Assert.Equal(1.5f, FastBitConverter.ToSingle(buffer, 0));
        FastBitConverter.GetBytes(buffer, 2, -0.25);
        Assert.Equal(-0.25, FastBitConverter.ToDouble(buffer, 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => FastBitConverter.GetBytes(buffer, 7, 1L));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(100_000)]
    public void CompressesToRawDeflateAndBack(int size)
    {
        byte[] data = new byte[size];
        // The first half is random and hard to compress, the rest stays zero and compresses well.
        // Seeding with the size makes each case repeatable; for size 1 the half is 0, so the data
        // is one zero byte.
        new System.Random(size).NextBytes(data.AsSpan(0, size / 2));
        byte[] packed = Compressor.Compress(data);
        Assert.Equal(data, Compressor.Decompress(packed));

        var writer = new Serializer();
        writer.Write(data.Length);
        writer._Put(data);
        // Compressing a writer must cover exactly the bytes written so far, which are those
        // CopyData returns.
        Assert.Equal(writer.CopyData(), Compressor.Decompress(Compressor.Compress(writer)));
    }

    [Fact]
    public void RefusesCorruptStreamsAndOutputPastTheLimit()
    {
        byte[] packed = Compressor.Compress(new byte[1_000_000]);
        Assert.True(packed.Length < 2_000);
        // Fewer than 2,000 packed bytes expand to a million, so the limit has to apply to the
        // output, not the input. It is inclusive: 999,999 is refused and 1,000,000 is accepted.
        Assert.Throws<InvalidDataException>(() => Compressor.Decompress(packed, 999_999));
        Assert.Equal(1_000_000, Compressor.Decompress(packed, 1_000_000).Length);
        // The first byte names a reserved block type (3), which no valid stream holds.
        Assert.Throws<InvalidDataException>(() => Compressor.Decompress([0x07, 0x00, 0x00]));
    }
}
