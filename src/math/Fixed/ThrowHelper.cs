using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Zezirevu.Math;

/// <summary>The rare error paths of the math types, kept out of the inlinable hot methods.</summary>
internal static class ThrowHelper
{
    [DoesNotReturn]
    public static void VectorIndex(int index) =>
        throw new IndexOutOfRangeException("vector idx invalid" + index.ToString(CultureInfo.InvariantCulture));

    [DoesNotReturn]
    public static void IndexOutOfRange(string message) => throw new IndexOutOfRangeException(message);

    [DoesNotReturn]
    public static void MinAboveMax(string min, string max) =>
        throw new ArgumentOutOfRangeException("minValue", string.Format(CultureInfo.InvariantCulture, "'{0}' cannot be greater than {1}.", min, max));
}
