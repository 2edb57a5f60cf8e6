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
    public int columnID;
    public int rowID;

    public MapPosData(int _columnID, int _rowID)
    {
        columnID = _columnID;
        rowID = _rowID;
    }

    public int ColumnID
    {
        readonly get => columnID;
        set => columnID = value;
    }

    public int RowID
    {
        readonly get => rowID;
        set => rowID = value;
    }

    public static bool operator ==(MapPosData a, MapPosData b) => a.columnID == b.columnID && a.rowID == b.rowID;

    public static bool operator !=(MapPosData a, MapPosData b) => !(a == b);

    public readonly bool Equals(MapPosData _data) => this == _data;

    /// <summary>False for a null or any other type.</summary>
    public override readonly bool Equals(object? obj) => obj is MapPosData other && this == other;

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
    DisPlay = 0,
    Sleep = 1,
    Unload = 2,
}
