namespace Zezirevu;

/// <summary>One process-wide <see cref="NativePool"/> per block size. Not thread-safe.</summary>
public static class NativeFactory
{
    /// <summary>The pools by block size.</summary>
    public static readonly Dictionary<int, NativePool> pools = new();

    /// <summary>Bytes held by the free blocks of every pool.</summary>
    public static long MemSize
    {
        get
        {
            long sum = 0;
            foreach (var pool in pools.Values)
            {
                sum += pool.MemSize;
            }

            return sum;
        }
    }

    /// <summary>
    /// The pool for <paramref name="size"/>, made on first use with <paramref name="isAutoPtr"/>;
    /// later calls for the same size keep the first flag.
    /// </summary>
    public static NativePool GetPool(int size, bool isAutoPtr)
    {
        if (!pools.TryGetValue(size, out var pool))
        {
            pool = new NativePool(size, isAutoPtr);
            pools.Add(size, pool);
        }

        return pool;
    }

    /// <summary>Clears every pool; the pools stay registered.</summary>
    public static void Clear()
    {
        foreach (var pool in pools.Values)
        {
            pool.Clear();
        }
    }
}
