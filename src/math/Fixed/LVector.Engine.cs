using System.Numerics;

namespace Zezirevu.Math;

// Conversions to and from the engine's float vectors. The implicit conversions to the 2D float
// vector take whole units and drop the fraction (unlike LMathExtension.ToVector2); view code that
// relies on this keeps it.
public partial struct LVector2
{
    public static implicit operator LVector2(Vector3 v) => new(LMathExtension.ToLFloat(v.X), LMathExtension.ToLFloat(v.Y));

    public static implicit operator Vector3(LVector2 v) => v.ToVector3();

    public static implicit operator Vector2(LVector2 v) => new(v._x / LFloat.Precision, v._y / LFloat.Precision);
}

public partial struct LVector3
{
    public static implicit operator LVector3(Vector3 v) => v.ToLVector3();

    public static implicit operator Vector3(LVector3 v) => v.ToVector3();

    public static implicit operator Vector2(LVector3 v) => new(v._x / LFloat.Precision, v._y / LFloat.Precision);

    public static bool operator ==(Vector3 lhs, LVector3 rhs) => lhs.ToLVector3() == rhs;

    public static bool operator !=(Vector3 lhs, LVector3 rhs) => lhs.ToLVector3() != rhs;

    public static LVector3 operator +(Vector3 lhs, LVector3 rhs) => lhs.ToLVector3() + rhs;

    public static LVector3 operator -(Vector3 lhs, LVector3 rhs) => lhs.ToLVector3() - rhs;
}
