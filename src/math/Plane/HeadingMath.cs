using Zezirevu.Math;

namespace Zezirevu.Collision2D;

/// <summary>
/// Headings on the collision plane in degrees, measured clockwise from +y (0 faces +y, 90 faces
/// +x). Kept here so that both the math bridge and the 2D transform share one definition.
/// </summary>
public static class HeadingMath
{
    private const long FullTurnRaw = 360 * LFloat.Precision;

    /// <summary>
    /// The heading of a direction: 90 - atan2(y, x) in degrees, reduced by <see cref="AbsDeg"/>.
    /// A direction toward -x gives about -90 (not 270); toward -y about 180.
    /// </summary>
    public static LFloat ToDeg(LVector2 value)
    {
        LFloat t = LMath.Atan2(value.y, value.x);
        LFloat d = t * LMath.Rad2Deg;
        return AbsDeg(90 - d);
    }

    /// <summary>The remainder of 360 with the sign of deg: strictly between -360 and 360.</summary>
    public static LFloat AbsDeg(LFloat deg) => new(true, deg._val % FullTurnRaw);
}
