using Zezirevu.Serialization;

namespace Zezirevu.Tables;

/// <summary>Where a row lies in its table file.</summary>
public struct TableRowInfo
{
    /// <summary>The row's length in bytes.</summary>
    public ushort len;

    /// <summary>The file offset of the row's first byte.</summary>
    public int offset;

    /// <summary>Stores both as given; the table checks them against its file when it loads.</summary>
    public TableRowInfo(ushort len, int offset)
    {
        this.len = len;
        this.offset = offset;
    }
}

/// <summary>A loaded table as the cache of <see cref="TableManager"/> holds it.</summary>
public interface ITableInfo
{
    /// <summary>Reads the header and index of the table file <paramref name="bytes"/>; parses no row.</summary>
    void Init(string name, byte[] bytes);

    /// <summary>Drops the file bytes, the index and every parsed row.</summary>
    void UnLoad();
}

/// <summary>A row of a table.</summary>
public interface ITableData
{
    /// <summary>The table's name (its file name without folder and suffix).</summary>
    string Name();

    /// <summary>Parses the row at <paramref name="offset"/>, which must consume exactly <paramref name="len"/> bytes.</summary>
    void ParseData(Deserializer reader, int offset, ushort len);
}
