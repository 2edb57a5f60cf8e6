using System.Collections;

namespace Zezirevu.Collision2D;

/// <summary>
/// A hash set with the fixed enumeration order of <see cref="SlotMap{TKey, TValue}"/>: keys live
/// in numbered slots and are enumerated in slot order; a new key takes the most recently vacated
/// slot if one is free, else a new slot after the last; removing the last remaining key, and
/// clearing, forget every slot. A set that is only cleared and added to therefore enumerates in
/// insertion order. The collision world's pair sets are walked inside the tick, so every peer
/// must see the same order.
/// </summary>
public sealed class SlotSet<T> : IEnumerable<T>
    where T : notnull
{
    private readonly SlotMap<T, byte> _map;

    /// <summary>Creates an empty set.</summary>
    public SlotSet(IEqualityComparer<T>? comparer = null, int capacity = 8) =>
        _map = new SlotMap<T, byte>(comparer, forgetSlotsWhenEmpty: true, capacity);

    /// <summary>Number of keys present.</summary>
    public int Count => _map.Count;

    /// <summary>Adds a key; false when it was already present.</summary>
    public bool Add(T key) => _map.TryAdd(key, 0);

    /// <summary>True when the key is present.</summary>
    public bool Contains(T key) => _map.ContainsKey(key);

    /// <summary>Removes a key; false when it was not present.</summary>
    public bool Remove(T key) => _map.Remove(key);

    /// <summary>Removes every key and forgets every slot.</summary>
    public void Clear() => _map.Clear();

    /// <summary>Enumerates the keys in slot order.</summary>
    public Enumerator GetEnumerator() => new(_map.GetEnumerator());

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Walks the keys in slot order.</summary>
    public struct Enumerator : IEnumerator<T>
    {
        private SlotMap<T, byte>.Enumerator _inner;

        internal Enumerator(SlotMap<T, byte>.Enumerator inner) => _inner = inner;

        /// <inheritdoc/>
        public readonly T Current => _inner.Current.Key;

        readonly object IEnumerator.Current => Current;

        /// <inheritdoc/>
        public bool MoveNext() => _inner.MoveNext();

        /// <inheritdoc/>
        public void Reset() => _inner.Reset();

        /// <inheritdoc/>
        public readonly void Dispose()
        {
        }
    }
}
