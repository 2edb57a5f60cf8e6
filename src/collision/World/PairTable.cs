using System.Runtime.CompilerServices;

namespace Zezirevu.Collision2D;

/// <summary>
/// The pairs a collision world found overlapping in its current tick ("current") and in the tick
/// before ("previous"), by directed pair key, each with the two colliders it was made from.
/// </summary>
/// <remarks>
/// Each set enumerates in the order its keys went in: the current set has keys only added (until
/// the next tick begins, when it becomes the previous set and a new current set begins empty), the
/// previous set has keys only taken out. That is the order every peer reports Stay and Exit in,
/// and it depends on nothing but that sequence of calls.
/// A key keeps one record while it is in either set: a pair that stays overlapping tick after tick
/// is carried into the next current set by appending its record's number to that set's order, with
/// no hashing, copying or allocation. A record's tick marks say which sets hold it: in the current
/// set when it went in during this tick, in the previous set when it went in during the tick before
/// and has not been taken out since. Tick numbers wrap; a record is freed at the latest when the
/// tick after its last one begins, so a wrapped number never meets a record of the same number.
/// Single-threaded; steady state (about as many pairs as before) allocates nothing.
/// </remarks>
internal sealed class PairTable
{
    private struct Record
    {
        public long Key;
        // The colliders it was last put into a set with.
        public ColliderProxy A;
        public ColliderProxy B;
        // Next record of the bucket's chain, -1 at its end; for a free record the next free one.
        public int Next;
        // The latest tick in which the record went into the current set, and the one before that.
        public int InAt;
        public int InBeforeAt;
        // The tick in which it was taken out of the previous set.
        public int OutAt;
    }

    private Record[] _records;
    private int[] _buckets;
    private int _shift;
    private int _used;
    private int _free = -1;
    private int _tick;

    // The record numbers of the current and the previous set, in the order they went in.
    private int[] _current;
    private int _currentCount;
    private int[] _previous;
    private int _previousCount;

    // Records of the previous set that the current set did not take (Exit, or a collider no
    // longer registered): freed when the next tick begins, unless the current set took them after all.
    private int[] _leaving;
    private int _leavingCount;
    private bool _leavingComplete = true;

    /// <summary>An empty table with room for <paramref name="capacity"/> records before it grows.</summary>
    public PairTable(int capacity)
    {
        int size = 16;
        while (size < capacity)
        {
            size <<= 1;
        }
        _records = new Record[size];
        _buckets = new int[size * 2];
        _shift = 32 - System.Numerics.BitOperations.Log2((uint)(size * 2));
        _current = new int[size];
        _previous = new int[size];
        _leaving = new int[size];
    }

    /// <summary>Two colliders of a pair, the finder first.</summary>
    public readonly record struct ColliderPair(ColliderProxy A, ColliderProxy B);

    /// <summary>
    /// The next tick begins: the current set becomes the previous set, the current set is empty.
    /// Records in neither set from now on are freed.
    /// </summary>
    public void BeginTick()
    {
        int tick = _tick;
        if (_leavingComplete)
        {
            for (int i = 0; i < _leavingCount; i++)
            {
                FreeUnlessIn(_leaving[i], tick);
            }
        }
        else
        {
            // The last tick did not get through its previous set: look at all of it.
            for (int i = 0; i < _previousCount; i++)
            {
                FreeUnlessIn(_previous[i], tick);
            }
        }
        _leavingCount = 0;
        _leavingComplete = false;
        (_previous, _current) = (_current, _previous);
        _previousCount = _currentCount;
        _currentCount = 0;
        _tick = unchecked(tick + 1);
    }

    /// <summary>The previous set's walk is over: each record it did not carry on was passed to <see cref="Leave"/>.</summary>
    public void EndPrevious() => _leavingComplete = true;

    /// <summary>The record numbers of the previous set in its order, taken-out ones included (see <see cref="InPrevious"/>).</summary>
    public ReadOnlySpan<int> Previous => new(_previous, 0, _previousCount);

    /// <summary>The record of a key in either set, or -1.</summary>
    public int Find(long key)
    {
        int i = _buckets[Bucket(key)] - 1;
        Record[] records = _records;
        while (i >= 0)
        {
            ref Record r = ref records[i];
            if (r.Key == key)
            {
                return i;
            }
            i = r.Next;
        }
        return -1;
    }

    /// <summary>Whether the record is in the current set.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool InCurrent(int record) => _records[record].InAt == _tick;

    /// <summary>Whether the record is in the previous set.</summary>
    public bool InPrevious(int record)
    {
        ref Record r = ref _records[record];
        int tick = _tick;
        int lastIn = r.InAt == tick ? r.InBeforeAt : r.InAt;
        return lastIn == unchecked(tick - 1) && r.OutAt != tick;
    }

    /// <summary>Takes a record out of the previous set.</summary>
    public void TakeOutOfPrevious(int record) => _records[record].OutAt = _tick;

    /// <summary>
    /// The colliders a record was last put into a set with. For a record of the previous set these
    /// are the ones it went in with, unless the public pair callback put it into the current set
    /// meanwhile under other proxy objects of the same ids: the world then tests the pair again.
    /// </summary>
    public ColliderPair PairOf(int record)
    {
        ref Record r = ref _records[record];
        return new ColliderPair(r.A, r.B);
    }

    /// <summary>The key of a record.</summary>
    public long KeyOf(int record) => _records[record].Key;

    /// <summary>Puts a key that is in neither set into the current set; answers its record.</summary>
    public int AddNew(long key, ColliderProxy a, ColliderProxy b)
    {
        int i = _free;
        if (i >= 0)
        {
            _free = _records[i].Next;
        }
        else
        {
            if (_used == _records.Length)
            {
                Grow();
            }
            i = _used++;
        }
        int tick = _tick;
        ref Record r = ref _records[i];
        r.Key = key;
        r.A = a;
        r.B = b;
        r.InAt = tick;
        r.InBeforeAt = unchecked(tick - 2);
        r.OutAt = unchecked(tick - 1);
        ref int bucket = ref _buckets[Bucket(key)];
        r.Next = bucket - 1;
        bucket = i + 1;
        AppendCurrent(i);
        return i;
    }

    /// <summary>Puts a record that is not in the current set into it, under these colliders.</summary>
    public void AddToCurrent(int record, ColliderProxy a, ColliderProxy b)
    {
        ref Record r = ref _records[record];
        // A pair carried on keeps its colliders: no reference is stored again.
        if (!ReferenceEquals(r.A, a) || !ReferenceEquals(r.B, b))
        {
            r.A = a;
            r.B = b;
        }
        r.InBeforeAt = r.InAt;
        r.InAt = _tick;
        AppendCurrent(record);
    }

    /// <summary>A record of the previous set that the current set did not take; see <see cref="BeginTick"/>.</summary>
    public void Leave(int record)
    {
        if (_leavingCount == _leaving.Length)
        {
            Array.Resize(ref _leaving, _leaving.Length * 2);
        }
        _leaving[_leavingCount++] = record;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void AppendCurrent(int record)
    {
        if (_currentCount == _current.Length)
        {
            Array.Resize(ref _current, _current.Length * 2);
        }
        _current[_currentCount++] = record;
    }

    // Frees a record of the previous set of `tick` unless the current set of `tick` holds it.
    private void FreeUnlessIn(int record, int tick)
    {
        Record[] records = _records;
        ref Record r = ref records[record];
        if (r.InAt == tick)
        {
            return;
        }
        ref int bucket = ref _buckets[Bucket(r.Key)];
        if (bucket - 1 == record)
        {
            bucket = r.Next + 1;
        }
        else
        {
            int before = bucket - 1;
            while (records[before].Next != record)
            {
                before = records[before].Next;
            }
            records[before].Next = r.Next;
        }
        r.A = null!;
        r.B = null!;
        r.Next = _free;
        _free = record;
    }

    private void Grow()
    {
        int size = _records.Length * 2;
        if (size > (1 << 29))
        {
            throw new InvalidOperationException("The collision world cannot remember more pairs.");
        }
        // Only called with every record in use (no free one), so all of them are chained again.
        Array.Resize(ref _records, size);
        _buckets = new int[size * 2];
        _shift = 32 - System.Numerics.BitOperations.Log2((uint)(size * 2));
        for (int i = 0; i < _used; i++)
        {
            ref Record r = ref _records[i];
            ref int bucket = ref _buckets[Bucket(r.Key)];
            r.Next = bucket - 1;
            bucket = i + 1;
        }
    }

    // Fibonacci hashing of both halves spreads the packed ids over the buckets.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Bucket(long key) => (int)(unchecked((uint)((int)key ^ (int)(key >> 32)) * 2654435769u) >> _shift);
}
