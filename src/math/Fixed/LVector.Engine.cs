using System.Numerics;

namespace Zezirevu.Math;

// Conversions to and from the engine's float vectors. The implicit conversions to the 2D float
// vector take whole units and drop the fraction (unlike LMathExtension.ToVector2); view code that
// relies on this keeps it.
public partial struct LVector2
{
    /// <summary>Takes X and Y by the float rule; Z is dropped. A value crossing from the view must be the same float on every peer to give the same result.</summary>
    public static implicit operator LVector2(Vector3 v) => new(LMathExtension.ToLFloat(v.X), LMathExtension.ToLFloat(v.Y));

    /// <summary>(x, y, 0) with the fraction kept.</summary>
    public static implicit operator Vector3(LVector2 v) => v.ToVector3();

    /// <summary>Whole units truncated toward zero; the fraction is dropped.</summary>
    public static implicit operator Vector2(LVector2 v) => new(v._x / LFloat.Precision, v._y / LFloat.Precision);
}

public partial struct LVector3
{
    /// <summary>Each component by the float rule (product rounded to single precision, truncated). A value crossing from the view must be the same float on every peer to give the same result.</summary>
    public static implicit operator LVector3(Vector3 v) => v.ToLVector3();

    /// <summary>Each raw value times <see cref="LFloat.PrecisionFactor"/> in single precision.</summary>
    public static implicit operator Vector3(LVector3 v) => v.ToVector3();

    /// <summary>x and y in whole units truncated toward zero; the fraction and z are dropped.</summary>
    public static implicit operator Vector2(LVector3 v) => new(v._x / LFloat.Precision, v._y / LFloat.Precision);

    /// <summary>Equal when the float vector, converted by the float rule, matches every raw component.</summary>
    public static bool operator ==(Vector3 lhs, LVector3 rhs) => lhs.ToLVector3() == rhs;

    /// <summary>True when the converted float vector differs in any raw component.</summary>
    public static bool operator !=(Vector3 lhs, LVector3 rhs) => lhs.ToLVector3() != rhs;

    /// <summary>The float vector converted by the float rule, then added per component with wrapping.</summary>
    public static LVector3 operator +(Vector3 lhs, LVector3 rhs) => lhs.ToLVector3() + rhs;

    /// <summary>The float vector converted by the float rule, then subtracted per component with wrapping.</summary>
    public static LVector3 operator -(Vector3 lhs, LVector3 rhs) => lhs.ToLVector3() - rhs;
}
