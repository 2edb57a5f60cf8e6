namespace Zezirevu.Math;

/// <summary>
/// Division and remainder on raw 64-bit values that never trap: a zero divisor gives a quotient of
/// 0 and a remainder equal to the dividend, and <c>MinValue / -1</c> wraps to <c>MinValue</c>
/// (its remainder is 0). Every division truncates toward zero, as integer division does.
/// </summary>
internal static class RawMath
{
    public const long Precision = 1000000;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static long Div(long a, long b)
    {
        // One unsigned compare covers both trapping divisors: 0 and -1.
        if ((ulong)(b + 1) <= 1)
        {
            return b == 0 ? 0 : unchecked(-a);
        }

        return a / b;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static long Rem(long a, long b)
    {
        if ((ulong)(b + 1) <= 1)
        {
            return b == 0 ? a : 0;
        }

        return a % b;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static int Div(int a, int b)
    {
        if ((uint)(b + 1) <= 1)
        {
            return b == 0 ? 0 : unchecked(-a);
        }

        return a / b;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static int Rem(int a, int b)
    {
        if ((uint)(b + 1) <= 1)
        {
            return b == 0 ? a : 0;
        }

        return a % b;
    }

    /// <summary>Product of two raw values rescaled: the 64-bit product wraps first, then truncates.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static long Mul(long a, long b) => unchecked(a * b) / Precision;

    /// <summary>Low 32 bits, sign-extended: the cut that several vector operations apply per component.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static long Cut(long v) => unchecked((int)v);
}
