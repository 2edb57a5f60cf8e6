namespace Zezirevu.Math;

/// <summary>Two axes of a 2D frame.</summary>
public struct LAxis2D
{
    /// <summary>First axis, used as given (not normalised).</summary>
    public LVector3 x;
    /// <summary>Second axis, used as given (not normalised).</summary>
    public LVector3 y;

    /// <summary>(right, up).</summary>
    public static readonly LAxis2D identity = new(LVector3.right, LVector3.up);

    /// <summary>Axes stored as given; nothing is normalised or checked.</summary>
    public LAxis2D(LVector3 x, LVector3 y)
    {
        this.x = x;
        this.y = y;
    }

    /// <summary>0 is x, 1 is y; any other index throws <see cref="IndexOutOfRangeException"/>.</summary>
    public LVector3 this[int index]
    {
        readonly get
        {
            switch (index)
            {
                case 0: return x;
                case 1: return y;
                default:
                    ThrowHelper.VectorIndex(index);
                    return default;
            }
        }

        set
        {
            switch (index)
            {
                case 0: x = value; break;
                case 1: y = value; break;
                default: ThrowHelper.VectorIndex(index); break;
            }
        }
    }
}

/// <summary>Three axes of a 3D frame.</summary>
public struct LAxis3D
{
    /// <summary>First axis, used as given (not normalised).</summary>
    public LVector3 x;
    /// <summary>Second axis, used as given (not normalised).</summary>
    public LVector3 y;
    /// <summary>Third axis, used as given (not normalised).</summary>
    public LVector3 z;

    /// <summary>(right, up, forward).</summary>
    public static readonly LAxis3D identity = new(LVector3.right, LVector3.up, LVector3.forward);

    /// <summary>Axes stored as given; nothing is normalised or checked for orthogonality.</summary>
    public LAxis3D(LVector3 x, LVector3 y, LVector3 z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    /// <summary>0 is x, 1 is y, 2 is z; any other index throws <see cref="IndexOutOfRangeException"/>.</summary>
    public LVector3 this[int index]
    {
        readonly get
        {
            switch (index)
            {
                case 0: return x;
                case 1: return y;
                case 2: return z;
                default:
                    ThrowHelper.VectorIndex(index);
                    return default;
            }
        }

        set
        {
            switch (index)
            {
                case 0: x = value; break;
                case 1: y = value; break;
                case 2: z = value; break;
                default: ThrowHelper.VectorIndex(index); break;
            }
        }
    }

    /// <summary>The vector's components along the three axes.</summary>
    public readonly LVector3 WorldToLocal(LVector3 vec) =>
        new(LVector3.Dot(x, vec), LVector3.Dot(y, vec), LVector3.Dot(z, vec));

    /// <summary>x * vec.x + y * vec.y + z * vec.z, each product cut to 32 bits per component.</summary>
    public readonly LVector3 LocalToWorld(LVector3 vec) => (x * vec.x) + (y * vec.y) + (z * vec.z);
}
