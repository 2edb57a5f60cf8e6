/*
 * Exercises the unmanaged memory helpers and the two kinds of pool built for reuse. NativeHelper
 * allocates, clears, copies, resizes and frees raw blocks; NativePool stacks returned blocks of
 * one size for later Get calls; NativeFactory keeps one NativePool per size; and Pool recycles
 * managed objects through their IRecyclable hooks. Raw blocks have no garbage collector behind
 * them, so the helper tests free theirs in a finally block. Tests of the static factory and object
 * pools share the process-wide collection.
 */
namespace Zezirevu.Tests;

public unsafe class NativeHelperTests
{
    [Fact]
    public void AllocAndZeroGivesZeroBytes()
    {
        var p = NativeHelper.AllocAndZero(7);
        try
        {
            // IndexOfAnyExcept returns -1 when all bytes are 0, hence the test for a negative
            // result.
            Assert.True(new ReadOnlySpan<byte>(p, 7).IndexOfAnyExcept((byte)0) < 0);
        }
        finally
        {
            NativeHelper.Free(p);
        }
    }

    [Theory]
    [InlineData(3)]
    [InlineData(6)]
    [InlineData(9)]
    public void ZeroAndCopyTouchExactlyTheGivenBytes(int size)
    {
        var src = stackalloc byte[16];
        var dst = stackalloc byte[16];
        // The source holds 1 to 16 and the target 0xEE, so a byte written past the size shows up.
        // For size 3 the target must read 1, 2, 3 and then thirteen times 0xEE.
        for (var i = 0; i < 16; i++)
        {
            src[i] = (byte)(i + 1);
            dst[i] = 0xEE;
        }

        NativeHelper.Copy(dst, src, size);
        for (var i = 0; i < 16; i++)
        {
            Assert.Equal(i < size ? (byte)(i + 1) : (byte)0xEE, dst[i]);
        }

        NativeHelper.Zero(src, size);
        for (var i = 0; i < 16; i++)
        {
            // Clearing is held to the same border: for size 3 the source becomes 0, 0, 0, 4, 5 and
            // so on.
            Assert.Equal(i < size ? (byte)0 : (byte)(i + 1), src[i]);
        }
    }

    [Theory]
    [InlineData(4, 10)]
    [InlineData(10, 4)]
    [InlineData(5, 5)]
    public void ResizeKeepsTheCommonPrefixAndZeroesTheRest(int srcSize, int dstSize)
    {
        var src = (byte*)NativeHelper.Alloc(srcSize);
        for (var i = 0; i < srcSize; i++)
        {
            // Values start at 1, so a kept byte cannot be mistaken for one that was zeroed.
            src[i] = (byte)(i + 1);
        }

        // The test treats src as taken over by Resize and neither reads nor frees it afterwards.
        // From 4 to 10 bytes the result is 1, 2, 3, 4 and six zeros; from 10 to 4 it is 1, 2, 3,
        // 4.
        var dst = (byte*)NativeHelper.Resize(src, srcSize, dstSize);
        try
        {
            for (var i = 0; i < dstSize; i++)
            {
                Assert.Equal(i < srcSize ? (byte)(i + 1) : (byte)0, dst[i]);
            }
        }
        finally
        {
            NativeHelper.Free(dst);
        }
    }

    [Fact]
    public void NegativeSizesRaise()
    {
        // A real block is passed, so the exceptions below are about the size and not about a null
        // pointer.
        var block = NativeHelper.AllocAndZero(4);
        try
        {
            Assert.Throws<ArgumentOutOfRangeException>(() => NativeHelper.Alloc(-1));
            Assert.Throws<ArgumentOutOfRangeException>(() => { NativeHelper.AllocAndZero(-1); });
            Assert.Throws<ArgumentOutOfRangeException>(() => NativeHelper.Zero(block, -1));
            Assert.Throws<ArgumentOutOfRangeException>(() => NativeHelper.Copy(block, block, -4));
            Assert.Throws<ArgumentOutOfRangeException>(() => { NativeHelper.Resize(block, 4, -1); });
            Assert.Throws<ArgumentOutOfRangeException>(() => new NativePool(-8, false));
        }
        finally
        {
            NativeHelper.Free(block);
        }
    }

    [Fact]
    public void ErrorsCarryTheirTexts()
    {
        // The casts pick the overload: the pointer version here and the IntPtr version below must
        // raise the same text.
        Assert.Equal("Method invoked on null pointer.", Assert.Throws<NullReferenceException>(() => NativeHelper.Free((void*)null)).Message);
        Assert.Equal("Method invoked on null pointer.", Assert.Throws<NullReferenceException>(() => NativeHelper.Free(IntPtr.Zero)).Message);
        Assert.Equal("Array index out of range", Assert.Throws<ArgumentOutOfRangeException>(NativeHelper.ArrayOutOfRange).Message);
        Assert.Equal("Buffer Size miss match!! abc", Assert.Throws<NativeHelper.BufferSizeMissMatchException>(() => NativeHelper.BufferSizeMissMatch("abc")).Message);
    }
}

public unsafe class NativePoolTests
{
    [Fact]
    public void HandsOutBlocksLastInFirstOutAndZeroed()
    {
        var pool = new NativePool(16, false);
        // Get does not allocate: an empty pool gives null, and ForceGet is the call that makes a
        // new block.
        Assert.True(pool.Get() == null);
        var a = (byte*)pool.ForceGet();
        var b = (byte*)pool.ForceGet();
        Assert.Equal(0, a[15]);
        a[3] = 7;
        b[15] = 9;
        pool.Return(a);
        pool.Return(b);
        // MemSize counts the blocks resting in the pool, here 2 times 16, and falls to 0 once both
        // are handed out again.
        Assert.Equal(32, pool.MemSize);

        var first = (byte*)pool.Get();
        // The block returned last, b, comes out first. Both were written to before their return,
        // so the zeros show that reuse clears them.
        Assert.True(first == b);
        Assert.Equal(0, first[15]);
        var second = (byte*)pool.Get();
        Assert.True(second == a);
        Assert.Equal(0, second[3]);
        Assert.Equal(0, pool.MemSize);

        pool.Return(first);
        pool.Return(second);
        pool.Clear();
        Assert.Equal(0, pool.MemSize);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RefusesASecondReturnOfTheSameBlock(bool isAutoPtr)
    {
        var pool = new NativePool(8, isAutoPtr);
        var a = pool.ForceGet();
        pool.Return(a);
        Assert.Throws<InvalidOperationException>(() => pool.Return(a));
        // The refused return must leave one block of 8 bytes, not 16. Stacked twice, the same
        // memory would go to two callers; the null from the second Get below rules that out.
        Assert.Equal(8, pool.MemSize);
        Assert.True(pool.Get() == a);
        Assert.True(pool.Get() == null);
        pool.Return(a);
        pool.Clear();
    }

    [Fact]
    public void TrackingPoolRefusesForeignBlocksAndFreesHandedOutOnClear()
    {
        var pool = new NativePool(8, true);
        var foreign = NativeHelper.AllocAndZero(8);
        try
        {
            // With isAutoPtr true the pool knows its own blocks and refuses others, even of the
            // right size. The refused block still belongs to the caller, who frees it.
            Assert.Throws<InvalidOperationException>(() => pool.Return(foreign));
        }
        finally
        {
            NativeHelper.Free(foreign);
        }

        var handedOut = pool.ForceGet();
        var stacked = pool.ForceGet();
        pool.Return(stacked);
        // Clear also frees blocks that are still handed out, so handedOut must not be read or
        // written after this; below it serves as an address to look up.
        pool.Clear();
        Assert.Equal(0, pool.MemSize);
        // Both blocks are gone: the pool no longer knows them as its own.
        Assert.Throws<InvalidOperationException>(() => pool.Return(handedOut));
    }

    [Fact]
    public void PlainPoolRefusesABlockItKnowsToBeSmallerAndTakesALargerOne()
    {
        var pool = new NativePool(16, false);
        var smallPool = new NativePool(8, false);
        var fromSmallPool = smallPool.ForceGet();
        var small = NativeHelper.AllocAndZero(8);
        var large = (byte*)NativeHelper.Alloc(32);
        try
        {
            // A pool without tracking may be given blocks it did not allocate, but 8 bytes would
            // be overrun by a user expecting 16. The size is known for blocks from NativeHelper
            // and from another pool alike.
            Assert.Throws<InvalidOperationException>(() => pool.Return(small));
            Assert.Throws<InvalidOperationException>(() => pool.Return(fromSmallPool));
            Assert.Equal(0, pool.MemSize);

            large[15] = 7;
            pool.Return(large);
            // Taking the block back leaves the pool empty, so the finally block can free it
            // without the pool holding on to it.
            Assert.True(pool.Get() == large);
            Assert.Equal(0, large[15]);
        }
        finally
        {
            NativeHelper.Free(small);
            NativeHelper.Free(large);
            smallPool.Return(fromSmallPool);
            smallPool.Clear();
        }
    }

    [Fact]
    public void ReturningNullRaisesAndChangesNothing()
    {
        var pool = new NativePool(8, false);
        Assert.Throws<NullReferenceException>(() => pool.Return(null));
        Assert.Equal(0, pool.MemSize);
    }
}

[Collection(ProcessWideState.Name)]
public class NativeFactoryAndObjectPoolTests
{
    [Fact]
    public void GetPoolKeepsTheFirstFlagForASize()
    {
        // The flag sticks to the size for the whole process, so this test depends on no earlier
        // call having asked for 24 bytes with false.
        var first = NativeFactory.GetPool(24, true);
        var second = NativeFactory.GetPool(24, false);
        Assert.Same(first, second);
        Assert.True(second.IsAutoPtr);
        unsafe
        {
            first.Return(first.ForceGet());
        }

        // Other pools of the factory may hold memory too, hence "at least". Clear empties the
        // pools but keeps the pool objects, so the same one is found again below.
        Assert.True(NativeFactory.MemSize >= 24);
        NativeFactory.Clear();
        Assert.Equal(0, NativeFactory.MemSize);
        Assert.Same(first, NativeFactory.GetPool(24, false));
    }

    [Fact]
    public void ObjectPoolRecyclesThroughTheHook()
    {
        Pool<Recycled>.Return(null);
        var x = new Recycled();
        // Pool and Pool<Recycled> reach the same store: an object returned through one comes back
        // through the other. OnRecycle runs on the return, and OnReuse has not run by then.
        Pool.Return(x);
        Assert.Equal(1, x.Recycles);
        Assert.Equal(0, x.Reuses);
        Assert.Same(x, Pool.Get<Recycled>());
        Assert.NotSame(x, Pool<Recycled>.Get());
    }

    [Fact]
    public void ObjectPoolRefusesASecondReturnOfTheSameObject()
    {
        var x = new Twice();
        Pool<Twice>.Return(x);
        Assert.Throws<InvalidOperationException>(() => Pool<Twice>.Return(x));
        // The refused return does not run OnRecycle a second time.
        Assert.Equal(1, x.Recycles);
        Assert.Same(x, Pool<Twice>.Get());
        Assert.NotSame(x, Pool<Twice>.Get());

        // Once handed out again it may come back again.
        Pool<Twice>.Return(x);
        Assert.Same(x, Pool<Twice>.Get());
    }

    [Fact]
    public void RecyclableTextIsItsJson()
    {
        var x = new Named { Name = "hero", Level = 3 };
        x.OnRecycle();
        // Public fields are written as well as properties, and the property Name comes before the
        // field Level although it is declared after it.
        Assert.Equal("{\"Name\":\"hero\",\"Level\":3}", x.ToString());
    }

    public sealed class Named : BaseRecyclable
    {
        public int Level;

        public string Name { get; set; } = "";
    }

    // Equal to every other instance, so only a reference test tells them apart.
    private sealed class Twice : IRecyclable
    {
        public int Recycles;

        public void OnRecycle() => Recycles++;

        public void OnReuse()
        {
        }

        public override bool Equals(object? obj) => obj is Twice;

        /// <summary>
        /// Equal objects must share a hash code, and all instances of Twice are equal, so the value
        /// is constant.
        /// </summary>
        public override int GetHashCode() => 1;
    }

    private sealed class Recycled : IRecyclable
    {
        public int Recycles;
        public int Reuses;

        public void OnRecycle() => Recycles++;

        public void OnReuse() => Reuses++;
    }
}
