/*
 * Checks Packer, which turns values into bytes and back under a format string made of a byte-order
 * mark followed by type letters with optional repeat counts. CalcSize, Pack and Unpack need that
 * mark, while AutoPack chooses the letters from the values and returns them without one. Repeat
 * counts are expanded to one letter per field, as ExpandFormat shows, and the expansion is capped
 * so that a short format cannot demand a huge result. The theories take their cases from inline
 * data or from the Packs and Unpacks tables.
 */
using Tallum;

namespace Zezirevu.Tests.Serialization;

public class PackerTests
{
    private readonly Packer packer = new();

    /// <summary>
    /// Fields are laid end to end without padding, so "&lt;2ih" is 4 + 4 + 2 = 10 bytes. Both l and
    /// L take four bytes, x takes one, and a zero count contributes nothing.
    /// </summary>
    [Theory]
    [InlineData("<2ih", 10)]
    [InlineData("<iqd", 20)]
    [InlineData(">?BbhHiIlLqQfd", 1 + 1 + 1 + 2 + 2 + 4 + 4 + 4 + 4 + 8 + 8 + 4 + 8)]
    [InlineData("=xce", 4)]
    [InlineData("!0i", 0)]
    [InlineData("<10B2x", 12)]
    public void SizesTheExpandedFormat(string format, int size)
    {
        Assert.Equal(size, packer.CalcSize(format));
    }

    /// <summary>
    /// A format with no mark, or with @, means native layout and is refused. The reported position
    /// counts expanded fields after the mark, so in "&lt;i2z" the i is 0 and the first z is 1. The
    /// count 20000000 fits in an int, and so would its total size, yet it is refused as well.
    /// </summary>
    [Theory]
    [InlineData("<3", typeof(InvalidOperationException), "Repeat count given without format specifier")]
    [InlineData("i", typeof(InvalidOperationException), "Use Native* methods for native (un)packing of structs")]
    [InlineData("@i", typeof(InvalidOperationException), "Use Native* methods for native (un)packing of structs")]
    [InlineData("<i2z", typeof(ArgumentException), "Invalid character found in format string : z at position 1.")]
    [InlineData("<99999999999999999999i", typeof(ArgumentException), null)]
    [InlineData("<20000000q", typeof(ArgumentException), null)]
    public void RefusesBadFormatsInCalcSize(string format, Type failure, string? message)
    {
        Exception error = Assert.Throws(failure, () => packer.CalcSize(format));
        // Rows with a null message check just the exception type.
        if (message is not null)
        {
            Assert.Equal(message, error.Message);
        }
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("  ")]
    public void RefusesMissingFormats(string? format)
    {
        // CalcSize passes a whole sentence as the parameter name, whereas Pack and Unpack pass the
        // plain name. Blank text counts as missing in all three.
        Assert.Equal("format cannot be null or empty.", Assert.Throws<ArgumentNullException>(() => packer.CalcSize(format!)).ParamName);
        Assert.Equal("format", Assert.Throws<ArgumentNullException>(() => packer.Pack(format!, 0, [1])).ParamName);
        Assert.Equal("format", Assert.Throws<ArgumentNullException>(() => packer.Unpack(format!, 0, [1])).ParamName);
    }

    /// <summary>
    /// Each row holds a format, the number of leading items to skip, the items and the expected
    /// hex. A lone letter is repeated to cover all items, so "&lt;i" packs three. With several
    /// letters, fewer items than fields is allowed, and "&lt;iii" with two items gives 8 bytes.
    /// Values are converted to the field's type, as the short packed under H shows.
    /// </summary>
    public static TheoryData<string, int, object[], string> Packs => new()
    {
        { "<hI", 0, [1, 2], "01 00 02 00 00 00" },
        { ">hI", 0, [1, 2], "00 01 00 00 00 02" },
        { "!hI", 0, [1, 2], "00 01 00 00 00 02" },
        { "<i", 0, [1, 2, 3], "01 00 00 00 02 00 00 00 03 00 00 00" },
        { "<iii", 0, [1, 2], "01 00 00 00 02 00 00 00" },
        { "<ii", 1, [1, 2], "02 00 00 00" },
        { "<l", 0, [-1], "FF FF FF FF" },
        { "<?Bb", 0, [true, (byte)200, -2], "01 C8 FE" },
        { ">qQ", 0, [-2L, 1UL], "FF FF FF FF FF FF FF FE 00 00 00 00 00 00 00 01" },
        { "<fd", 0, [1.5f, -0.25], "00 00 C0 3F 00 00 00 00 00 00 D0 BF" },
        { ">f", 0, [1.5f], "3F C0 00 00" },
        { "<2hB", 0, [1, 2, 3], "01 00 02 00 03" },
        { "<H", 0, [(short)7], "07 00" },
        { "<i", 0, [new[] { 4, 5 }], "04 00 00 00" },
    };

    [Theory]
    [MemberData(nameof(Packs))]
    public void PacksInTheChosenByteOrder(string format, int offset, object[] items, string expected)
    {
        Assert.Equal(expected, Bytes.Hex(packer.Pack(format, offset, items)));
    }

    [Fact]
    public void HostOrderFollowsTheMachine()
    {
        byte[] host = packer.Pack("=i", 0, [1]);
        // The = mark follows the machine's byte order, so the expected bytes come from
        // BitConverter instead of a fixed string.
        Assert.Equal(BitConverter.GetBytes(1), host);
    }

    [Fact]
    public void RefusesWhatCannotBePacked()
    {
        // "<ii" has two letters and is not stretched as a lone letter would be, so a third item
        // has nowhere to go.
        var tooMany = Assert.Throws<ArgumentException>(() => packer.Pack("<ii", 0, [1, 2, 3]));
        Assert.Equal("The number of items (3) provided does not match the total length (2) of the $format string.", tooMany.Message);

        Assert.Equal("items", Assert.Throws<ArgumentNullException>(() => packer.Pack("<i", 0, null!)).ParamName);
        Assert.Equal("format, at 1", Assert.Throws<ArgumentNullException>(() => packer.Pack("<ii", 0, [1, null!])).ParamName);
        // CalcSize gives x and c a size, but Pack accepts neither.
        Assert.Equal("Invalid character 'x' found in arg format.", Assert.Throws<InvalidOperationException>(() => packer.Pack("<x", 0, [1])).Message);
        Assert.Equal("Invalid character 'c' found in arg format.", Assert.Throws<InvalidOperationException>(() => packer.Pack("<c", 0, [1])).Message);
        Assert.Throws<InvalidOperationException>(() => packer.Pack("@i", 0, [1]));
        // Values outside the field's range raise an exception instead of being cut down: 256 for a
        // byte, -1 for an unsigned int and 40000 for a short, whose maximum is 32767.
        Assert.Throws<OverflowException>(() => packer.Pack("<B", 0, [256]));
        Assert.Throws<OverflowException>(() => packer.Pack("<I", 0, [-1]));
        Assert.Throws<OverflowException>(() => packer.Pack("<h", 0, [40000]));
        Assert.Throws<ArgumentException>(() => packer.Pack("<999999999i", 0, [1]));
    }

    /// <summary>
    /// Here the offset counts bytes, not items. A lone letter repeats until the data is used up, so
    /// "&lt;h" reads three values from six bytes. Short input is filled with zero bytes at the end:
    /// 01 00 read as "&lt;I" is 1, but as "&gt;I" it is 0x01000000. Any non-zero byte is true for
    /// the ? letter, as 02 shows, and x skips a byte without yielding a value.
    /// </summary>
    public static TheoryData<string, int, string, object[]> Unpacks => new()
    {
        { "<h", 0, "01 00 02 00 03 00", [(short)1, (short)2, (short)3] },
        { "<I", 0, "01 00", [1u] },
        { "<i", 0, "FF FF FF FF", [-1] },
        { ">I", 0, "01 00", [0x01000000u] },
        { "<?BbxH", 0, "02 FF FF 00 34 12", [true, (byte)255, (sbyte)-1, (ushort)0x1234] },
        { ">lLqQ", 0, "FF FF FF FE 00 00 00 02 FF FF FF FF FF FF FF FD 00 00 00 00 00 00 00 04", [-2, 2u, -3L, 4UL] },
        { "<fd", 0, "00 00 C0 3F 00 00 00 00 00 00 D0 BF", [1.5f, -0.25] },
        { "<hh", 2, "01 00 02 00", [(short)2] },
    };

    [Theory]
    [MemberData(nameof(Unpacks))]
    public void UnpacksEachKind(string format, int offset, string hex, object[] expected)
    {
        Assert.Equal(expected, packer.Unpack(format, offset, Bytes.Parse(hex)));
    }

    [Fact]
    public void RefusesWhatCannotBeUnpacked()
    {
        // Two shorts need 4 bytes. Surplus data is refused here because the explicit repeat count
        // fixes the length.
        var tooLong = Assert.Throws<ArgumentException>(() => packer.Unpack("<2h", 0, new byte[6]));
        Assert.Equal("The number of bytes provided (6) does not match the total length (4) of the format string.", tooLong.Message);
        Assert.Equal("bytes", Assert.Throws<ArgumentNullException>(() => packer.Unpack("<h", 0, null!)).ParamName);
        Assert.Equal("Invalid character 'e' found in arg format.", Assert.Throws<InvalidOperationException>(() => packer.Unpack("<e", 0, [1, 2])).Message);
        Assert.Throws<ArgumentException>(() => packer.Unpack("<hz", 0, [1, 2]));
        Assert.Throws<InvalidOperationException>(() => packer.Unpack("@h", 0, [1, 2]));
    }

    [Fact]
    public void AutoPackDescribesWhatItPacks()
    {
        (byte[] bytes, string format) = Packer.AutoPack(0, [(short)1, true, (byte)7]);
        Assert.Equal("01 00 01 07", Bytes.Hex(bytes));
        Assert.Equal("h?B", format);

        (bytes, format) = Packer.AutoPack(0, [1.5]);
        Assert.Equal("00 00 00 00 00 00 F8 3F", Bytes.Hex(bytes));
        Assert.Equal("d", format);

        // Offset 1 drops the bool, so the format begins at B and the result is compared with
        // all[1..].
        object[] all = [true, (byte)1, (sbyte)-1, (short)-2, (ushort)3, -4, 5u, -6L, 7UL, 8.5f, -9.25];
        (bytes, format) = Packer.AutoPack(1, all);
        Assert.Equal("BbhHiIqQfd", format);
        // AutoPack's format has no byte-order mark and Unpack refuses such formats, so the
        // little-endian mark that matches the bytes is added here.
        Assert.Equal(all[1..], packer.Unpack("<" + format, 0, bytes));
    }

    [Fact]
    public void AutoPackRefusesWhatIsNotANumber()
    {
        var text = Assert.Throws<ArgumentException>(() => Packer.AutoPack(0, ["x"]));
        Assert.Equal("Unsupported object type found: System.String. We can pack only numerical value types.", text.Message);
        // Decimal is a numeric value type, but no format letter covers it, so it is refused like
        // text.
        Assert.Throws<ArgumentException>(() => Packer.AutoPack(0, [1m]));
        Assert.Throws<ArgumentNullException>(() => Packer.AutoPack(0, [1, null!]));
        Assert.Equal("items", Assert.Throws<ArgumentNullException>(() => Packer.AutoPack(0, null!)).ParamName);
        Assert.Equal("Unsupported object type found: System.Char", Assert.Throws<ArgumentException>(() => Packer.GetFormatSpecifierFor('c')).Message);
    }

    /// <summary>
    /// The element count matters just for a lone letter without a repeat: "&lt;i" with 3 becomes
    /// "&lt;iii", while "&lt;ih" with 4 stays as it is. With 0 elements the lone letter is still
    /// kept once. A repeat of zero removes its letter, so "&lt;2i0hB" becomes "&lt;iiB".
    /// </summary>
    [Theory]
    [InlineData("<i", 3, "<iii")]
    [InlineData("<2i3h", 0, "<iihhh")]
    [InlineData("<2i0hB", 9, "<iiB")]
    [InlineData("<ih", 4, "<ih")]
    [InlineData("<12B", 0, "<BBBBBBBBBBBB")]
    [InlineData("<i", 0, "<i")]
    public void ExpandsRepeatCounts(string format, int elements, string expanded)
    {
        Assert.Equal(expanded, Packer.ExpandFormat(format, elements));
    }

    [Fact]
    public void CapsRepeatCountsButNotTheCallersOwnElementCount()
    {
        Assert.Throws<ArgumentException>(() => Packer.ExpandFormat("<9999999i9999999h", 0));
        // The length is the requested MaxExpandedFields + 1 letters plus one for the mark, so a
        // count passed as an argument may exceed the cap that applies to counts written in the
        // format.
        Assert.Equal(Packer.MaxExpandedFields + 2, Packer.ExpandFormat("<B", Packer.MaxExpandedFields + 1).Length);
    }
}
