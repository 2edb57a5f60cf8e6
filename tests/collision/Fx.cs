using Zezirevu.Math;

namespace Zezirevu.Tests.Collision;

/// <summary>Short fixed-point literals for the tables: values in thousandths stay exact.</summary>
internal static class Fx
{
    public static LFloat F(double v) => new(true, (long)System.Math.Round(v * 1_000_000));

    public static LFloat Raw(long raw) => new(true, raw);

    public static LVector2 V(double x, double y) => new(F(x), F(y));

    public static LVector3 V3(double x, double y, double z) => new(F(x), F(y), F(z));

    /// <summary>True when the two values lie within <paramref name="tol"/> units of each other.</summary>
    public static bool Near(LFloat a, double b, double tol = 0.01) => System.Math.Abs(a._val - b * 1_000_000) <= tol * 1_000_000;
}
