using System.Collections.Concurrent;
using System.Runtime.InteropServices;

namespace Zezirevu;

/// <summary>
/// Raw unmanaged blocks for flat simulation state (behaviour-tree working memory and the gameplay
/// module's own records). Every block is freed by whoever allocated it (or by the pool that
/// tracks it); nothing here frees on its own. Sizes are in bytes and must not be negative.
/// A block made here is freed with <see cref="Free(void*)"/> or <see cref="Resize"/>, so that its
/// size stays known to the pools that check it. Any thread may allocate and free.
/// </summary>
public static unsafe class NativeHelper
{
    /// <summary>Packing, in bytes, of the records kept in blocks.</summary>
    public const int STRUCT_PACK = 4;

    // Size of every live block made here, by address: a pool refuses a block it knows to be
    // smaller than its own, which it would otherwise zero past the end. Blocks from elsewhere
    // are not listed and cannot be checked.
    private static readonly ConcurrentDictionary<nint, int> BlockSizes = new();

    /// <summary>A block of <paramref name="size"/> bytes, contents undefined.</summary>
    public static IntPtr Alloc(int size)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(size);
        return (IntPtr)Listed(NativeMemory.Alloc((nuint)size), size);
    }

    /// <summary>A block of <paramref name="size"/> bytes, all zero.</summary>
    public static byte* AllocAndZero(int size)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(size);
        return (byte*)Listed(NativeMemory.AllocZeroed((nuint)size), size);
    }

    /// <summary>Sets <paramref name="size"/> bytes at <paramref name="ptr"/> to zero.</summary>
    public static void Zero(void* ptr, int size)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(size);
        if (ptr == null)
        {
            NullPointer();
        }

        NativeMemory.Clear(ptr, (nuint)size);
    }

    /// <summary>Sets <paramref name="size"/> bytes at <paramref name="ptr"/> to zero.</summary>
    public static void Zero(byte* ptr, int size) => Zero((void*)ptr, size);

    /// <summary>Copies <paramref name="size"/> bytes from <paramref name="src"/> to <paramref name="dest"/> (destination first).</summary>
    public static void Copy(void* dest, void* src, int size)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(size);
        if (dest == null || src == null)
        {
            NullPointer();
        }

        NativeMemory.Copy(src, dest, (nuint)size);
    }

    /// <summary>Copies <paramref name="size"/> bytes from <paramref name="src"/> to <paramref name="dest"/> (destination first).</summary>
    public static void Copy(byte* dest, byte* src, int size) => Copy((void*)dest, (void*)src, size);

    /// <summary>
    /// A new zeroed block of <paramref name="dstSize"/> bytes holding the first bytes of
    /// <paramref name="src"/> (at most the smaller of the two sizes); <paramref name="src"/> is freed.
    /// </summary>
    public static void* Resize(void* src, int srcSize, int dstSize)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(srcSize);
        ArgumentOutOfRangeException.ThrowIfNegative(dstSize);
        if (src == null)
        {
            NullPointer();
        }

        var dst = Listed(NativeMemory.AllocZeroed((nuint)dstSize), dstSize);
        // A shrinking resize must not read or write past either block.
        NativeMemory.Copy(src, dst, (nuint)System.Math.Min(srcSize, dstSize));
        Free(src);
        return dst;
    }

    /// <summary>Frees a block; a null pointer raises the null-pointer error.</summary>
    public static void Free(void* ptr)
    {
        if (ptr == null)
        {
            NullPointer();
        }

        // Unlisted before the memory goes back, so a new block at the same address is never
        // taken for this one.
        BlockSizes.TryRemove((nint)ptr, out _);
        NativeMemory.Free(ptr);
    }

    /// <summary>Frees a block given by its address; a zero address raises the null-pointer error.</summary>
    public static void Free(IntPtr address) => Free((void*)address);

    /// <summary>The size of a live block made here, or false for a block from elsewhere.</summary>
    internal static bool TryGetBlockSize(void* ptr, out int size) => BlockSizes.TryGetValue((nint)ptr, out size);

    private static void* Listed(void* ptr, int size)
    {
        BlockSizes[(nint)ptr] = size;
        return ptr;
    }

    /// <summary>Raises a null-reference error with the message "Method invoked on null pointer.".</summary>
    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    public static void NullPointer() => throw new NullReferenceException("Method invoked on null pointer.");

    /// <summary>Raises an argument-out-of-range error with the message "Array index out of range".</summary>
    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    public static void ArrayOutOfRange() => throw new ArgumentOutOfRangeException(null, "Array index out of range");

    /// <summary>Raises <see cref="BufferSizeMissMatchException"/> carrying <paramref name="info"/>.</summary>
    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    public static void BufferSizeMissMatch(string info) => throw new BufferSizeMissMatchException(info);

    /// <summary>A buffer's size does not match what its reader or writer expects.</summary>
    public sealed class BufferSizeMissMatchException : Exception
    {
        /// <summary>Message "Buffer Size miss match!! " alone.</summary>
        public BufferSizeMissMatchException()
            : base("Buffer Size miss match!! ")
        {
        }

        /// <summary>Message "Buffer Size miss match!! " followed by info.</summary>
        public BufferSizeMissMatchException(string info)
            : base("Buffer Size miss match!! " + info)
        {
        }

        /// <summary>Message "Buffer Size miss match!! " followed by info, wrapping innerException.</summary>
        public BufferSizeMissMatchException(string info, Exception innerException)
            : base("Buffer Size miss match!! " + info, innerException)
        {
        }
    }
}
