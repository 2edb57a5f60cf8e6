/*
 * Exercises the path from a table file on disk to a parsed row. A test writes a file into the
 * scratch folder of its base class, calls Load on a row class to bind it, and then reads rows by
 * key. Damage to the file's structure surfaces at Load, while a parser that disagrees with the row
 * length surfaces at GetData. The cache and the bindings are static, so the table tests share a
 * collection that is not run in parallel; the key-packing tests at the end need no file.
 */
using Zezirevu.Tables;

namespace Zezirevu.Tests.Tables;

[Collection(TableCacheCollection.Name)]
public sealed class TableTests : TableTestBase
{
    // One row, key 5, at offset 6, length 4, holding the int 42.
    private static readonly byte[] OneRowFile =
        [0x01, 0x00, 0x0A, 0x00, 0x00, 0x00, 0x2A, 0x00, 0x00, 0x00, 0x05, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x06, 0x00, 0x00, 0x00, 0x04, 0x00];

    [Fact]
    public void RowsAreParsedOnFirstUseAndKept()
    {
        WriteTable("Item", OneRowFile);
        ItemRow.Load();

        Assert.Equal(1, ItemRow.RowCount);
        Assert.True(ItemRow.HasData(5));
        Assert.False(ItemRow.HasData(7));
        Assert.Null(ItemRow.GetData(7));
        ItemRow first = ItemRow.GetData(5)!;
        Assert.Equal(42, first.value);
        Assert.Same(first, ItemRow.GetData(5));
        Assert.Same(first, Assert.Single(ItemRow.GetAllData()).Value);
    }

    [Fact]
    public void ARowReadPastItsLengthIsAParseError()
    {
        WriteTable("Item", OneRowFile);
        ItemTooWide.Load();

        // The row starts at 6 and is 4 bytes long, so parsing should stop at 10; reading 8 bytes
        // ends at 14 and the position check raises.
        var e = Assert.Throws<InvalidDataException>(() => ItemTooWide.GetData(5));
        Assert.Equal(" Item Parse Data Error  offset+Len:6 + 4 != Position:14", e.Message);
        // Not kept: the next read fails again.
        Assert.Throws<InvalidDataException>(() => ItemTooWide.GetData(5));
    }

    [Fact]
    public void AFailingParserIsReportedWithWhereItStopped()
    {
        WriteTable("Item", OneRowFile);
        ItemBroken.Load();

        var e = Assert.Throws<InvalidDataException>(() => ItemBroken.GetData(5));
        // The parser read 2 bytes from offset 6 before throwing, hence position 8. Its own
        // exception is kept as the inner one, and the word DoParseData sets this message apart
        // from a plain length mismatch.
        Assert.Equal(" Item DoParseData Data Error  offset+Len:6 + 4 != Position:8", e.Message);
        Assert.IsType<FormatException>(e.InnerException);
    }

    [Fact]
    public void MultiPartKeysFindTheirRowsAndAllDataKeepsFirstParseOrder()
    {
        WriteTable("Cost", BuildTable(
            (TableHelper.GetKey(1, 2), [1, 0, 2, 0]),
            (TableHelper.GetKey(3, -4, 5), [3, 0, 4, 0]),
            (TableHelper.GetKey(6, 7, 8, 9), [5, 0, 6, 0])));
        CostRow.Load();

        Assert.Equal(3, CostRow.GetData(3, -4, 5)!.gold);
        Assert.Equal(2, CostRow.GetData(1, 2)!.wood);
        Assert.True(CostRow.HasData(6, 7, 8, 9));
        Assert.False(CostRow.HasData(6, 7, 8, 10));

        // The file lists (1, 2) first, but GetData asked for (3, -4, 5) and then (1, 2), so they
        // lead in that order; the row not yet read by GetData comes last.
        Assert.Equal(
            [TableHelper.GetKey(3, -4, 5), TableHelper.GetKey(1, 2), TableHelper.GetKey(6, 7, 8, 9)],
            CostRow.GetAllData().Keys);
        Assert.Equal(5, CostRow.GetData(6, 7, 8, 9)!.gold);
    }

    [Fact]
    public void UnloadThenLoadReadsTheFileAgain()
    {
        WriteTable("Item", OneRowFile);
        ItemRow.Load();
        ItemRow before = ItemRow.GetData(5)!;

        byte[] changed = (byte[])OneRowFile.Clone();
        // Byte 6 is the low byte of the row's integer, so 0x2A becomes 0x2B and the value goes
        // from 42 to 43.
        changed[6] = 43;
        WriteTable("Item", changed);
        ItemRow.UnLoad(true);
        ItemRow.Load();

        ItemRow after = ItemRow.GetData(5)!;
        Assert.NotSame(before, after);
        Assert.Equal(43, after.value);
    }

    [Fact]
    public void UnloadingAllTablesEmptiesTheCacheAndRebindsOnTheNextLoad()
    {
        WriteTable("Item", OneRowFile);
        WriteTable("Cost", BuildTable((1, [1, 0, 2, 0])));
        WriteTable("Third", BuildTable((1, [0, 0, 0, 0])));
        ItemRow.Load();
        CostRow.Load();
        ThirdRow.Load();
        TableInfo<ItemRow> item = TableManager.GetTableInfo<TableInfo<ItemRow>>("Item")!;
        TableInfo<CostRow> cost = TableManager.GetTableInfo<TableInfo<CostRow>>("Cost")!;
        TableInfo<ThirdRow> third = TableManager.GetTableInfo<TableInfo<ThirdRow>>("Third")!;

        TableManager.UnLoadALlTable();

        // Table objects fetched before the unload remain reachable but report themselves as
        // unloaded; asking the manager again gives a different object.
        Assert.False(item.IsLoaded);
        Assert.False(cost.IsLoaded);
        Assert.False(third.IsLoaded);
        Assert.NotSame(item, TableManager.GetTableInfo<TableInfo<ItemRow>>("Item"));
        // The row class notices its table went away and binds the new one.
        ItemRow.Load();
        Assert.Equal(42, ItemRow.GetData(5)!.value);
    }

    [Fact]
    public void ReadingBeforeLoadAndAnotherTypeUnderTheSameNameAreClearErrors()
    {
        WriteTable("Item", OneRowFile);

        var e = Assert.Throws<InvalidOperationException>(() => ItemRow.GetData(5));
        Assert.Contains("Item", e.Message, StringComparison.Ordinal);

        ItemRow.Load();
        // Tables are cached by name, and Load has just filed a TableInfo<ItemRow> under "Item", so
        // requesting another row type there fails on the cast.
        Assert.Throws<InvalidCastException>(() => TableManager.GetTableInfo<TableInfo<CostRow>>("Item"));
    }

    [Fact]
    public void AMissingFileRaisesTheFileSystemsError()
    {
        // No table is written first, so the folder has no Item.bytes, and the file system's
        // exception leaves Load unwrapped.
        Assert.Throws<FileNotFoundException>(ItemRow.Load);
    }

    /// <summary>
    /// Each case breaks one structural rule. An index at 7 needs 7 + 14 = 21 bytes, more than the
    /// file has. Patching byte 23 turns the row length from 4 into 0x0104 = 260, and patching byte
    /// 21 sets the sign bit of the row offset. The negative index offset is refused even though
    /// that table declares zero rows.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "empty", [] },
        { "header cut short", [1, 0, 6] },
        { "index past the end", [1, 0, 7, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0] },
        { "negative index offset", [0, 0, 0xFF, 0xFF, 0xFF, 0xFF] },
        { "row past the end", Patch(OneRowFile, 23, 0x01) },
        { "negative row offset", Patch(OneRowFile, 21, 0x80) },
        { "key listed twice", BuildTable((5, [0]), (5, [1])) },
    };

    /// <summary>
    /// Works on a copy because OneRowFile is shared by the tests and must keep its contents.
    /// </summary>
    private static byte[] Patch(byte[] file, int at, byte value)
    {
        byte[] copy = (byte[])file.Clone();
        copy[at] = value;
        return copy;
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedFileFailsOnLoadNamingTheTable(string what, byte[] file)
    {
        _ = what;
        WriteTable("Item", file);

        var e = Assert.Throws<InvalidDataException>(ItemRow.Load);

        Assert.Contains("Table file Item", e.Message, StringComparison.Ordinal);
        // A failed Load leaves the row class unbound, so reading gives the same error as never
        // having loaded.
        Assert.Throws<InvalidOperationException>(() => ItemRow.GetData(5));
    }
}

public sealed class TableHelperTests
{
    /// <summary>
    /// The first part takes the lowest bits. Two parts get 32 bits each, three get 32, 16 and 16,
    /// and four get 16 each, so (1, 2, 3) becomes 0x0003_0002_00000001. Negative parts keep their
    /// two's complement bits within their own field and do not spill into the next.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5 }, 5UL)]
    [InlineData(new[] { 1, 2 }, 0x0000000200000001UL)]
    [InlineData(new[] { -1, -2 }, 0xFFFFFFFEFFFFFFFFUL)]
    [InlineData(new[] { 1, 2, 3 }, 0x0003000200000001UL)]
    [InlineData(new[] { 1, -1, 0 }, 0x0000FFFF00000001UL)]
    [InlineData(new[] { -1, 32767, -32768 }, 0x80007FFFFFFFFFFFUL)]
    [InlineData(new[] { 1, 2, 3, 4 }, 0x0004000300020001UL)]
    [InlineData(new[] { -1, 0, 0, -32768 }, 0x800000000000FFFFUL)]
    public void PacksKeyParts(int[] parts, ulong key)
    {
        Assert.Equal(key, Pack(parts));
    }

    /// <summary>
    /// A lone part must not be negative, although -1 is accepted as the first of two or three. The
    /// 16-bit fields take -32768 to 32767, and anything beyond raises instead of being cut off.
    /// </summary>
    [Theory]
    [InlineData(new[] { -1 })]
    [InlineData(new[] { 0, 32768, 0 })]
    [InlineData(new[] { 0, 0, -32769 })]
    [InlineData(new[] { 32768, 0, 0, 0 })]
    [InlineData(new[] { 0, 0, 0, -32769 })]
    public void RefusesPartsOutsideTheirRange(int[] parts)
    {
        Assert.Throws<OverflowException>(() => Pack(parts));
    }

    [Fact]
    public void LanguageValueIsEmpty()
    {
        Assert.Equal("", TableHelper.GetLanguageValue("名字", "Item"));
    }

    private static ulong Pack(int[] p) => p.Length switch
    {
        1 => TableHelper.GetKey(p[0]),
        2 => TableHelper.GetKey(p[0], p[1]),
        3 => TableHelper.GetKey(p[0], p[1], p[2]),
        _ => TableHelper.GetKey(p[0], p[1], p[2], p[3]),
    };
}
