/*
 * Checks the status codes and the unmanaged memory that behaviour tree nodes work with.
 * BTWorkingData.Init takes the offsets and total size of a laid-out tree, GetContext then hands
 * out a pointer to one node's record by its key, and Dispose ends that access. The record sizes
 * tested here are what such offsets are built from.
 */
using Zezirevu.BehaviourTree;
using S = Zezirevu.BehaviourTree.BTRunningStatus;

namespace Zezirevu.Tests;

public class RunningStatusTests
{
    /// <summary>
    /// The rows sit on the borders: 1 and the values from 100 up are a success, negative ones an
    /// error, and 0, 2, 50 and 99 still executing. Finished means success or error.
    /// </summary>
    [Theory]
    [InlineData(0, false, false, false, true)]
    [InlineData(1, true, false, true, false)]
    [InlineData(2, false, false, false, true)]
    [InlineData(50, false, false, false, true)]
    [InlineData(99, false, false, false, true)]
    [InlineData(100, true, false, true, false)]
    [InlineData(int.MaxValue, true, false, true, false)]
    [InlineData(-1, false, true, true, false)]
    [InlineData(int.MinValue, false, true, true, false)]
    public void PredicatesSplitTheStatusRange(int status, bool ok, bool error, bool finished, bool executing)
    {
        Assert.Equal(ok, S.IsOK(status));
        Assert.Equal(error, S.IsError(status));
        Assert.Equal(finished, S.IsFinished(status));
        Assert.Equal(executing, S.IsExecuting(status));
    }
}

public unsafe class AgentMemoryTests
{
    [Fact]
    public void RecordsHaveTheirPackedSizes()
    {
        // A changed size moves the offsets of the nodes laid out after it: a selector of 8 and a
        // sequence of 4 give a MemSize of 12.
        Assert.Equal(8, sizeof(BTCActionLeaf));
        Assert.Equal(8, sizeof(BTCActionPrioritizedSelector));
        Assert.Equal(8, sizeof(BTCActionNonPrioritizedSelector));
        Assert.Equal(4, sizeof(BTCActionSequence));
        Assert.Equal(32, sizeof(BTCActionParallel));
        Assert.Equal(4, sizeof(BTActionLoopContext));
    }

    [Fact]
    public void ParallelStatusesHoldSixteenEntries()
    {
        var record = default(BTCActionParallel);
        record.evaluationStatus[15] = true;
        record.StatusRunning[0] = 255;
        Assert.True(record.evaluationStatus[15]);
        record.StatusRunning.Init(7);
        Assert.Equal(7, record.StatusRunning[15]);
        record.evaluationStatus.Init(false);
        Assert.False(record.evaluationStatus[15]);
        Assert.Throws<ArgumentOutOfRangeException>(() => record.evaluationStatus[16]);
        Assert.Throws<ArgumentOutOfRangeException>(() => record.StatusRunning.CheckIdx(-1));
    }

    [Fact]
    public void ContextAccessIsCheckedAndDisposeFreesOnce()
    {
        var wData = new BTWorkingData();
        // Record 0 spans bytes 0 to 7 and record 1 bytes 8 to 11. Asking record 1 for 4 bytes ends
        // at 12 and fits; asking for 8 would end at 16 and is refused.
        wData.Init([0, 8], 12);
        Assert.True(wData.GetContext(1, 4) != null);
        // The exact match also shows that no parameter name is set, since .NET would append it to
        // the message.
        Assert.Equal("Array index out of range", Assert.Throws<ArgumentOutOfRangeException>(() => wData.GetContext(2)).Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => wData.GetContext(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => wData.GetContext(1, 8));

        wData.Dispose();
        wData.Dispose();
        var error = Assert.Throws<NullReferenceException>(() => wData.GetContext(0));
        Assert.Equal("Method invoked on null pointer.", error.Message);
        Assert.Throws<NullReferenceException>(() => wData.Clone());
    }

    [Fact]
    public void WorkingDataCastsToTheModulesOwnType()
    {
        // Init is not called on either object, so the using statements also dispose working data
        // that was never given memory.
        using var wData = new AgentData();
        Assert.Same(wData, wData.As<AgentData>());
        using var plain = new BTWorkingData();
        Assert.Throws<InvalidCastException>(() => plain.As<AgentData>());
    }

    private sealed class AgentData : BTWorkingData
    {
    }
}
