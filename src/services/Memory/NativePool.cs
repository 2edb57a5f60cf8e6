namespace Zezirevu;

/// <summary>
/// Recycles unmanaged blocks of one fixed size, last in first out, zeroed on reuse. A tracking
/// pool (<c>isAutoPtr</c>) remembers every block it allocated, refuses blocks it never made and
/// frees them all on <see cref="Clear"/>. A plain pool takes any block but must be able to zero
/// <see cref="TypeSize"/> bytes of it: it refuses a block of <see cref="NativeHelper"/> that is
/// smaller, and trusts the caller for blocks allocated elsewhere, whose size it cannot see.
/// Not thread-safe: the simulation's thread only.
/// </summary>
public sealed unsafe class NativePool
{
    private readonly int _typeSize;
    private readonly bool _isAutoPtr;

    // Addresses of the free blocks; the set mirrors the stack so a second return is caught.
    private readonly Stack<long> _allPtrs = new();
    private readonly HashSet<long> _freePtrs = new();

    // Every block this pool allocated, kept only when tracking.
    private readonly HashSet<long> _autoRefPtrs = new();

    /// <summary>A pool of blocks of <paramref name="typeSize"/> bytes (not negative).</summary>
    public NativePool(int typeSize, bool isAutoPtr)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(typeSize);
        _typeSize = typeSize;
        _isAutoPtr = isAutoPtr;
    }

    /// <summary>Block size in bytes.</summary>
    public int TypeSize => _typeSize;

    /// <summary>Whether the pool tracks every block it allocates.</summary>
    public bool IsAutoPtr => _isAutoPtr;

    /// <summary>Bytes held by the free blocks (blocks handed out are not counted).</summary>
    public int MemSize => _typeSize * _allPtrs.Count;

    /// <summary>The most recently returned block, zeroed, or null when none is free.</summary>
    public void* Get()
    {
        if (!_allPtrs.TryPop(out var address))
        {
            return null;
        }

        _freePtrs.Remove(address);
        var ptr = (void*)address;
        NativeHelper.Zero(ptr, _typeSize);
        return ptr;
    }

    /// <summary>A free block, or a new zeroed one when none is free.</summary>
    public void* ForceGet()
    {
        var ptr = Get();
        if (ptr != null)
        {
            return ptr;
        }

        ptr = NativeHelper.AllocAndZero(_typeSize);
        if (_isAutoPtr)
        {
            _autoRefPtrs.Add((long)ptr);
        }

        return ptr;
    }

    /// <summary>
    /// Takes a block back. Null raises the null-pointer error; a block that is already free, or
    /// (tracking pools) one this pool never made, is refused so it cannot be handed out twice.
    /// A block of <see cref="NativeHelper"/> smaller than <see cref="TypeSize"/> is refused too;
    /// a block allocated elsewhere must hold at least <see cref="TypeSize"/> bytes, since the next
    /// <see cref="Get"/> zeroes that many.
    /// </summary>
    public void Return(void* ptr)
    {
        if (ptr == null)
        {
            NativeHelper.NullPointer();
        }

        var address = (long)ptr;
        if (_isAutoPtr && !_autoRefPtrs.Contains(address))
        {
            ThrowForeign(address);
        }

        if (NativeHelper.TryGetBlockSize(ptr, out var size) && size < _typeSize)
        {
            ThrowTooSmall(address, size);
        }

        if (!_freePtrs.Add(address))
        {
            ThrowReturnedTwice(address);
        }

        _allPtrs.Push(address);
    }

    /// <summary>
    /// Frees the free blocks; a tracking pool frees every block it made, handed out or not
    /// (their holders must no longer use them).
    /// </summary>
    public void Clear()
    {
        if (_isAutoPtr)
        {
            foreach (var address in _autoRefPtrs)
            {
                NativeHelper.Free((void*)address);
            }

            _autoRefPtrs.Clear();
        }
        else
        {
            foreach (var address in _allPtrs)
            {
                NativeHelper.Free((void*)address);
            }
        }

        _allPtrs.Clear();
        _freePtrs.Clear();
    }

    private static void ThrowReturnedTwice(long address) =>
        throw new InvalidOperationException($"Block 0x{address:X} is already in the pool.");

    private void ThrowTooSmall(long address, int size) =>
        throw new InvalidOperationException($"Block 0x{address:X} holds {size} bytes; this pool's blocks hold {_typeSize}.");

    private static void ThrowForeign(long address) =>
        throw new InvalidOperationException($"Block 0x{address:X} was not allocated by this pool.");
}
