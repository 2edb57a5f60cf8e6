using Zezirevu.Math;

namespace Zezirevu;

/// <summary>
/// Hash contributions of single values for the state checksums that peers compare. Every value
/// hashes the same on every peer and in every process (no per-process seeded hashes). The
/// <c>idx</c> argument is accepted and not used; sums wrap around in 32 bits.
/// </summary>
public static class HashCodeExtension
{
    public static int GetHash(this byte val, int idx) => val;

    public static int GetHash(this sbyte val, int idx) => val;

    public static int GetHash(this short val, int idx) => val;

    public static int GetHash(this ushort val, int idx) => val;

    public static int GetHash(this int val, int idx) => val;

    public static int GetHash(this uint val, int idx) => unchecked((int)val);

    public static int GetHash(this long val, int idx) => unchecked((int)val);

    public static int GetHash(this ulong val, int idx) => unchecked((int)val);

    public static int GetHash(this bool val, int idx) => val ? 1 : 0;

    /// <summary>
    /// 32-bit FNV-1a over the UTF-16 code units, low byte first; 0 for null. .NET's own string
    /// hash is randomised per process and would differ between peers.
    /// </summary>
    public static int GetHash(this string? val, int idx)
    {
        if (val == null)
        {
            return 0;
        }

        unchecked
        {
            var hash = 2166136261u;
            foreach (var c in val)
            {
                hash = (hash ^ (byte)c) * 16777619u;
                hash = (hash ^ (byte)(c >> 8)) * 16777619u;
            }

            return (int)hash;
        }
    }

    public static int GetHash(this LFloat val, int idx) => PrimerLUT.GetPrimer(val._val);

    public static int GetHash(this LVector2 val, int idx) =>
        unchecked(PrimerLUT.GetPrimer(val._x) + (17 * PrimerLUT.GetPrimer(val._y)));

    public static int GetHash(this LVector3 val, int idx) =>
        unchecked(PrimerLUT.GetPrimer(val._x) + (31 * PrimerLUT.GetPrimer(val._y)) + (37 * PrimerLUT.GetPrimer(val._z)));
}
