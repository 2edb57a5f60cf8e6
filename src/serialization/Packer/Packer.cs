using System.Buffers;
using System.Collections;
using System.Globalization;
using System.Text;
using Tallum.Internal;

namespace Tallum;

/// <summary>
/// Format-string packer of numeric values. The format's first character picks the byte order:
/// '&lt;' little-endian, '&gt;' and '!' big-endian, '=' the host's; '@' (native layout) and a
/// missing prefix are refused. Each further character is one field, optionally preceded by a
/// decimal repeat count: '?' bool, 'B'/'b' 8-bit, 'h'/'H' 16-bit, 'i'/'I'/'l'/'L' 32-bit,
/// 'q'/'Q' 64-bit (lower case signed), 'f' single, 'd' double, 'x' a pad byte (unpack only).
/// Holds no mutable state: any thread may use one packer.
/// </summary>
public class Packer : IPacker
{
    // Repeat counts come from the caller's format; without a bound "<999999999q" would try to
    // build a format of a billion fields before anything could fail.
    internal const int MaxExpandedFields = 1 << 24;

    private readonly char[] endiannessPrefixes;

    /// <summary>A packer is stateless after construction; one instance may be shared by every thread.</summary>
    public Packer()
    {
        endiannessPrefixes = ['<', '>', '@', '=', '!'];
    }

    /// <inheritdoc/>
    public int CalcSize(string format)
    {
        if (string.IsNullOrWhiteSpace(format))
        {
            throw BlankFormat();
        }

        ThrowIfNativeMode(format);
        string expanded = ExpandFormat(format, 0);
        long size = 0;
        for (int i = 1; i < expanded.Length; i++)
        {
            int width = WidthOf(expanded[i]);
            if (width == 0)
            {
                throw InvalidCharacterAt(expanded[i], i - 1);
            }

            size += width;
        }

        return checked((int)size);
    }

    /// <inheritdoc/>
    public byte[] Pack(string format, int offset, object[] items)
    {
        ArgumentNullException.ThrowIfNull(items);
        if (string.IsNullOrWhiteSpace(format))
        {
            throw new ArgumentNullException(nameof(format));
        }

        ArgumentOutOfRangeException.ThrowIfNegative(offset);
        string expanded = ExpandFormat(format, items.Length);
        IList values = FirstSequenceIn(items) ?? items;
        ThrowIfNativeMode(expanded);
        int fields = expanded.Length - 1;
        if (fields < items.Length)
        {
            throw new ArgumentException(string.Format(CultureInfo.InvariantCulture,
                "The number of {0} ({1}) provided does not match the total length ({2}) of the ${3} string.",
                "items", items.Length, fields, "format"));
        }

        bool bigEndian = AreWeInBigEndianMode(expanded);
        var output = new ArrayBufferWriter<byte>();
        for (int i = 0; offset + i < values.Count && i < fields; i++)
        {
            object? value = values[offset + i];
            if (value is null)
            {
                throw new ArgumentNullException(string.Format(CultureInfo.InvariantCulture, "{0}, at {1}", "format", offset + i));
            }

            WriteField(output, expanded[i + 1], value, bigEndian);
        }

        return output.WrittenSpan.ToArray();
    }

    /// <inheritdoc/>
    public object[] Unpack(string format, int offset, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (string.IsNullOrWhiteSpace(format))
        {
            throw new ArgumentNullException(nameof(format));
        }

        ArgumentOutOfRangeException.ThrowIfNegative(offset);
        string expanded = ExpandForUnpack(format, bytes.Length, out int size);
        if (size < bytes.Length)
        {
            throw new ArgumentException(string.Format(CultureInfo.InvariantCulture,
                "The number of {0} provided ({1}) does not match the total length ({2}) of the {3} string.",
                "bytes", bytes.Length, size, "format"));
        }

        ThrowIfNativeMode(expanded);
        bool bigEndian = AreWeInBigEndianMode(expanded);
        var values = new List<object>();
        Span<byte> field = stackalloc byte[8];
        for (int i = 1; i < expanded.Length && offset < bytes.Length; i++)
        {
            char c = expanded[i];
            int width = WidthOf(c);
            if (c is 'c' or 'e')
            {
                throw InvalidCharacter(c);
            }

            // Bytes missing at the end of the array read as zeros at the end of the field, before any swap.
            Span<byte> slice = field[..width];
            slice.Clear();
            bytes.AsSpan(offset, System.Math.Min(width, bytes.Length - offset)).CopyTo(slice);
            offset += width;
            if (c != 'x')
            {
                values.Add(ReadField(c, slice, bigEndian));
            }
        }

        return [.. values];
    }

    /// <summary>
    /// The items from index <paramref name="offset"/> on, packed little-endian, with the type
    /// characters that describe them (no prefix); '&lt;' + that format unpacks the same values.
    /// </summary>
    public static (byte[] Bytes, string Format) AutoPack(int offset, object[] items)
    {
        ArgumentNullException.ThrowIfNull(items);
        ArgumentOutOfRangeException.ThrowIfNegative(offset);
        var bytes = new ArrayBufferWriter<byte>();
        var format = new StringBuilder();
        for (int i = offset; i < items.Length; i++)
        {
            object item = items[i] ?? throw new ArgumentNullException(
                string.Format(CultureInfo.InvariantCulture, "{0}, at {1}", nameof(items), i));
            bytes.Write(TypeAgnosticGetBytes(item, false));
            format.Append(GetFormatSpecifierFor(item));
        }

        return (bytes.WrittenSpan.ToArray(), format.ToString());
    }

    /// <summary>Passes when the format starts with '&lt;', '&gt;', '=' or '!'; otherwise the native-mode failure.</summary>
    internal static void ThrowIfNativeMode(string format)
    {
        if (format.Length == 0 || format[0] is not ('<' or '>' or '=' or '!'))
        {
            throw NativeMode();
        }
    }

    /// <summary>True for '&gt;' and '!', false for '&lt;', the host's order otherwise.</summary>
    internal static bool AreWeInBigEndianMode(string format) => format[0] switch
    {
        '>' or '!' => true,
        '<' => false,
        _ => !BitConverter.IsLittleEndian,
    };

    /// <summary>
    /// The format with every repeat count applied (<c>&lt;2i3h</c> becomes <c>&lt;iihhh</c>). A
    /// digit-free prefix and single type character repeat <paramref name="numberOfElementsInStruct"/>
    /// times when that is positive. Refuses a trailing count and repeat counts that expand past
    /// <see cref="MaxExpandedFields"/> fields.
    /// </summary>
    internal static string ExpandFormat(string format, int numberOfElementsInStruct)
    {
        bool hasDigit = format.AsSpan().IndexOfAnyInRange('0', '9') >= 0;
        if (numberOfElementsInStruct <= 0 && !hasDigit)
        {
            return format;
        }

        if (char.IsAsciiDigit(format[^1]))
        {
            throw TrailingCount();
        }

        if (!hasDigit)
        {
            // This count is the caller's own items or bytes, so it needs no cap of its own.
            if (format.Length == 2 && numberOfElementsInStruct > 0)
            {
                return string.Create(numberOfElementsInStruct + 1, format, static (span, f) =>
                {
                    span[0] = f[0];
                    span[1..].Fill(f[1]);
                });
            }

            return format;
        }

        // Sum the expansion first, so a huge count fails before anything is built.
        var expanded = new StringBuilder((int)ExpandedLength(format));
        foreach ((char c, long count) in Runs(format))
        {
            expanded.Append(c, (int)count);
        }

        return expanded.ToString();
    }

    /// <summary>
    /// <see cref="ExpandFormat"/> of <paramref name="format"/> for <paramref name="byteCount"/>
    /// bytes, cut after the prefix and the first <paramref name="byteCount"/> fields, with
    /// <paramref name="size"/> the <see cref="CalcSize"/> of the whole expansion. Unpacking reads
    /// at most one field per byte (every field is at least a byte wide), so the fields beyond are
    /// only checked and measured, as <see cref="CalcSize"/> does, with the same failures in the
    /// same order: a short format with a large repeat count costs what its bytes need.
    /// </summary>
    private string ExpandForUnpack(string format, int byteCount, out int size)
    {
        if (format.AsSpan().IndexOfAnyInRange('0', '9') < 0)
        {
            // Without repeat counts the expansion is the format or one field per byte.
            string plain = ExpandFormat(format, byteCount);
            size = CalcSize(plain);
            return plain;
        }

        if (char.IsAsciiDigit(format[^1]))
        {
            throw TrailingCount();
        }

        long total = ExpandedLength(format);

        // CalcSize's checks in its order: a blank expansion, native mode, then each field's character.
        char? first = null;
        bool blank = true;
        foreach ((char c, long _) in Runs(format))
        {
            first ??= c;
            blank &= char.IsWhiteSpace(c);
        }

        if (blank)
        {
            throw BlankFormat();
        }

        if (first is not ('<' or '>' or '=' or '!'))
        {
            throw NativeMode();
        }

        int headLength = (int)System.Math.Min(total, (long)byteCount + 1);
        var head = new StringBuilder(headLength);
        long at = 0;
        long sum = 0;
        foreach ((char c, long count) in Runs(format))
        {
            // The run covers the expansion's places [at, at + count); place 0 is the prefix.
            long fields = at == 0 ? count - 1 : count;
            if (fields > 0)
            {
                int width = WidthOf(c);
                if (width == 0)
                {
                    throw InvalidCharacterAt(c, System.Math.Max(at, 1) - 1);
                }

                sum += width * fields;
            }

            head.Append(c, (int)System.Math.Min(count, headLength - head.Length));
            at += count;
        }

        size = checked((int)sum);
        return head.ToString();
    }

    // The character runs of a format with repeat counts: each type character with its count
    // (1 without one), runs of count 0 left out. The counts are not bounded here: callers measure
    // the format with ExpandedLength first.
    private static IEnumerable<(char C, long Count)> Runs(string format)
    {
        long count = -1;
        foreach (char c in format)
        {
            if (char.IsAsciiDigit(c))
            {
                count = (System.Math.Max(count, 0) * 10) + (c - '0');
                continue;
            }

            if (count != 0)
            {
                yield return (c, count < 0 ? 1 : count);
            }

            count = -1;
        }
    }

    // The length of a format's expansion; refuses one past MaxExpandedFields.
    private static long ExpandedLength(string format)
    {
        long total = 0;
        long count = -1;
        foreach (char c in format)
        {
            if (char.IsAsciiDigit(c))
            {
                count = (System.Math.Max(count, 0) * 10) + (c - '0');
                CheckExpandedLength(count);
                continue;
            }

            total += count < 0 ? 1 : count;
            CheckExpandedLength(total);
            count = -1;
        }

        return total;
    }

    /// <summary>The value's bytes in the requested order: bool 1 byte (1 or 0), then its own width for every integer and float kind.</summary>
    internal static byte[] TypeAgnosticGetBytes(object boxedValue, bool isBigEndian)
    {
        ArgumentNullException.ThrowIfNull(boxedValue);
        byte[] bytes = boxedValue switch
        {
            bool v => [v ? (byte)1 : (byte)0],
            byte v => [v],
            sbyte v => [(byte)v],
            short v => BitConverter.GetBytes(v),
            ushort v => BitConverter.GetBytes(v),
            int v => BitConverter.GetBytes(v),
            uint v => BitConverter.GetBytes(v),
            long v => BitConverter.GetBytes(v),
            ulong v => BitConverter.GetBytes(v),
            float v => BitConverter.GetBytes(v),
            double v => BitConverter.GetBytes(v),
            _ => throw new ArgumentException(string.Format(CultureInfo.InvariantCulture,
                "Unsupported object type found: {0}. We can pack only numerical value types.", boxedValue.GetType())),
        };
        if (isBigEndian == BitConverter.IsLittleEndian)
        {
            Array.Reverse(bytes);
        }

        return bytes;
    }

    /// <summary>The type character that describes the value's kind.</summary>
    internal static string GetFormatSpecifierFor(object obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return obj switch
        {
            bool => "?",
            double => "d",
            float => "f",
            int => "i",
            uint => "I",
            long => "q",
            ulong => "Q",
            short => "h",
            ushort => "H",
            byte => "B",
            sbyte => "b",
            _ => throw new ArgumentException(string.Format(CultureInfo.InvariantCulture,
                "Unsupported object type found: {0}", obj.GetType())),
        };
    }

    private static void CheckExpandedLength(long fields)
    {
        if (fields > MaxExpandedFields)
        {
            throw new ArgumentException(string.Format(CultureInfo.InvariantCulture,
                "The repeat counts expand the format past {0} fields.", MaxExpandedFields), "format");
        }
    }

    private static IList? FirstSequenceIn(object[] items)
    {
        foreach (object item in items)
        {
            if (item is IList list)
            {
                return list;
            }
        }

        return null;
    }

    private static int WidthOf(char c) => c switch
    {
        '?' or 'B' or 'b' or 'x' or 'c' => 1,
        'h' or 'H' or 'e' => 2,
        'i' or 'I' or 'l' or 'L' or 'f' => 4,
        'q' or 'Q' or 'd' => 8,
        _ => 0,
    };

    private static ArgumentNullException BlankFormat() => new("format cannot be null or empty.");

    private static InvalidOperationException TrailingCount() => new("Repeat count given without format specifier");

    private static InvalidOperationException NativeMode() => new("Use Native* methods for native (un)packing of structs");

    // An invalid character of CalcSize, at its place in the expanded format after the prefix.
    private static ArgumentException InvalidCharacterAt(char c, long position) =>
        new(string.Format(CultureInfo.InvariantCulture, "Invalid character found in {0} string : {1} at position {2}.", "format", c, position));

    private static InvalidOperationException InvalidCharacter(char c) =>
        new(string.Format(CultureInfo.InvariantCulture, "Invalid character '{0}' found in arg {1}.", c, "format"));

    private static void WriteField(ArrayBufferWriter<byte> output, char c, object value, bool bigEndian)
    {
        IFormatProvider inv = CultureInfo.InvariantCulture;
        ulong bits = c switch
        {
            '?' or 'B' => Convert.ToByte(value, inv),
            'b' => unchecked((byte)Convert.ToSByte(value, inv)),
            'h' => unchecked((ushort)Convert.ToInt16(value, inv)),
            'H' => Convert.ToUInt16(value, inv),
            'i' or 'l' => unchecked((uint)Convert.ToInt32(value, inv)),
            'I' or 'L' => Convert.ToUInt32(value, inv),
            'q' => unchecked((ulong)Convert.ToInt64(value, inv)),
            'Q' => Convert.ToUInt64(value, inv),
            'f' => unchecked((uint)BitConverter.SingleToInt32Bits(Convert.ToSingle(value, inv))),
            'd' => unchecked((ulong)BitConverter.DoubleToInt64Bits(Convert.ToDouble(value, inv))),
            _ => throw InvalidCharacter(c),
        };
        int width = WidthOf(c);
        Span<byte> field = output.GetSpan(width)[..width];
        for (int k = 0; k < width; k++)
        {
            field[k] = (byte)(bits >> (8 * k));
        }

        if (bigEndian)
        {
            field.Reverse();
        }

        output.Advance(width);
    }

    private static object ReadField(char c, Span<byte> field, bool bigEndian)
    {
        if (bigEndian)
        {
            field.Reverse();
        }

        ulong bits = 0;
        for (int k = 0; k < field.Length; k++)
        {
            bits |= (ulong)field[k] << (8 * k);
        }

        return c switch
        {
            '?' => bits != 0,
            'B' => (byte)bits,
            'b' => unchecked((sbyte)bits),
            'h' => unchecked((short)bits),
            'H' => (ushort)bits,
            'i' or 'l' => unchecked((int)bits),
            'I' or 'L' => (uint)bits,
            'q' => unchecked((long)bits),
            'Q' => bits,
            'f' => BitConverter.Int32BitsToSingle(unchecked((int)bits)),
            'd' => BitConverter.Int64BitsToDouble(unchecked((long)bits)),
            _ => throw InvalidCharacter(c),
        };
    }
}
