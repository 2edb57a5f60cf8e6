using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Zezirevu.Collision2D;

/// <summary>
/// A hash map whose enumeration order is fixed by its own rules, never by hash values: entries
/// live in numbered slots and are enumerated in slot order. A key that is not present takes the
/// most recently vacated slot that is still free, else a new slot after the last; giving a present
/// key a new value keeps its slot; removing a key vacates its slot; <see cref="Clear"/> forgets
/// every slot. With <c>forgetSlotsWhenEmpty</c> a removal that leaves the map empty also forgets
/// every slot. Every peer of a match walks these maps inside the tick, so the order must be the
/// same on every peer and must not depend on the platform's collection internals.
/// </summary>
/// <remarks>Single-threaded. Enumerating while the map changes fails with
/// <see cref="InvalidOperationException"/>. Steady state (keys removed and re-added, cleared and
/// refilled up to the same size) allocates nothing.</remarks>
public sealed class SlotMap<TKey, TValue> : IEnumerable<KeyValuePair<TKey, TValue>>
    where TKey : notnull
{
    internal struct Entry
    {
        public int HashCode;
        /// <summary>Next slot in the bucket chain, -1 at its end.</summary>
        public int Next;
        /// <summary>Next slot of the free stack, -1 at its end; only meaningful when free.</summary>
        public int NextFree;
        public bool Used;
        public TKey Key;
        public TValue Value;
    }

    private readonly IEqualityComparer<TKey>? _comparer;
    private readonly bool _forgetSlotsWhenEmpty;
    private int[] _buckets;
    private Entry[] _entries;
    private int _shift;
    private int _slotCount;
    private int _freeTop = -1;
    private int _count;
    private int _version;

    /// <summary>Creates an empty map.</summary>
    /// <param name="comparer">Key equality; null for the type's default equality.</param>
    /// <param name="forgetSlotsWhenEmpty">When true, a removal that leaves the map empty forgets
    /// every slot, as <see cref="Clear"/> does.</param>
    /// <param name="capacity">Slots to reserve before the first growth.</param>
    public SlotMap(IEqualityComparer<TKey>? comparer = null, bool forgetSlotsWhenEmpty = false, int capacity = 8)
    {
        _comparer = comparer;
        _forgetSlotsWhenEmpty = forgetSlotsWhenEmpty;
        int size = 8;
        while (size < capacity && size < (1 << 30))
        {
            size <<= 1;
        }
        _buckets = new int[size];
        _entries = new Entry[size];
        _shift = 32 - System.Numerics.BitOperations.Log2((uint)size);
    }

    /// <summary>Number of keys present.</summary>
    public int Count => _count;

    /// <summary>Number of slots in use or vacated (the enumeration walks these).</summary>
    public int SlotCount => _slotCount;

    /// <summary>
    /// The slots in use or vacated, in slot order (a vacated one has <c>Used</c> false): a walk
    /// in enumeration order without an enumerator. Valid until the map changes.
    /// </summary>
    internal ReadOnlySpan<Entry> Slots => new(_entries, 0, _slotCount);

    /// <summary>The value of a present key; setting adds the key or replaces its value in place.</summary>
    public TValue this[TKey key]
    {
        get
        {
            int i = FindSlot(key);
            if (i < 0)
            {
                ThrowKeyNotFound(key);
            }
            return _entries[i].Value;
        }
        set => Insert(key, value, overwrite: true);
    }

    /// <summary>Adds a key that is not yet present; a present key is an <see cref="ArgumentException"/>.</summary>
    public void Add(TKey key, TValue value) => Insert(key, value, overwrite: false);

    /// <summary>Adds a key that is not yet present; false (and nothing changed) when it is.</summary>
    public bool TryAdd(TKey key, TValue value)
    {
        if (FindSlot(key) >= 0)
        {
            return false;
        }
        Insert(key, value, overwrite: true);
        return true;
    }

    /// <summary>True when the key is present.</summary>
    public bool ContainsKey(TKey key) => FindSlot(key) >= 0;

    /// <summary>The value of a key when present.</summary>
    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TValue value)
    {
        int i = FindSlot(key);
        if (i >= 0)
        {
            value = _entries[i].Value;
            return true;
        }
        value = default;
        return false;
    }

    /// <summary>Removes a key and vacates its slot; false when it was not present.</summary>
    public bool Remove(TKey key)
    {
        int hash = Hash(key);
        ref int bucket = ref _buckets[Bucket(hash)];
        int prev = -1;
        int i = bucket - 1;
        Entry[] entries = _entries;
        while (i >= 0)
        {
            ref Entry e = ref entries[i];
            if (e.HashCode == hash && KeyEquals(e.Key, key))
            {
                if (prev < 0)
                {
                    bucket = e.Next + 1;
                }
                else
                {
                    entries[prev].Next = e.Next;
                }
                e.Used = false;
                e.Next = -1;
                e.Key = default!;
                e.Value = default!;
                e.NextFree = _freeTop;
                _freeTop = i;
                _count--;
                _version++;
                if (_count == 0 && _forgetSlotsWhenEmpty)
                {
                    Clear();
                }
                return true;
            }
            prev = i;
            i = e.Next;
        }
        return false;
    }

    /// <summary>Removes every key and forgets every slot.</summary>
    public void Clear()
    {
        if (_slotCount > 0)
        {
            Array.Clear(_buckets);
            Array.Clear(_entries, 0, _slotCount);
        }
        _slotCount = 0;
        _freeTop = -1;
        _count = 0;
        _version++;
    }

    /// <summary>Enumerates the present entries in slot order.</summary>
    public Enumerator GetEnumerator() => new(this);

    IEnumerator<KeyValuePair<TKey, TValue>> IEnumerable<KeyValuePair<TKey, TValue>>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private void Insert(TKey key, TValue value, bool overwrite)
    {
        int hash = Hash(key);
        int i = _buckets[Bucket(hash)] - 1;
        while (i >= 0)
        {
            ref Entry e = ref _entries[i];
            if (e.HashCode == hash && KeyEquals(e.Key, key))
            {
                if (!overwrite)
                {
                    ThrowDuplicateKey(key);
                }
                e.Value = value;
                _version++;
                return;
            }
            i = e.Next;
        }

        int slot;
        if (_freeTop >= 0)
        {
            slot = _freeTop;
            _freeTop = _entries[slot].NextFree;
        }
        else
        {
            if (_slotCount == _entries.Length)
            {
                Grow();
            }
            slot = _slotCount++;
        }

        ref int bucket = ref _buckets[Bucket(hash)];
        ref Entry n = ref _entries[slot];
        n.HashCode = hash;
        n.Key = key;
        n.Value = value;
        n.Used = true;
        n.Next = bucket - 1;
        bucket = slot + 1;
        _count++;
        _version++;
    }

    private void Grow()
    {
        int size = _entries.Length * 2;
        if (size <= 0 || size > (1 << 30))
        {
            throw new InvalidOperationException("The map cannot hold more entries.");
        }
        var entries = new Entry[size];
        Array.Copy(_entries, entries, _slotCount);
        _entries = entries;
        _buckets = new int[size];
        _shift = 32 - System.Numerics.BitOperations.Log2((uint)size);
        for (int i = 0; i < _slotCount; i++)
        {
            ref Entry e = ref entries[i];
            if (e.Used)
            {
                ref int bucket = ref _buckets[Bucket(e.HashCode)];
                e.Next = bucket - 1;
                bucket = i + 1;
            }
        }
    }

    private int FindSlot(TKey key)
    {
        int hash = Hash(key);
        int i = _buckets[Bucket(hash)] - 1;
        Entry[] entries = _entries;
        while (i >= 0)
        {
            ref Entry e = ref entries[i];
            if (e.HashCode == hash && KeyEquals(e.Key, key))
            {
                return i;
            }
            i = e.Next;
        }
        return -1;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Hash(TKey key) =>
        typeof(TKey).IsValueType && _comparer is null
            ? EqualityComparer<TKey>.Default.GetHashCode(key)
            : (_comparer ?? EqualityComparer<TKey>.Default).GetHashCode(key);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool KeyEquals(TKey a, TKey b) =>
        typeof(TKey).IsValueType && _comparer is null
            ? EqualityComparer<TKey>.Default.Equals(a, b)
            : (_comparer ?? EqualityComparer<TKey>.Default).Equals(a, b);

    // Fibonacci hashing spreads clustered hash codes (consecutive ids, packed pairs) over the buckets.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Bucket(int hash) => (int)(unchecked((uint)hash * 2654435769u) >> _shift);

    [DoesNotReturn]
    private static void ThrowKeyNotFound(TKey key) =>
        throw new KeyNotFoundException($"The key '{key}' is not in the map.");

    [DoesNotReturn]
    private static void ThrowDuplicateKey(TKey key) =>
        throw new ArgumentException($"The key '{key}' is already in the map.", nameof(key));

    [DoesNotReturn]
    private static void ThrowChanged() =>
        throw new InvalidOperationException("The map was changed while it was being enumerated.");

    /// <summary>Walks the present entries in slot order.</summary>
    public struct Enumerator : IEnumerator<KeyValuePair<TKey, TValue>>
    {
        private readonly SlotMap<TKey, TValue> _map;
        private readonly int _version;
        private int _index;
        private KeyValuePair<TKey, TValue> _current;

        internal Enumerator(SlotMap<TKey, TValue> map)
        {
            _map = map;
            _version = map._version;
            _index = 0;
            _current = default;
        }

        /// <inheritdoc/>
        public readonly KeyValuePair<TKey, TValue> Current => _current;

        readonly object IEnumerator.Current => _current;

        /// <inheritdoc/>
        public bool MoveNext()
        {
            if (_version != _map._version)
            {
                ThrowChanged();
            }
            while (_index < _map._slotCount)
            {
                ref Entry e = ref _map._entries[_index++];
                if (e.Used)
                {
                    _current = new KeyValuePair<TKey, TValue>(e.Key, e.Value);
                    return true;
                }
            }
            _current = default;
            return false;
        }

        /// <inheritdoc/>
        public void Reset()
        {
            if (_version != _map._version)
            {
                ThrowChanged();
            }
            _index = 0;
            _current = default;
        }

        /// <inheritdoc/>
        public readonly void Dispose()
        {
        }
    }
}
