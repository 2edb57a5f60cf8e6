using System.Buffers;
using System.Text.Json;
using Zezirevu.Math;

namespace Zezirevu.Util;

/// <summary>
/// Reading helpers shared by the fixed-point converters. A scalar is either an object with the raw
/// value in <c>_val</c> or a JSON number in whole units; the number's decimal text is scaled to
/// raw units exactly, digits below one raw unit are cut off (toward zero), and a value outside
/// the 64-bit raw range is an error rather than a wrapped number.
/// </summary>
internal static class FixedPointJson
{
    // Far beyond any digit count that can still reach the 64-bit range.
    private const int MaxExponent = 1000;

    /// <summary>Checks that the reader stands on the start of an object.</summary>
    public static void BeginObject(ref Utf8JsonReader reader, string typeName)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw new JsonException($"A {typeName} must be a JSON object, not {reader.TokenType}.");
        }
    }

    /// <summary>Moves to the next member name; false at the end of the object.</summary>
    public static bool NextMember(ref Utf8JsonReader reader)
    {
        reader.Read();
        return reader.TokenType == JsonTokenType.PropertyName;
    }

    /// <summary>Skips the value of the member whose name the reader stands on.</summary>
    public static void SkipValue(ref Utf8JsonReader reader)
    {
        reader.Read();
        reader.Skip();
    }

    /// <summary>Reads the member's value as a raw integer (the form of <c>_val</c>, <c>_x</c>, <c>m00</c>).</summary>
    public static long ReadRaw(ref Utf8JsonReader reader)
    {
        reader.Read();
        if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt64(out long raw))
        {
            throw new JsonException($"A raw fixed-point value must be a 64-bit integer, not {Describe(ref reader)}.");
        }
        return raw;
    }

    /// <summary>Reads the member's value as a signed 32-bit integer (the integer vectors).</summary>
    public static int ReadInt(ref Utf8JsonReader reader)
    {
        reader.Read();
        if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out int value))
        {
            throw new JsonException($"An integer vector component must be a 32-bit integer, not {Describe(ref reader)}.");
        }
        return value;
    }

    /// <summary>Reads the member's value as a scalar in either form.</summary>
    public static long ReadScalarMember(ref Utf8JsonReader reader)
    {
        reader.Read();
        return ReadScalar(ref reader);
    }

    /// <summary>Reads the scalar the reader stands on: an object with <c>_val</c>, or a number in whole units.</summary>
    public static long ReadScalar(ref Utf8JsonReader reader)
    {
        if (reader.TokenType == JsonTokenType.Number)
        {
            return reader.HasValueSequence ? NumberToRaw(reader.ValueSequence.ToArray()) : NumberToRaw(reader.ValueSpan);
        }
        BeginObject(ref reader, nameof(LFloat));
        long raw = 0;
        while (NextMember(ref reader))
        {
            if (reader.ValueTextEquals("_val"u8))
            {
                raw = ReadRaw(ref reader);
            }
            else
            {
                SkipValue(ref reader);
            }
        }
        return raw;
    }

    /// <summary>
    /// Turns the text of a JSON number in whole units into raw units (× 1,000,000), exactly.
    /// The reader has already checked the grammar: -?digits(.digits)?([eE][+-]?digits)?
    /// </summary>
    internal static long NumberToRaw(ReadOnlySpan<byte> text)
    {
        int i = 0;
        bool negative = text[0] == (byte)'-';
        if (negative)
        {
            i++;
        }
        int digitsStart = i;
        while (i < text.Length && IsDigit(text[i]))
        {
            i++;
        }
        ReadOnlySpan<byte> whole = text[digitsStart..i];
        ReadOnlySpan<byte> fraction = default;
        if (i < text.Length && text[i] == (byte)'.')
        {
            int fractionStart = ++i;
            while (i < text.Length && IsDigit(text[i]))
            {
                i++;
            }
            fraction = text[fractionStart..i];
        }
        int exponent = 0;
        if (i < text.Length && (text[i] == (byte)'e' || text[i] == (byte)'E'))
        {
            i++;
            bool negativeExponent = text[i] == (byte)'-';
            if (text[i] == (byte)'-' || text[i] == (byte)'+')
            {
                i++;
            }
            for (; i < text.Length; i++)
            {
                exponent = System.Math.Min((exponent * 10) + (text[i] - '0'), MaxExponent);
            }
            if (negativeExponent)
            {
                exponent = -exponent;
            }
        }

        // The digits whole+fraction times 10^shift give the raw value.
        int shift = exponent - fraction.Length + 6;
        int digitCount = whole.Length + fraction.Length;
        int kept = digitCount + System.Math.Min(shift, 0);
        // Limit of the magnitude: 2^63 for a negative value, 2^63 - 1 otherwise.
        ulong limit = negative ? 1UL << 63 : long.MaxValue;
        ulong value = 0;
        for (int d = 0; d < kept; d++)
        {
            byte digit = d < whole.Length ? whole[d] : fraction[d - whole.Length];
            value = Accumulate(value, (ulong)(digit - '0'), limit, text);
        }
        for (int s = 0; s < shift && value != 0; s++)
        {
            value = Accumulate(value, 0, limit, text);
        }
        return negative ? unchecked((long)(0UL - value)) : (long)value;
    }

    private static ulong Accumulate(ulong value, ulong digit, ulong limit, ReadOnlySpan<byte> text)
    {
        if (value > (limit - digit) / 10)
        {
            throw new JsonException($"The number {System.Text.Encoding.UTF8.GetString(text)} lies outside the range of a fixed-point scalar.");
        }
        return (value * 10) + digit;
    }

    private static bool IsDigit(byte b) => (uint)(b - '0') <= 9;

    private static string Describe(ref Utf8JsonReader reader) =>
        reader.TokenType == JsonTokenType.Number ? "the number " + System.Text.Encoding.UTF8.GetString(reader.HasValueSequence ? reader.ValueSequence.ToArray() : reader.ValueSpan) : reader.TokenType.ToString();
}
