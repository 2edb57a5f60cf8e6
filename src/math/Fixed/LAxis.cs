namespace Zezirevu.Math;

/// <summary>Two axes of a 2D frame.</summary>
public struct LAxis2D
{
    public LVector3 x;
    public LVector3 y;

    public static readonly LAxis2D identity = new(LVector3.right, LVector3.up);

    public LAxis2D(LVector3 x, LVector3 y)
    {
        this.x = x;
        this.y = y;
    }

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
    public LVector3 x;
    public LVector3 y;
    public LVector3 z;

    public static readonly LAxis3D identity = new(LVector3.right, LVector3.up, LVector3.forward);

    public LAxis3D(LVector3 x, LVector3 y, LVector3 z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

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
