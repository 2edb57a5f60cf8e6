namespace Zezirevu.Serialization;

public partial class Serializer
{
    /// <summary>
    /// The writer's reusable slot table with at least <paramref name="len"/> entries, the first
    /// <paramref name="len"/> set to 0; a longer table is made (doubling) when the kept one is too short.
    /// </summary>
    public int[] GetOffsetTable(int len)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(len);
        int[]? table = offsets;
        if (table is not null && table.Length >= len)
        {
            Array.Clear(table, 0, len);
            return table;
        }

        // A kept table of length 0 cannot double; it is replaced as if there were none.
        long size = table is null || table.Length == 0 ? len : table.Length;
        while (size < len)
        {
            size *= 2;
        }

        table = new int[size];
        offsets = table;
        return table;
    }
}
