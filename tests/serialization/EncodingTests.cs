/*
 * Pins the exact bytes that Serializer produces and the way it manages its buffer. EncodingTests
 * runs a table of write actions through Bytes.Written and compares hex text, then checks the count
 * limits, text encoding and reading back through Deserializer. WriterBufferTests covers growth,
 * adopting or copying a caller's array, and reuse after Reset. The bytes carry no type tags, so a
 * reader has to make its calls in the order of the writes, and a changed row in the table means a
 * changed format.
 */
using System.Net;
using System.Text;
using Zezirevu.Math;
using Zezirevu.Serialization;

namespace Zezirevu.Tests.Serialization;

public class EncodingTests
{
    /// <summary>
    /// Each row holds a label, a write action and the expected hex. Numbers are little-endian. Text
    /// has a four-byte count of UTF-8 bytes, not characters, so two CJK characters give 06 00 00 00
    /// and six bytes. Blobs and arrays have a two-byte count, WriteBytes_255 a one-byte count, and
    /// WriteBytes none. Null and empty give the same bytes in text, blobs and arrays, so a reader
    /// cannot tell them apart from the data.
    /// </summary>
    public static TheoryData<string, Action<Serializer>, string> Forms => new()
    {
        { "bool", w => { w.Write(true); w.Write(false); }, "01 00" },
        { "bytes", w => { w.Write((byte)0xAB); w.Write((sbyte)-2); }, "AB FE" },
        { "int16", w => { w.Write((short)-2); w.Write((ushort)0x1234); }, "FE FF 34 12" },
        { "char", w => w.Write('\u4E2D'), "2D 4E" },
        { "int32", w => { w.Write(-2); w.Write(0x12345678u); }, "FE FF FF FF 78 56 34 12" },
        { "int64", w => { w.Write(-2L); w.Write(0x0102030405060708UL); }, "FE FF FF FF FF FF FF FF 08 07 06 05 04 03 02 01" },
        { "float", w => w.Write(1.5f), "00 00 C0 3F" },
        { "double", w => w.Write(1.5), "00 00 00 00 00 00 F8 3F" },
        { "text null", w => w.Write((string?)null), "00 00 00 00" },
        { "text empty", w => w.Write(""), "00 00 00 00" },
        { "text abc", w => w.Write("abc"), "03 00 00 00 61 62 63" },
        { "text CJK", w => w.Write("中文"), "06 00 00 00 E4 B8 AD E6 96 87" },
        { "text lone surrogate", w => w.Write("a\uD800"), "04 00 00 00 61 EF BF BD" },
        { "text surrogate pair", w => w.Write("\U0001F600"), "04 00 00 00 F0 9F 98 80" },
        { "blob null", w => w.Write((byte[]?)null), "00 00" },
        { "blob empty", w => w.Write(Array.Empty<byte>()), "00 00" },
        { "blob", w => w.Write(new byte[] { 9, 8 }), "02 00 09 08" },
        { "short blob null", w => w.WriteBytes_255(null), "00" },
        { "short blob empty", w => w.WriteBytes_255([]), "00" },
        { "short blob", w => w.WriteBytes_255([7]), "01 07" },
        { "raw bytes", w => w.WriteBytes([1, 2]), "01 02" },
        { "bool array", w => w.Write(new[] { true, false }), "02 00 01 00" },
        { "int array null", w => w.Write((int[]?)null), "00 00" },
        { "int array", w => w.Write(new[] { 1, -1 }), "02 00 01 00 00 00 FF FF FF FF" },
        { "short array", w => w.Write(new short[] { 1, -1 }), "02 00 01 00 FF FF" },
        { "ushort array", w => w.Write(new ushort[] { 0xABCD }), "01 00 CD AB" },
        { "uint array", w => w.Write(new uint[] { 1 }), "01 00 01 00 00 00" },
        { "long array", w => w.Write(new long[] { -1 }), "01 00 FF FF FF FF FF FF FF FF" },
        { "ulong array", w => w.Write(new ulong[] { 2 }), "01 00 02 00 00 00 00 00 00 00" },
        { "float array", w => w.Write(new[] { 1.5f }), "01 00 00 00 C0 3F" },
        { "double array", w => w.Write(new[] { 1.5 }), "01 00 00 00 00 00 00 00 F8 3F" },
        { "text array null", w => w.Write((string[]?)null), "00 00" },
        { "text array", w => w.Write(new[] { "a", null, "" }), "03 00 01 00 00 00 61 00 00 00 00 00 00 00 00" },
        { "record null", w => w.Write((BaseFormater?)null), "01" },
        { "record", w => w.Write(new Pair(1, "a")), "00 01 00 00 00 01 00 00 00 61" },
        { "record array null", w => w.Write((Pair[]?)null), "00 00" },
        { "record array empty", w => w.Write(Array.Empty<Pair>()), "00 00" },
        { "record array", w => w.Write(new Pair?[] { null, new(2, "") }), "02 00 01 00 02 00 00 00 00 00 00 00" },
        { "record list null", w => w.Write((List<Pair?>?)null), "00 00" },
        { "record list", w => w.Write(new List<Pair?> { new(3, "") }), "01 00 00 03 00 00 00 00 00 00 00" },
        { "LFloat one", w => w.Write(LFloat.one), "40 42 0F 00 00 00 00 00" },
        { "LFloat raw -1", w => w.Write(new LFloat(true, -1)), "FF FF FF FF FF FF FF FF" },
        { "LVector2", w => w.Write(new LVector2(true, 1, -1)), "01 00 00 00 00 00 00 00 FF FF FF FF FF FF FF FF" },
        { "LVector3", w => w.Write(new LVector3(true, 1, 2, 3)), "01 00 00 00 00 00 00 00 02 00 00 00 00 00 00 00 03 00 00 00 00 00 00 00" },
        { "LQuaternion", w => w.Write(new LQuaternion(new LFloat(true, 1), new LFloat(true, 2), new LFloat(true, 3), new LFloat(true, 4))),
            "01 00 00 00 00 00 00 00 02 00 00 00 00 00 00 00 03 00 00 00 00 00 00 00 04 00 00 00 00 00 00 00" },
        { "LVector2Int", w => w.Write(new LVector2Int(1, -1)), "01 00 00 00 FF FF FF FF" },
        { "LVector3Int", w => w.Write(new LVector3Int(1, -1, 2)), "01 00 00 00 FF FF FF FF 02 00 00 00" },
        { "endpoint", w => w.Write(new IPEndPoint(IPAddress.Parse("1.2.3.4"), 7001)), "07 00 00 00 31 2E 32 2E 33 2E 34 59 1B 00 00" },
    };

    /// <summary>
    /// A record starts with a flag byte, 01 for null or 00 followed by its fields. The array of
    /// null and Pair(2, "") is therefore 02 00 for the count, 01 for the null, then 00, the id 02
    /// 00 00 00 and an empty text of four zero bytes. An LFloat is its raw 64-bit value, with one
    /// stored as 1000000, or 40 42 0F in the low bytes. An endpoint is the address as text, then
    /// the port as a four-byte integer.
    /// </summary>
    [Theory]
    [MemberData(nameof(Forms))]
    public void WritesEachFormToTheByte(string form, Action<Serializer> write, string expected)
    {
        // The label is passed as the failure message, so a failing row names its form.
        Assert.True(expected == Bytes.Written(write), form);
    }

    [Fact]
    public void ShortBlobHolds255BytesAndRefuses256WritingNothing()
    {
        var writer = new Serializer();
        writer.WriteBytes_255(Enumerable.Repeat((byte)5, 255).ToArray());
        // One count byte plus 255 data bytes make 256, and 255 is the largest count that a single
        // byte can hold.
        Assert.Equal(256, writer.Length);
        Assert.Equal(0xFF, writer.Data[0]);

        // The exception's only argument is the explanation, so it turns up in ParamName.
        var refused = Assert.Throws<ArgumentOutOfRangeException>(() => writer.WriteBytes_255(new byte[256]));
        Assert.Equal("Input Cmd len should less then 255", refused.ParamName);
        Assert.Equal(256, writer.Length);
    }

    [Fact]
    public void RefusesCountsAbove65535BeforeWritingAnything()
    {
        var writer = new Serializer();
        writer.Write(new byte[ushort.MaxValue]);
        // 65535 is the largest two-byte count, and the total includes the two count bytes.
        Assert.Equal(2 + ushort.MaxValue, writer.Length);
        // Emptying the writer here lets the final Length check prove that none of the refused
        // writes left even a count behind.
        writer.Reset();

        // Blobs, number arrays, text arrays, record arrays and record lists go through different
        // overloads, so the limit is tried on each of these kinds.
        Assert.Throws<ArgumentOutOfRangeException>(() => writer.Write(new byte[ushort.MaxValue + 1]));
        Assert.Throws<ArgumentOutOfRangeException>(() => writer.Write(new int[ushort.MaxValue + 1]));
        Assert.Throws<ArgumentOutOfRangeException>(() => writer.Write(new string[ushort.MaxValue + 1]));
        Assert.Throws<ArgumentOutOfRangeException>(() => writer.Write(new Pair[ushort.MaxValue + 1]));
        Assert.Throws<ArgumentOutOfRangeException>(() => writer.Write(new List<Pair?>(new Pair?[ushort.MaxValue + 1])));
        Assert.Equal(0, writer.Length);
    }

    [Fact]
    public void LongTextIsEncodedExactlyWhetherOrNotTheBufferMustGrow()
    {
        // Each repeat takes 7 bytes: three for the CJK character, one for the letter and three for
        // the replacement of the lone surrogate. The whole text is 300 characters but 700 bytes,
        // so a count of characters would be caught.
        string text = string.Concat(Enumerable.Repeat("中a\uDC00", 100));
        byte[] utf8 = Encoding.UTF8.GetBytes(text);
        // With its prefix the text needs 704 bytes, so sizes 0 and 8 force the buffer to grow
        // while 4096 holds everything from the start.
        foreach (int size in new[] { 0, 8, 4096 })
        {
            var writer = new Serializer(size);
            writer.Write(text);
            byte[] written = writer.CopyData();
            Assert.Equal(utf8.Length, BitConverter.ToInt32(written, 0));
            Assert.Equal(utf8, written[4..]);
            // A lone surrogate does not survive the trip: it is written as EF BF BD and comes back
            // as U+FFFD.
            Assert.Equal(text.Replace('\uDC00', '\uFFFD'), new Deserializer(written).ReadString());
        }
    }

    [Fact]
    public void ReadsBackEveryFixedPointForm()
    {
        var writer = new Serializer();
        // Passing true stores the number as the raw value without scaling, which lets the extremes
        // of long be used directly.
        var q = new LQuaternion(new LFloat(true, -7), new LFloat(true, 8), new LFloat(true, long.MinValue), new LFloat(true, long.MaxValue));
        writer.Write(new LFloat(true, -123456789));
        writer.Write(new LVector2(true, long.MinValue, 5));
        writer.Write(new LVector3(true, -1, long.MaxValue, 9));
        writer.Write(q);
        writer.Write(new LVector2Int(int.MinValue, 3));
        writer.Write(new LVector3Int(4, int.MaxValue, -5));
        // An LFloat array has the same layout as a long array, a two-byte count and then raw
        // 64-bit values, so these longs are read back below as LFloat.one and raw -1.
        writer.Write(new long[] { 1_000_000, -1 });

        var reader = new Deserializer(writer.CopyData());
        Assert.Equal(-123456789, reader.ReadLFloat()._val);
        Assert.Equal(new LVector2(true, long.MinValue, 5), reader.ReadLVector2());
        Assert.Equal(new LVector3(true, -1, long.MaxValue, 9), reader.ReadLVector3());
        Assert.Equal(q, reader.ReadLQuaternion());
        Assert.Equal(new LVector2Int(int.MinValue, 3), reader.ReadLVector2Int());
        Assert.Equal(new LVector3Int(4, int.MaxValue, -5), reader.ReadLVector3Int());
        // The cast null only selects the LFloat overload of ReadArray.
        Assert.Equal(new[] { LFloat.one, new LFloat(true, -1) }, reader.ReadArray((LFloat[]?)null));
        // Reaching the end exactly shows that the reads consumed as many bytes as the writes
        // produced.
        Assert.True(reader.IsEnd);
    }
}

/// <summary>
/// Checks the buffer behind the writer, where Capacity is the size of the array and Length is the
/// part written so far.
/// </summary>
public class WriterBufferTests
{
    [Fact]
    public void GrowsByDoublingAndKeepsWhatWasWritten()
    {
        var writer = new Serializer(4);
        writer.Write(0x0102030405060708L);
        // The eight bytes do not fit in 4, and one doubling is just enough. The next long doubles
        // 8 to 16 in the same way.
        Assert.Equal(8, writer.Capacity);
        writer.Write(-1L);
        Assert.Equal(16, writer.Capacity);
        Assert.Equal("08 07 06 05 04 03 02 01 FF FF FF FF FF FF FF FF", Bytes.Hex(writer.CopyData()));

        // One large form reserves all of its bytes at once: 2 + 100 × 4 from 16 doubles to 512.
        writer.Write(new int[100]);
        Assert.Equal(512, writer.Capacity);
        Assert.Equal(16 + 402, writer.Length);
    }

    [Fact]
    public void GrowsFromAnEmptyBuffer()
    {
        // Doubling zero gives zero, so growth from an empty buffer needs a non-zero starting size.
        // The adopted empty array below meets the same case.
        var writer = new Serializer(0);
        writer.Write((byte)7);
        writer.Write(9);
        Assert.Equal("07 09 00 00 00", Bytes.Hex(writer.CopyData()));

        var adopted = Serializer.FromBytes([], false);
        adopted.Write("ab");
        Assert.Equal("02 00 00 00 61 62", Bytes.Hex(adopted.CopyData()));
    }

    [Fact]
    public void AdoptsTheCallersArrayUntilItMustGrow()
    {
        byte[] mine = [9, 9, 9, 9];
        // Passing false makes the writer use the caller's array itself and start at position 0, so
        // existing contents are overwritten.
        var writer = Serializer.FromBytes(mine, false);
        Assert.Same(mine, writer.Data);
        Assert.Equal(0, writer.Position);
        writer.Write((short)0x0201);
        Assert.Equal(new byte[] { 1, 2, 9, 9 }, mine);

        // Two bytes are used and eight more are needed, which exceeds 4, so the writer moves to a
        // new array. From then on the caller's array no longer follows the writes.
        writer.Write(0x06050403L);
        Assert.NotSame(mine, writer.Data);
        Assert.Equal(new byte[] { 1, 2, 9, 9 }, mine);
        Assert.Equal("01 02 03 04 05 06 00 00 00 00", Bytes.Hex(writer.CopyData()));
    }

    [Fact]
    public void CopiesOrSlicesTheCallersArrayAndAppends()
    {
        byte[] source = [1, 2, 3, 4, 5];
        // Passing true copies the data and places the position after it, so later writes append
        // and the source stays unchanged.
        var copy = Serializer.FromBytes(source, true);
        Assert.NotSame(source, copy.Data);
        Assert.Equal(5, copy.Position);
        copy.Write((byte)6);
        Assert.Equal(new byte[] { 1, 2, 3, 4, 5 }, source);
        Assert.Equal("01 02 03 04 05 06", Bytes.Hex(copy.CopyData()));

        var slice = Serializer.FromBytes(source, 1, 3);
        // Capacity equals the full source length of 5, while CopyData returns just the three bytes
        // that start at index 1.
        Assert.Equal(5, slice.Capacity);
        Assert.Equal("02 03 04", Bytes.Hex(slice.CopyData()));

        // FromString writes the text in its usual form with the four-byte count, not as bare
        // characters.
        Assert.Equal("02 00 00 00 68 69", Bytes.Hex(Serializer.FromString("hi").CopyData()));
    }

    [Fact]
    public void ResetReusesTheBufferWithoutGrowing()
    {
        var writer = new Serializer();
        writer.Write(new byte[100]);
        byte[] buffer = writer.Data;
        writer.Reset();
        writer.Write(5);
        // Reset rewinds but keeps the array, so a Data reference taken earlier sees the next
        // message's bytes.
        Assert.Same(buffer, writer.Data);
        Assert.Equal(4, writer.Length);

        writer.Reset(1000);
        Assert.Equal(0, writer.Position);
        Assert.True(writer.Capacity >= 1000);
    }

    [Fact]
    public void RefusesToWriteAtANegativePosition()
    {
        var writer = new Serializer();
        // SetPosition accepts the negative value without complaint, and the refusal comes at the
        // next write.
        writer.SetPosition(-1);
        Assert.Throws<InvalidOperationException>(() => writer.Write(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Serializer(-1));
    }
}
