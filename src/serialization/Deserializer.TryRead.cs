using System.Diagnostics.CodeAnalysis;

namespace Zezirevu.Serialization;

// The TryRead forms never throw: each checks the logical end (and the array's end) first, and a
// single-value form that fails leaves the position where it was with a zero, false or null value.
public partial class Deserializer
{
    /// <summary>False, 0 and the position unchanged when the byte would pass the logical end.</summary>
    public bool TryReadByte(out byte result)
    {
        if (!Has(1))
        {
            result = default;
            return false;
        }

        result = ReadByte();
        return true;
    }

    /// <summary>False, 0 and the position unchanged when the byte would pass the logical end.</summary>
    public bool TryReadSByte(out sbyte result)
    {
        if (!Has(1))
        {
            result = default;
            return false;
        }

        result = ReadSByte();
        return true;
    }

    /// <summary>Any nonzero byte is true; returns false (result false) with the position unchanged when the byte would pass the logical end.</summary>
    public bool TryReadBool(out bool result)
    {
        if (!Has(1))
        {
            result = default;
            return false;
        }

        result = ReadBoolean();
        return true;
    }

    /// <summary>A little-endian UTF-16 code unit; false, '\0' and the position unchanged when it would pass the logical end.</summary>
    public bool TryReadChar(out char result)
    {
        if (!Has(2))
        {
            result = default;
            return false;
        }

        result = ReadChar();
        return true;
    }

    /// <summary>Little-endian; false, 0 and the position unchanged when the 2 bytes would pass the logical end.</summary>
    public bool TryReadShort(out short result)
    {
        if (!Has(2))
        {
            result = default;
            return false;
        }

        result = ReadInt16();
        return true;
    }

    /// <summary>Little-endian; false, 0 and the position unchanged when the 2 bytes would pass the logical end.</summary>
    public bool TryReadUShort(out ushort result)
    {
        if (!Has(2))
        {
            result = default;
            return false;
        }

        result = ReadUInt16();
        return true;
    }

    /// <summary>Little-endian; false, 0 and the position unchanged when the 4 bytes would pass the logical end.</summary>
    public bool TryReadInt(out int result)
    {
        if (!Has(4))
        {
            result = default;
            return false;
        }

        result = ReadInt32();
        return true;
    }

    /// <summary>Little-endian; false, 0 and the position unchanged when the 4 bytes would pass the logical end.</summary>
    public bool TryReadUInt(out uint result)
    {
        if (!Has(4))
        {
            result = default;
            return false;
        }

        result = ReadUInt32();
        return true;
    }

    /// <summary>IEEE 754 single bits; false, 0 and the position unchanged when the 4 bytes would pass the logical end.</summary>
    public bool TryReadFloat(out float result)
    {
        if (!Has(4))
        {
            result = default;
            return false;
        }

        result = ReadSingle();
        return true;
    }

    /// <summary>Little-endian; false, 0 and the position unchanged when the 8 bytes would pass the logical end.</summary>
    public bool TryReadLong(out long result)
    {
        if (!Has(8))
        {
            result = default;
            return false;
        }

        result = ReadInt64();
        return true;
    }

    /// <summary>Little-endian; false, 0 and the position unchanged when the 8 bytes would pass the logical end.</summary>
    public bool TryReadULong(out ulong result)
    {
        if (!Has(8))
        {
            result = default;
            return false;
        }

        result = ReadUInt64();
        return true;
    }

    /// <summary>IEEE 754 double bits; false, 0 and the position unchanged when the 8 bytes would pass the logical end.</summary>
    public bool TryReadDouble(out double result)
    {
        if (!Has(8))
        {
            result = default;
            return false;
        }

        result = ReadDouble();
        return true;
    }

    /// <summary>Text, when its count and all its bytes lie before the logical end; otherwise false, null and the position unchanged.</summary>
    public bool TryReadString([NotNullWhen(true)] out string? result)
    {
        if (!TrySizeText(out _))
        {
            result = null;
            return false;
        }

        result = ReadString();
        return true;
    }

    /// <summary>
    /// Text array: the 16-bit count, then each element as <see cref="TryReadString"/>. The first
    /// failure gives null and false, with the position after the elements already read.
    /// </summary>
    public bool TryReadStringArray([NotNullWhen(true)] out string[]? result)
    {
        result = null;
        if (!TryReadUShort(out ushort count))
        {
            return false;
        }

        if (count == 0)
        {
            result = [];
            return true;
        }

        if (4L * count > AvailableBytes)
        {
            // Cannot all fit: step over the texts that do, as an element-by-element read would,
            // without allocating for a count the input cannot hold.
            for (int i = 0; i < count && TrySizeText(out int size); i++)
            {
                _position += size;
            }

            return false;
        }

        string[] texts = new string[count];
        for (int i = 0; i < texts.Length; i++)
        {
            if (!TryReadString(out string? text))
            {
                return false;
            }

            texts[i] = text;
        }

        result = texts;
        return true;
    }

    /// <summary>True when a whole text (count and bytes) lies before the logical end; <paramref name="size"/> is its length in bytes.</summary>
    private bool TrySizeText(out int size)
    {
        size = 0;
        if (!Has(4))
        {
            return false;
        }

        int count = PeekInt();
        long total = 4L + System.Math.Max(count, 0);
        if (!Has(total))
        {
            return false;
        }

        size = (int)total;
        return true;
    }
}
