using Zezirevu.Math;

namespace Zezirevu;

/// <summary>
/// Hash contributions of single values for the state checksums that peers compare. Every value
/// hashes the same on every peer and in every process (no per-process seeded hashes). The
/// <c>idx</c> argument is accepted and not used; sums wrap around in 32 bits.
/// </summary>
public static class HashCodeExtension
{
    /// <summary>The value itself, zero-extended.</summary>
    public static int GetHash(this byte val, int idx) => val;

    /// <summary>The value itself, sign-extended.</summary>
    public static int GetHash(this sbyte val, int idx) => val;

    /// <summary>The value itself, sign-extended.</summary>
    public static int GetHash(this short val, int idx) => val;

    /// <summary>The value itself, zero-extended.</summary>
    public static int GetHash(this ushort val, int idx) => val;

    /// <summary>The value itself.</summary>
    public static int GetHash(this int val, int idx) => val;

    /// <summary>The same 32 bits, reinterpreted as signed.</summary>
    public static int GetHash(this uint val, int idx) => unchecked((int)val);

    /// <summary>The low 32 bits; values differing only above them hash alike.</summary>
    public static int GetHash(this long val, int idx) => unchecked((int)val);

    /// <summary>The low 32 bits; values differing only above them hash alike.</summary>
    public static int GetHash(this ulong val, int idx) => unchecked((int)val);

    /// <summary>1 for true, 0 for false.</summary>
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

    /// <summary>A prime from the shared table picked by the raw value's low 32 bits; only 1,229 distinct results.</summary>
    public static int GetHash(this LFloat val, int idx) => PrimerLUT.GetPrimer(val._val);

    /// <summary>x's prime + 17 * y's prime, each picked by the component's low 32 raw bits; the sum wraps.</summary>
    public static int GetHash(this LVector2 val, int idx) =>
        unchecked(PrimerLUT.GetPrimer(val._x) + (17 * PrimerLUT.GetPrimer(val._y)));

    /// <summary>x's prime + 31 * y's prime + 37 * z's prime, each picked by the component's low 32 raw bits; the sum wraps.</summary>
    public static int GetHash(this LVector3 val, int idx) =>
        unchecked(PrimerLUT.GetPrimer(val._x) + (31 * PrimerLUT.GetPrimer(val._y)) + (37 * PrimerLUT.GetPrimer(val._z)));
}
