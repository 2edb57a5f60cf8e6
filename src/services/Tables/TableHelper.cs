using System.Runtime.CompilerServices;

namespace Zezirevu.Tables;

/// <summary>
/// Packs the parts of a row key into the 64-bit key of the table index. The layouts are those
/// of the table generator and must not change: one part is the whole key, two are 32 bits each,
/// three are 32 + 16 + 16 bits and four 16 bits each (lowest part first).
/// </summary>
public static class TableHelper
{
    /// <exception cref="OverflowException"><paramref name="key1"/> is negative.</exception>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ulong GetKey(int key1) => checked((ulong)key1);

    /// <summary>key1 in the low 32 bits, key2 in the high 32 bits, each as its two's-complement pattern; never throws.</summary>
    public static ulong GetKey(int key1, int key2) => (uint)key1 | ((ulong)(uint)key2 << 32);

    /// <exception cref="OverflowException"><paramref name="key2"/> or <paramref name="key3"/> lies outside -32768 to 32767.</exception>
    public static ulong GetKey(int key1, int key2, int key3) =>
        (uint)key1 | ((ulong)Short(key2) << 32) | ((ulong)Short(key3) << 48);

    /// <exception cref="OverflowException">A part lies outside -32768 to 32767.</exception>
    public static ulong GetKey(int key1, int key2, int key3, int key4) =>
        Short(key1) | ((ulong)Short(key2) << 16) | ((ulong)Short(key3) << 32) | ((ulong)Short(key4) << 48);

    /// <summary>The hook for localised table texts; answers "" until texts are localised.</summary>
    public static string GetLanguageValue(string contentCN, string tableName)
    {
        _ = contentCN;
        _ = tableName;
        return "";
    }

    // The part's 16-bit two's-complement pattern.
    private static ushort Short(int part) => unchecked((ushort)checked((short)part));
}
