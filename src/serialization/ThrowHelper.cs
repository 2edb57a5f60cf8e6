using System.Diagnostics.CodeAnalysis;

namespace Zezirevu.Serialization;

/// <summary>The rare paths of the writer and reader, kept out of the hot methods so those stay inlinable.</summary>
internal static class ThrowHelper
{
    /// <summary>Largest element or byte count a 16-bit count prefix can carry.</summary>
    internal const int MaxCount = ushort.MaxValue;

    [DoesNotReturn]
    internal static void ThrowCountTooLarge(string paramName, int count, int max) =>
        throw new ArgumentOutOfRangeException(paramName, count,
            $"A count-prefixed form holds at most {max} elements or bytes; nothing was written.");

    [DoesNotReturn]
    internal static void ThrowReadPastEnd(int position, int size, int length) =>
        throw new IndexOutOfRangeException(
            $"Reading {size} bytes at position {position} passes the end of the array ({length} bytes).");

    [DoesNotReturn]
    internal static void ThrowBadPosition(int position) =>
        throw new InvalidOperationException($"The write position {position} is negative.");

    [DoesNotReturn]
    internal static void ThrowTooLarge(long size) =>
        throw new InvalidOperationException(
            $"The writer cannot grow to {size} bytes: it exceeds the largest byte array ({Array.MaxLength} bytes).");

    [DoesNotReturn]
    internal static void ThrowNegative(string paramName, long value) =>
        throw new ArgumentOutOfRangeException(paramName, value, "The size must not be negative.");
}
