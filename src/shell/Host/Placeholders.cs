using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Zezirevu.Shell.Tests")]

namespace Zezirevu.Shell;

// Element types that only give container code a shape to be compiled for; nothing stores them.
internal enum IntEnum
{
    A = 0,
    B = 1,
}

internal struct IntStruct : IEquatable<IntStruct>
{
    public int A;
    public int B;

    public IntStruct(int a, int b)
    {
        A = a;
        B = b;
    }

    public static bool operator ==(IntStruct x, IntStruct y) => x.A == y.A && x.B == y.B;

    public static bool operator !=(IntStruct x, IntStruct y) => !(x == y);

    public readonly bool Equals(IntStruct other) => this == other;

    public override readonly bool Equals(object? obj) => obj is IntStruct other && this == other;

    public override readonly int GetHashCode() => HashCode.Combine(A, B);

    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture, "[{0}][{1}]", A, B);
}

/// <summary>A map shape with no behaviour: every member but the constructor throws.</summary>
[SuppressMessage("Naming", "CA1710", Justification = "The name is the one the gameplay module knows.")]
internal sealed class CustomDic : IDictionary<IntEnum, object>
{
    public object this[IntEnum key]
    {
        get => throw new NotImplementedException();
        set => throw new NotImplementedException();
    }

    public ICollection<IntEnum> Keys => throw new NotImplementedException();

    public ICollection<object> Values => throw new NotImplementedException();

    public int Count => throw new NotImplementedException();

    public bool IsReadOnly => throw new NotImplementedException();

    public void Add(IntEnum key, object value) => throw new NotImplementedException();

    public void Add(KeyValuePair<IntEnum, object> item) => throw new NotImplementedException();

    public void Clear() => throw new NotImplementedException();

    public bool Contains(KeyValuePair<IntEnum, object> item) => throw new NotImplementedException();

    public bool ContainsKey(IntEnum key) => throw new NotImplementedException();

    public void CopyTo(KeyValuePair<IntEnum, object>[] array, int arrayIndex) => throw new NotImplementedException();

    public IEnumerator<KeyValuePair<IntEnum, object>> GetEnumerator() => throw new NotImplementedException();

    public bool Remove(IntEnum key) => throw new NotImplementedException();

    public bool Remove(KeyValuePair<IntEnum, object> item) => throw new NotImplementedException();

    public bool TryGetValue(IntEnum key, [MaybeNullWhen(false)] out object value) => throw new NotImplementedException();

    IEnumerator IEnumerable.GetEnumerator() => throw new NotImplementedException();
}
