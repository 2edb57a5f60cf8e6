using System.Buffers.Binary;
using Zezirevu.Serialization;
using Zezirevu.Tables;

namespace Zezirevu.Tests.Tables;

/// <summary>The table cache and each row class's binding are process-wide.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class TableCacheCollection
{
    public const string Name = "Process-wide table cache";
}

/// <summary>Row of the table "Item": one signed 32-bit field.</summary>
public sealed class ItemRow : TableData<ItemRow>
{
    public int value;

    public override string Name() => "Item";

    protected override void DoParseData(Deserializer reader) => value = reader.ReadInt32();
}

/// <summary>A row class of the same table that reads 8 bytes where the row has 4.</summary>
public sealed class ItemTooWide : TableData<ItemTooWide>
{
    public override string Name() => "Item";

    protected override void DoParseData(Deserializer reader) => reader.ReadInt64();
}

/// <summary>A row class whose parser fails after 2 bytes.</summary>
public sealed class ItemBroken : TableData<ItemBroken>
{
    public override string Name() => "Item";

    protected override void DoParseData(Deserializer reader)
    {
        reader.ReadInt16();
        throw new FormatException("bad row");
    }
}

/// <summary>Row of the table "Cost" with a multi-part key: two 16-bit fields.</summary>
public sealed class CostRow : TableData<CostRow>
{
    public short gold;
    public short wood;

    public override string Name() => "Cost";

    protected override void DoParseData(Deserializer reader)
    {
        gold = reader.ReadInt16();
        wood = reader.ReadInt16();
    }
}

public sealed class ThirdRow : TableData<ThirdRow>
{
    public override string Name() => "Third";

    protected override void DoParseData(Deserializer reader) => reader.ReadInt32();
}

/// <summary>A scratch folder the table manager reads from, reset around each test.</summary>
public abstract class TableTestBase : IDisposable
{
    protected readonly string Folder = Directory.CreateTempSubdirectory("zezirevu-tables-").FullName;

    protected TableTestBase() => TableManager.Init(Folder + Path.DirectorySeparatorChar, ".bytes");

    /// <summary>
    /// A table file: header, the rows back to back from offset 6, then the index.
    /// Each row is (key, row bytes).
    /// </summary>
    public static byte[] BuildTable(params (ulong Key, byte[] Row)[] rows)
    {
        int rowBytes = rows.Sum(r => r.Row.Length);
        var file = new byte[6 + rowBytes + (14 * rows.Length)];
        BinaryPrimitives.WriteUInt16LittleEndian(file, (ushort)rows.Length);
        int indexOffset = 6 + rowBytes;
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(2), indexOffset);
        int at = 6;
        int entry = indexOffset;
        foreach (var (key, row) in rows)
        {
            row.CopyTo(file, at);
            BinaryPrimitives.WriteUInt64LittleEndian(file.AsSpan(entry), key);
            BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(entry + 8), at);
            BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(entry + 12), (ushort)row.Length);
            at += row.Length;
            entry += 14;
        }
        return file;
    }

    protected void WriteTable(string name, byte[] bytes) => File.WriteAllBytes(Path.Combine(Folder, name + ".bytes"), bytes);

    public void Dispose()
    {
        ItemRow.UnLoad(true);
        ItemTooWide.UnLoad(true);
        ItemBroken.UnLoad(true);
        CostRow.UnLoad(true);
        ThirdRow.UnLoad(true);
        TableManager.UnLoadALlTable();
        TableManager.Init("", ".bytes");
        Directory.Delete(Folder, recursive: true);
        GC.SuppressFinalize(this);
    }
}
