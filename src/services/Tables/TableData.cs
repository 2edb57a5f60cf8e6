using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Runtime.CompilerServices;
using Zezirevu.Serialization;

namespace Zezirevu.Tables;

/// <summary>
/// Base of every row class <typeparamref name="T"/> (one per table, with a default constructor):
/// binds the class to its table through <see cref="TableManager"/> and parses rows on first use.
/// Call <see cref="Load"/> (or <see cref="LoadAll"/>) before reading; the readers do not load on
/// their own. Rows are owned by the table and must not be kept past an unload.
/// </summary>
public class TableData<T> : ITableData where T : TableData<T>, new()
{
    // Only asked for the table's name.
    /// <summary>One row object made at type initialisation, only asked for the table's name.</summary>
    protected static readonly T _instance = new();

    /// <summary>The bound table, or null before <see cref="Load"/> and after <see cref="UnLoad"/>; shared by every row of T.</summary>
    protected static TableInfo<T>? _tableInfo;

    /// <summary>The table's name; row classes override it.</summary>
    public virtual string Name() => "";

    /// <summary>Reads the row's fields in file order; row classes override it.</summary>
    protected virtual void DoParseData(Deserializer reader)
    {
    }

    /// <exception cref="InvalidDataException">The row's parser failed or read other than exactly <paramref name="len"/> bytes.</exception>
    public void ParseData(Deserializer reader, int offset, ushort len)
    {
        ArgumentNullException.ThrowIfNull(reader);
        reader.SetPosition(offset);
        try
        {
            DoParseData(reader);
        }
        catch (Exception e)
        {
            throw new InvalidDataException(RowError(" {0} DoParseData Data Error  offset+Len:{1} + {2} != Position:{3}", offset, len, reader.Position), e);
        }
        if (reader.Position != offset + len)
        {
            throw new InvalidDataException(RowError(" {0} Parse Data Error  offset+Len:{1} + {2} != Position:{3}", offset, len, reader.Position));
        }
    }

    private string RowError(string format, int offset, ushort len, int position) =>
        string.Format(CultureInfo.InvariantCulture, format, Name(), offset, len, position);

    /// <summary>Binds the table, reading its file unless it is already loaded.</summary>
    public static void Load()
    {
        // A table unloaded through the manager alone is read again rather than left dangling.
        if (_tableInfo is { IsLoaded: true })
        {
            return;
        }
        _tableInfo = TableManager.GetTableInfo<TableInfo<T>>(_instance.Name());
    }

    /// <summary>Loads the table and parses every row.</summary>
    public static void LoadAll()
    {
        Load();
        Bound().LoadAll();
    }

    /// <summary>Unloads the table, so the next <see cref="Load"/> reads the file again; <paramref name="isRemove"/> has no effect.</summary>
    public static void UnLoad(bool isRemove)
    {
        _ = isRemove;
        if (_tableInfo is not null)
        {
            TableManager.UnLoadData(_instance.Name());
            _tableInfo = null;
        }
    }

    /// <summary>The row of a one-part key (not negative), parsed on first use; null when absent. Throws <see cref="InvalidOperationException"/> before <see cref="Load"/>.</summary>
    public static T? GetData(int key1) => Bound().GetOrLoad(TableHelper.GetKey(key1));

    /// <summary>The row of a two-part key (32 bits each), parsed on first use; null when absent. Throws <see cref="InvalidOperationException"/> before <see cref="Load"/>.</summary>
    public static T? GetData(int key1, int key2) => Bound().GetOrLoad(TableHelper.GetKey(key1, key2));

    /// <summary>The row of a three-part key (32 + 16 + 16 bits), parsed on first use; null when absent. Throws <see cref="InvalidOperationException"/> before <see cref="Load"/>.</summary>
    public static T? GetData(int key1, int key2, int key3) => Bound().GetOrLoad(TableHelper.GetKey(key1, key2, key3));

    /// <summary>The row of a four-part key (16 bits each), parsed on first use; null when absent. Throws <see cref="InvalidOperationException"/> before <see cref="Load"/>.</summary>
    public static T? GetData(int key1, int key2, int key3, int key4) => Bound().GetOrLoad(TableHelper.GetKey(key1, key2, key3, key4));

    /// <summary>Whether the index lists the one-part key; parses nothing.</summary>
    public static bool HasData(int key1) => Bound().HasData(TableHelper.GetKey(key1));

    /// <summary>Whether the index lists the two-part key; parses nothing.</summary>
    public static bool HasData(int key1, int key2) => Bound().HasData(TableHelper.GetKey(key1, key2));

    /// <summary>Whether the index lists the three-part key; parses nothing.</summary>
    public static bool HasData(int key1, int key2, int key3) => Bound().HasData(TableHelper.GetKey(key1, key2, key3));

    /// <summary>Whether the index lists the four-part key; parses nothing.</summary>
    public static bool HasData(int key1, int key2, int key3, int key4) => Bound().HasData(TableHelper.GetKey(key1, key2, key3, key4));

    /// <summary>Every row, all parsed, in the order they were first parsed.</summary>
    public static Dictionary<ulong, T> GetAllData() => Bound().GetAllData();

    /// <summary>The number of rows of the table file.</summary>
    public static int RowCount => Bound().RowsCount;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static TableInfo<T> Bound()
    {
        TableInfo<T>? table = _tableInfo;
        if (table is null)
        {
            ThrowNotLoaded();
        }
        return table;
    }

    [DoesNotReturn]
    private static void ThrowNotLoaded() =>
        throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Table {0} is not loaded: call Load() first.", _instance.Name()));
}
