namespace Tallum.Internal;

/// <summary>Packs numeric values to bytes and back by a format string: a byte-order prefix, then one type character per field with optional decimal repeat counts.</summary>
public interface IPacker
{
    /// <summary>The total width in bytes of <paramref name="format"/> after its repeat counts are expanded.</summary>
    int CalcSize(string format);

    /// <summary>The items from index <paramref name="offset"/> on, packed by <paramref name="format"/>, as a new array.</summary>
    byte[] Pack(string format, int offset, object[] items);

    /// <summary>The values read from <paramref name="bytes"/> from byte <paramref name="offset"/> on, by <paramref name="format"/>.</summary>
    object[] Unpack(string format, int offset, byte[] bytes);
}
