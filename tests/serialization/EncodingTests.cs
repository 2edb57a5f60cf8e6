using System.Net;
using System.Text;
using Zezirevu.Serialization;

namespace Zezirevu.Tests.Serialization;

public class EncodingTests
{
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
        { "endpoint", w => w.Write(new IPEndPoint(IPAddress.Parse("1.2.3.4"), 7001)), "07 00 00 00 31 2E 32 2E 33 2E 34 59 1B 00 00" },
    };

    [Theory]
    [MemberData(nameof(Forms))]
    public void WritesEachFormToTheByte(string form, Action<Serializer> write, string expected)
    {
        Assert.True(expected == Bytes.Written(write), form);
    }

    [Fact]
    public void ShortBlobHolds255BytesAndRefuses256WritingNothing()
    {
        var writer = new Serializer();
        writer.WriteBytes_255(Enumerable.Repeat((byte)5, 255).ToArray());
        Assert.Equal(256, writer.Length);
        Assert.Equal(0xFF, writer.Data[0]);

        var refused = Assert.Throws<ArgumentOutOfRangeException>(() => writer.WriteBytes_255(new byte[256]));
        Assert.Equal("Input Cmd len should less then 255", refused.ParamName);
        Assert.Equal(256, writer.Length);
    }

    [Fact]
    public void RefusesCountsAbove65535BeforeWritingAnything()
    {
        var writer = new Serializer();
        writer.Write(new byte[ushort.MaxValue]);
        Assert.Equal(2 + ushort.MaxValue, writer.Length);
        writer.Reset();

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
        string text = string.Concat(Enumerable.Repeat("中a\uDC00", 100));
        byte[] utf8 = Encoding.UTF8.GetBytes(text);
        foreach (int size in new[] { 0, 8, 4096 })
        {
            var writer = new Serializer(size);
            writer.Write(text);
            byte[] written = writer.CopyData();
            Assert.Equal(utf8.Length, BitConverter.ToInt32(written, 0));
            Assert.Equal(utf8, written[4..]);
            Assert.Equal(text.Replace('\uDC00', '\uFFFD'), new Deserializer(written).ReadString());
        }
    }
}
