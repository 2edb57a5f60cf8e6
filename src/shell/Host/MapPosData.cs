using System.Globalization;
using System.Runtime.InteropServices;

namespace Zezirevu.Shell;

/// <summary>
/// Key of a grid cell in the gameplay module's cell maps. Any pair of values is legal. It is also
/// its own equality comparer, so an instance can be handed to a hash map.
/// </summary>
/// <remarks>
/// The hash is the bitwise AND of the two fields: cells in row 0 or column 0 all share hash 0 and
/// equality alone tells them apart. The gameplay module's stored hash buckets rely on this value.
/// </remarks>
[StructLayout(LayoutKind.Sequential)]
public struct MapPosData : IEquatable<MapPosData>, IEqualityComparer<MapPosData>
{
    /// <summary>Column of the cell; any value, negative included.</summary>
    public int columnID;
    /// <summary>Row of the cell; any value, negative included.</summary>
    public int rowID;

    /// <summary>Stores both values unchecked.</summary>
    public MapPosData(int _columnID, int _rowID)
    {
        columnID = _columnID;
        rowID = _rowID;
    }

    /// <summary>The same storage as <see cref="columnID"/>.</summary>
    public int ColumnID
    {
        readonly get => columnID;
        set => columnID = value;
    }

    /// <summary>The same storage as <see cref="rowID"/>.</summary>
    public int RowID
    {
        readonly get => rowID;
        set => rowID = value;
    }

    /// <summary>Both fields equal.</summary>
    public static bool operator ==(MapPosData a, MapPosData b) => a.columnID == b.columnID && a.rowID == b.rowID;

    /// <summary>Either field differs.</summary>
    public static bool operator !=(MapPosData a, MapPosData b) => !(a == b);

    /// <summary>Both fields equal; no boxing.</summary>
    public readonly bool Equals(MapPosData _data) => this == _data;

    /// <summary>False for a null or any other type.</summary>
    public override readonly bool Equals(object? obj) => obj is MapPosData other && this == other;

    /// <summary>columnID AND rowID, bitwise; fixed, since the gameplay module's stored buckets rely on it.</summary>
    public override readonly int GetHashCode() => columnID & rowID;

    /// <summary>"[column][row]" in decimal.</summary>
    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture, "[{0}][{1}]", columnID, rowID);

    /// <summary>Comparer form: the instance it is called on plays no part.</summary>
    public readonly bool Equals(MapPosData x, MapPosData y) => x == y;

    /// <summary>Comparer form: the same value as <paramref name="_data"/>'s own hash.</summary>
    public readonly int GetHashCode(MapPosData _data) => _data.columnID & _data.rowID;
}

/// <summary>Display state of a map.</summary>
public enum MapState
{
    /// <summary>Shown; value 0, the default. The values are fixed: the gameplay module is compiled against them.</summary>
    DisPlay = 0,
    /// <summary>Value 1; what a sleeping map keeps is the gameplay module's choice.</summary>
    Sleep = 1,
    /// <summary>Value 2; what unloading releases is the gameplay module's choice.</summary>
    Unload = 2,
}
