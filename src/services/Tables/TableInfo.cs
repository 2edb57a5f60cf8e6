using System.Globalization;
using Zezirevu.Serialization;

namespace Zezirevu.Tables;

/// <summary>
/// One loaded table: the whole file in memory with its index, rows parsed on first use. The
/// header, the index and every row's place are checked against the file's length when the table
/// is loaded, so a damaged file fails there with its name and nothing reads outside it.
/// Both maps only ever grow until the table is unloaded, so they enumerate in insertion order:
/// the index in file order, the rows in the order they were first parsed.
/// </summary>
public class TableInfo<T> : ITableInfo where T : TableData<T>, new()
{
    private const int HeaderSize = 6;
    private const int IndexEntrySize = 14;

    /// <summary>The table's name, used in error messages.</summary>
    public string Name = "";
    /// <summary>Rows listed in the file's index.</summary>
    public ushort RowsCount;
    /// <summary>Index: key to the row's place in the file; null when unloaded.</summary>
    public Dictionary<ulong, TableRowInfo>? key2RowInfo;
    /// <summary>Rows parsed so far, in the order first parsed; null when unloaded. Owned by the table.</summary>
    public Dictionary<ulong, T>? key2Data;
    /// <summary>Reader over the whole file, kept for lazy row parsing; null when unloaded.</summary>
    public Deserializer? reader;

    /// <summary>True between <see cref="Init"/> and <see cref="UnLoad"/>.</summary>
    public bool IsLoaded => reader is not null;

    /// <exception cref="InvalidDataException">The header, the index or a row lies outside the file, or a key is listed twice.</exception>
    public void Init(string name, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        Name = name;
        if (bytes.Length < HeaderSize)
        {
            throw Damaged($"has {bytes.Length} bytes, fewer than its {HeaderSize}-byte header");
        }
        var data = new Deserializer(bytes);
        ushort rows = data.ReadUInt16();
        int indexOffset = data.ReadInt32();
        if (indexOffset < 0 || indexOffset + ((long)rows * IndexEntrySize) > bytes.Length)
        {
            throw Damaged($"lists {rows} rows at index offset {indexOffset}, outside its {bytes.Length} bytes");
        }

        var index = new Dictionary<ulong, TableRowInfo>(rows);
        data.SetPosition(indexOffset);
        for (int i = 0; i < rows; i++)
        {
            ulong key = data.ReadUInt64();
            int offset = data.ReadInt32();
            ushort len = data.ReadUInt16();
            if (offset < 0 || offset + (long)len > bytes.Length)
            {
                throw Damaged($"places row {key} at offset {offset} with length {len}, outside its {bytes.Length} bytes");
            }
            if (!index.TryAdd(key, new TableRowInfo(len, offset)))
            {
                throw Damaged($"lists the key {key} twice");
            }
        }

        RowsCount = rows;
        key2RowInfo = index;
        key2Data = new Dictionary<ulong, T>(rows);
        reader = data;
    }

    /// <summary>Drops the file bytes, the index and every parsed row; rows handed out earlier stay valid objects but are no longer the table's.</summary>
    public void UnLoad()
    {
        key2RowInfo = null;
        key2Data = null;
        reader = null;
    }

    /// <summary>Parses every row not parsed yet, in index order.</summary>
    public void LoadAll()
    {
        Dictionary<ulong, T> rows = Rows();
        if (rows.Count == RowsCount)
        {
            return;
        }
        foreach (ulong key in key2RowInfo!.Keys)
        {
            if (!rows.ContainsKey(key))
            {
                Load(key);
            }
        }
    }

    /// <summary>Whether the index lists <paramref name="key"/>; parses nothing.</summary>
    public bool HasData(ulong key) => Index().ContainsKey(key);

    /// <summary>The parsed row of <paramref name="key"/>, parsing it on first use; null when the index lacks it.</summary>
    public T? GetOrLoad(ulong key)
    {
        // The hot path of every table read: one map look-up, the rest kept out of line.
        Dictionary<ulong, T>? rows = key2Data;
        return rows is not null && rows.TryGetValue(key, out T? row) ? row : Load(key);
    }

    /// <summary>Parses the row of <paramref name="key"/> and keeps it; null (nothing kept) when the index lacks it.</summary>
    public T? Load(ulong key)
    {
        if (!Index().TryGetValue(key, out TableRowInfo info))
        {
            return null;
        }
        var row = new T();
        row.ParseData(reader!, info.offset, info.len);
        key2Data!.Add(key, row);
        return row;
    }

    /// <summary>Every row, all parsed; the map is the table's own and valid until it is unloaded.</summary>
    public Dictionary<ulong, T> GetAllData()
    {
        LoadAll();
        return key2Data!;
    }

    private Dictionary<ulong, TableRowInfo> Index() => key2RowInfo ?? throw NotLoaded();

    private Dictionary<ulong, T> Rows() => key2Data ?? throw NotLoaded();

    private InvalidOperationException NotLoaded() =>
        new(string.Format(CultureInfo.InvariantCulture, "Table {0} is not loaded: call Load() first.", Name));

    private InvalidDataException Damaged(string what) => new($"Table file {Name} {what}.");
}
