namespace Zezirevu.Tables;

/// <summary>
/// The process-wide cache of loaded tables by name. Call <see cref="Init"/> once before any table
/// is loaded. Used from the simulation's thread only.
/// </summary>
public static class TableManager
{
    private static string _relPath = "";
    private static string _postfix = ".bytes";
    private static readonly Dictionary<string, ITableInfo> _tableInfoDic = [];

    /// <summary>The file of table N is read from <paramref name="relPath"/> + N + <paramref name="postfix"/>.</summary>
    public static void Init(string relPath, string postfix)
    {
        _relPath = relPath ?? "";
        _postfix = postfix ?? "";
    }

    /// <summary>
    /// The cached table of that name, or a new <typeparamref name="T"/> loaded from its file and
    /// cached; null (nothing cached) when no bytes come back.
    /// </summary>
    /// <exception cref="InvalidCastException">The name is cached as another table type.</exception>
    /// <exception cref="InvalidDataException">The file is empty or damaged.</exception>
    public static T? GetTableInfo<T>(string tableName) where T : class, ITableInfo, new()
    {
        if (_tableInfoDic.TryGetValue(tableName, out ITableInfo? cached))
        {
            return (T)cached;
        }
        byte[]? bytes = GetBytes(tableName);
        if (bytes is null)
        {
            return null;
        }
        if (bytes.Length == 0)
        {
            throw new InvalidDataException($"Table file {tableName} is empty: {_relPath + tableName + _postfix}.");
        }
        var table = new T();
        table.Init(tableName, bytes);
        _tableInfoDic.Add(tableName, table);
        return table;
    }

    /// <summary>The whole file of the table; the file system's error when it is missing or unreadable.</summary>
    public static byte[] GetBytes(string tableName) => File.ReadAllBytes(_relPath + tableName + _postfix);

    /// <summary>Unloads the table of that name and forgets it.</summary>
    public static void UnLoadData(string tableName)
    {
        if (_tableInfoDic.Remove(tableName, out ITableInfo? table))
        {
            table.UnLoad();
        }
    }

    /// <summary>Unloads every cached table and empties the cache.</summary>
    public static void UnLoadALlTable()
    {
        foreach (ITableInfo table in _tableInfoDic.Values)
        {
            table.UnLoad();
        }
        _tableInfoDic.Clear();
    }
}
