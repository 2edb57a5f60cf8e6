using System.Runtime.CompilerServices;

namespace Zezirevu.Math;

public static partial class LMath
{
    /// <summary>Sign and offset of the arctangent in one of the eight octants.</summary>
    public struct LutAtan2Helper
    {
        /// <summary>+1 or -1: whether the table angle, less pi/4, is added to or taken from the offset.</summary>
        public long sign;
        /// <summary>Base angle of the octant in raw radians.</summary>
        public long offset;

        /// <summary>Stores both values as given.</summary>
        public LutAtan2Helper(long sign, long offset)
        {
            this.sign = sign;
            this.offset = offset;
        }
    }

    /// <summary>By octant index 4*(x &lt; 0) + 2*(y &lt; 0) + (|y| &gt; |x|).</summary>
    public static readonly LutAtan2Helper[] idx2LutInfo =
    [
        new(-1, LPIQuad),
        new(1, LPIQuad),
        new(1, -LPIQuad),
        new(-1, -LPIQuad),
        new(1, LPIQuad * 3),
        new(-1, LPIQuad * 3),
        new(-1, -LPIQuad * 3),
        new(1, -LPIQuad * 3),
    ];

    /// <summary>
    /// Table index of an angle. The two truncations make exact quarter turns land one step early
    /// (Sin(PIHalf) reads entry 1799); peers depend on that.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int _GetIdx(LFloat radians)
    {
        long r = radians._val % LPI2;
        if (r < 0)
        {
            r += LPI2;
        }

        long t = r * LFloat.Precision / LPI2;
        int idx = (int)(t * LUTSin.COUNT / LFloat.Precision);
        return Clamp(idx, 0, LUTSin.COUNT);
    }

    /// <summary>Table sine in raw millionths: the angle (radians, any sign) is reduced modulo 2pi and truncated to a 0.05 degree step, no interpolation.</summary>
    public static LFloat Sin(LFloat radians) => Raw(LUTSin.table[_GetIdx(radians)]);

    /// <summary>Table cosine in raw millionths: the angle (radians, any sign) is reduced modulo 2pi and truncated to a 0.05 degree step, no interpolation.</summary>
    public static LFloat Cos(LFloat radians) => Raw(LUTCos.table[_GetIdx(radians)]);

    /// <summary>Sine and cosine at one index computed once.</summary>
    public static void SinCos(out LFloat s, out LFloat c, LFloat radians)
    {
        int idx = _GetIdx(radians);
        s = Raw(LUTSin.table[idx]);
        c = Raw(LUTCos.table[idx]);
    }

    /// <summary>Table arcsine; the index is truncated toward zero and clamped to the table.</summary>
    public static LFloat Asin(LFloat val) => Raw(LUTAsin.table[InverseIdx(val)]);

    /// <summary>Table arccosine; the index is truncated toward zero and clamped to the table.</summary>
    public static LFloat Acos(LFloat val) => Raw(LUTAcos.table[InverseIdx(val)]);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int InverseIdx(LFloat val)
    {
        int idx = unchecked(LUTAsin.HALF_COUNT + (int)(unchecked(LUTAsin.HALF_COUNT * val._val) / LFloat.Precision));
        return Clamp(idx, 0, LUTAsin.COUNT);
    }

    /// <summary>Angle of (x, y) in raw radians, in (-pi, pi]; (0, 0) gives 0.</summary>
    public static LFloat Atan2(LFloat y, LFloat x) => Raw(_Atan2(y._val, x._val));

    /// <summary>The arctangent of raw values taken directly.</summary>
    public static LFloat Atan2(long y, long x) => Raw(_Atan2(y, x));

    /// <summary>
    /// Angle of (x, y) in (-pi, pi] as a raw value. Exact for |x|, |y| up to 9,223,372,036,854 raw;
    /// beyond that the scaled ratio wraps and the table index is clamped (a wrong but defined angle).
    /// </summary>
    public static long _Atan2(long y, long x)
    {
        if (y == 0)
        {
            return x < 0 ? LPI : 0;
        }

        if (x == 0)
        {
            return y > 0 ? LPIHalf : -LPIHalf;
        }

        long ax = Abs(x);
        long ay = Abs(y);
        int b = (x < 0 ? 4 : 0) + (y < 0 ? 2 : 0);
        long ratio;
        if (ay > ax)
        {
            ratio = RawMath.Div(unchecked(ay * LFloat.Precision), ax);
            b++;
        }
        else
        {
            ratio = RawMath.Div(unchecked(ax * LFloat.Precision), ay);
        }

        LutAtan2Helper info = idx2LutInfo[b];
        if (ax == ay)
        {
            return info.offset;
        }

        return unchecked(info.offset + (info.sign * (_LutATan(Raw(ratio))._val - LPIQuad)));
    }

    /// <summary>Arctangent of a ratio of at least one; above 999.999999 it is pi/2.</summary>
    public static LFloat _LutATan(LFloat ydx)
    {
        long raw = ydx._val;
        if (raw > 999999999)
        {
            return Raw(LPIHalf);
        }

        // Out-of-domain ratios (below one, possible only after a wrapped dividend) clamp to the
        // first sub-table instead of indexing before the table.
        long k = raw / LFloat.Precision;
        if (k < 1)
        {
            k = 1;
            raw = LFloat.Precision;
        }

        long frac = raw - (k * LFloat.Precision);
        long s = LUTAtan2._startIdx[k - 1];
        long n = LUTAtan2._arySize[k - 1];
        return Raw(LUTAtan2._tblTbl[s + (n * frac / LFloat.Precision)]);
    }
}
