namespace Zezirevu.Math;

/// <summary>
/// A 3x3 fixed-point matrix: nine raw 64-bit entries stored column by column (m00, m10, m20,
/// m01, ...); mRC is row R, column C and its flat index is R + C * 3. Products sum the raw
/// products in 64 bits and divide once.
/// </summary>
public struct LMatrix33 : IEquatable<LMatrix33>
{
    /// <summary>Row 0, column 0 (raw).</summary>
    public long m00;
    /// <summary>Row 1, column 0 (raw).</summary>
    public long m10;
    /// <summary>Row 2, column 0 (raw).</summary>
    public long m20;
    /// <summary>Row 0, column 1 (raw).</summary>
    public long m01;
    /// <summary>Row 1, column 1 (raw).</summary>
    public long m11;
    /// <summary>Row 2, column 1 (raw).</summary>
    public long m21;
    /// <summary>Row 0, column 2 (raw).</summary>
    public long m02;
    /// <summary>Row 1, column 2 (raw).</summary>
    public long m12;
    /// <summary>Row 2, column 2 (raw).</summary>
    public long m22;

    /// <summary>All entries 0.</summary>
    public static readonly LMatrix33 zero = default;

    /// <summary>Ones (raw 1,000,000) on the diagonal.</summary>
    public static readonly LMatrix33 identity = new(
        new LVector3(true, LFloat.Precision, 0, 0),
        new LVector3(true, 0, LFloat.Precision, 0),
        new LVector3(true, 0, 0, LFloat.Precision));

    /// <summary>The three vectors become the columns, raw values copied.</summary>
    public LMatrix33(LVector3 column0, LVector3 column1, LVector3 column2)
    {
        m00 = column0._x;
        m10 = column0._y;
        m20 = column0._z;
        m01 = column1._x;
        m11 = column1._y;
        m21 = column1._z;
        m02 = column2._x;
        m12 = column2._y;
        m22 = column2._z;
    }

    /// <summary>Reads the flat index row + column * 3; a pair outside 0..2 that still lands in 0..8 is not rejected.</summary>
    public LFloat this[int row, int column]
    {
        readonly get => this[row + (column * 3)];
        set => this[row + (column * 3)] = value;
    }

    /// <summary>Flat column-major index 0..8; any other index throws <see cref="IndexOutOfRangeException"/>.</summary>
    public LFloat this[int index]
    {
        readonly get => new(true, index switch
        {
            0 => m00,
            1 => m10,
            2 => m20,
            3 => m01,
            4 => m11,
            5 => m21,
            6 => m02,
            7 => m12,
            8 => m22,
            _ => BadIndex(),
        });

        set
        {
            switch (index)
            {
                case 0: m00 = value._val; break;
                case 1: m10 = value._val; break;
                case 2: m20 = value._val; break;
                case 3: m01 = value._val; break;
                case 4: m11 = value._val; break;
                case 5: m21 = value._val; break;
                case 6: m02 = value._val; break;
                case 7: m12 = value._val; break;
                case 8: m22 = value._val; break;
                default: BadIndex(); break;
            }
        }
    }

    private static long BadIndex()
    {
        ThrowHelper.IndexOutOfRange("Invalid matrix index!");
        return 0;
    }

    /// <summary>Column 0..2 as a vector; any other index throws <see cref="IndexOutOfRangeException"/>.</summary>
    public readonly LVector3 GetColumn(int index)
    {
        switch (index)
        {
            case 0: return new LVector3(true, m00, m10, m20);
            case 1: return new LVector3(true, m01, m11, m21);
            case 2: return new LVector3(true, m02, m12, m22);
            default:
                ThrowHelper.IndexOutOfRange("Invalid column index!");
                return default;
        }
    }

    /// <summary>Row 0..2 as a vector; any other index throws <see cref="IndexOutOfRangeException"/>.</summary>
    public readonly LVector3 GetRow(int index)
    {
        switch (index)
        {
            case 0: return new LVector3(true, m00, m01, m02);
            case 1: return new LVector3(true, m10, m11, m12);
            case 2: return new LVector3(true, m20, m21, m22);
            default:
                ThrowHelper.IndexOutOfRange("Invalid row index!");
                return default;
        }
    }

    /// <summary>A bad index raises "Invalid matrix index!" before anything is written.</summary>
    public void SetColumn(int index, LVector3 column)
    {
        if ((uint)index > 2)
        {
            BadIndex();
        }

        this[index * 3] = column.x;
        this[(index * 3) + 1] = column.y;
        this[(index * 3) + 2] = column.z;
    }

    /// <summary>A bad index raises "Invalid matrix index!" before anything is written.</summary>
    public void SetRow(int index, LVector3 row)
    {
        if ((uint)index > 2)
        {
            BadIndex();
        }

        this[index] = row.x;
        this[index + 3] = row.y;
        this[index + 6] = row.z;
    }

    /// <summary>Each entry: three raw products summed in 64 bits (wrapping), divided by 1,000,000 once, truncated toward zero.</summary>
    public static LMatrix33 operator *(LMatrix33 lhs, LMatrix33 rhs)
    {
        LMatrix33 r;
        unchecked
        {
            r.m00 = ((lhs.m00 * rhs.m00) + (lhs.m01 * rhs.m10) + (lhs.m02 * rhs.m20)) / LFloat.Precision;
            r.m01 = ((lhs.m00 * rhs.m01) + (lhs.m01 * rhs.m11) + (lhs.m02 * rhs.m21)) / LFloat.Precision;
            r.m02 = ((lhs.m00 * rhs.m02) + (lhs.m01 * rhs.m12) + (lhs.m02 * rhs.m22)) / LFloat.Precision;
            r.m10 = ((lhs.m10 * rhs.m00) + (lhs.m11 * rhs.m10) + (lhs.m12 * rhs.m20)) / LFloat.Precision;
            r.m11 = ((lhs.m10 * rhs.m01) + (lhs.m11 * rhs.m11) + (lhs.m12 * rhs.m21)) / LFloat.Precision;
            r.m12 = ((lhs.m10 * rhs.m02) + (lhs.m11 * rhs.m12) + (lhs.m12 * rhs.m22)) / LFloat.Precision;
            r.m20 = ((lhs.m20 * rhs.m00) + (lhs.m21 * rhs.m10) + (lhs.m22 * rhs.m20)) / LFloat.Precision;
            r.m21 = ((lhs.m20 * rhs.m01) + (lhs.m21 * rhs.m11) + (lhs.m22 * rhs.m21)) / LFloat.Precision;
            r.m22 = ((lhs.m20 * rhs.m02) + (lhs.m21 * rhs.m12) + (lhs.m22 * rhs.m22)) / LFloat.Precision;
        }

        return r;
    }

    /// <summary>Each component: three raw products summed in 64 bits (wrapping), divided by 1,000,000 once, truncated toward zero.</summary>
    public static LVector3 operator *(LMatrix33 lhs, LVector3 v)
    {
        unchecked
        {
            return new LVector3(true,
                ((lhs.m00 * v._x) + (lhs.m01 * v._y) + (lhs.m02 * v._z)) / LFloat.Precision,
                ((lhs.m10 * v._x) + (lhs.m11 * v._y) + (lhs.m12 * v._z)) / LFloat.Precision,
                ((lhs.m20 * v._x) + (lhs.m21 * v._y) + (lhs.m22 * v._z)) / LFloat.Precision);
        }
    }

    /// <summary>Exact raw equality of all nine entries.</summary>
    public static bool operator ==(LMatrix33 lhs, LMatrix33 rhs) => lhs.Equals(rhs);

    /// <summary>True when any raw entry differs.</summary>
    public static bool operator !=(LMatrix33 lhs, LMatrix33 rhs) => !lhs.Equals(rhs);

    /// <summary>Exact raw equality of all nine entries.</summary>
    public readonly bool Equals(LMatrix33 other) =>
        GetColumn(0) == other.GetColumn(0) && GetColumn(1) == other.GetColumn(1) && GetColumn(2) == other.GetColumn(2);

    /// <inheritdoc />
    public override readonly bool Equals(object? other) => other is LMatrix33 m && Equals(m);

    /// <inheritdoc />
    public override readonly int GetHashCode() =>
        GetColumn(0).GetHashCode() ^ (GetColumn(1).GetHashCode() << 2) ^ (GetColumn(2).GetHashCode() >> 2);
}
