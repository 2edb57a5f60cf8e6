/*
 * Exercises behaviour trees from layout to ticking. BTFactory.CreateBtInfo numbers the nodes of a
 * finished tree and gives each an offset into one memory block; a BTWorkingData made from those
 * offsets and that size holds the state of one agent, while the nodes themselves are shared. The
 * tests usually tick a tree through Trees.Tick and compare the returned status with the enter,
 * exec and exit entries that ScriptLeaf writes to a log. A tree has to be laid out again after its
 * children change, and working data has to match the layout of the tree it is used with.
 */
using Zezirevu.BehaviourTree;
using S = Zezirevu.BehaviourTree.BTRunningStatus;

namespace Zezirevu.Tests;

/// <summary>
/// Covers node sizes, keys and offsets, built-in ids and child editing, without ticking a tree. It
/// is unsafe because GetContext returns a pointer.
/// </summary>
public unsafe class TreeLayoutTests
{
    [Fact]
    public void NodesReportTheirRecordSizes()
    {
        Assert.Equal(8, new BTActionNonPrioritizedSelector().MemSize);
        Assert.Equal(32, new BTActionParallel().MemSize);
        Assert.Equal(4, new BTActionLoop().MemSize);
        Assert.Equal(0, new BTConditionTrue().MemSize);
    }

    [Fact]
    public void ASequenceOfTwoLeavesIsLaidOutInFlattenOrder()
    {
        var log = new List<string>();
        var root = new BTActionSequence().AddChild(new ScriptLeaf("a", log)).AddChild(new ScriptLeaf("b", log));
        var info = BTFactory.CreateBtInfo((BTAction)root);
        // A node's offset is the sum of the sizes before it: the sequence takes 4 bytes, so the
        // first leaf starts at 4, and its 8 bytes put the second at 12. The second leaf's 8 bytes
        // end the block at 20.
        Assert.Equal([0, 4, 12], info.Offsets);
        Assert.Equal(20, info.MemSize);
        Assert.Equal(3, root.GetTotalNodeCount());
    }

    [Fact]
    public void PreconditionsTakeKeysAfterTheirNodeAndAnyRecordTheyKeepFitsTheBlock()
    {
        var log = new List<string>();
        var leaf = new ScriptLeaf("a", log);
        // The Not node keeps no record, so it and its condition share offset 12. The condition's
        // size still has to be counted, or its state would lie outside the block.
        leaf.SetPrecondition(new BTPreconditionNot(new StatefulCondition(), 0));
        var root = (BTAction)new BTActionSequence().AddChild(leaf);
        var info = BTFactory.CreateBtInfo(root);

        // sequence 0, leaf 1, not 2, condition 3; the condition's 16 bytes end the block.
        Assert.Equal([0, 4, 12, 12], info.Offsets);
        Assert.Equal(28, info.MemSize);
        Assert.Equal(3, leaf.Precondition!.GetChild(0).UniqueKey);
        using var wData = Trees.Agent(info);
        // Asks for the condition's whole record, bytes 12 to 28, which reaches exactly to the end
        // of the block.
        Assert.True(wData.GetContext(3, 16) != null);
    }

    [Fact]
    public void BuiltInIdsComeFromTheTypeName()
    {
        Assert.Equal(9, new BTActionPrioritizedSelector().NodeId);
        Assert.Equal(7, new BTActionNonPrioritizedSelector().NodeId);
        Assert.Equal(0, new BTConditionFalse().NodeId);
        // A plain BTComposite has no built-in id and NodeId throws, but ToString still has to work
        // on such a node.
        Assert.Throws<ArgumentException>(() => new BTComposite().NodeId);
        Assert.Equal("BTComposite#0 (0 children)", new BTComposite().ToString());
        // Goes there and back: the node created for each id from 0 to 10 must report that same id,
        // and 11 gives null instead of an exception.
        for (short id = 0; id <= 10; id++)
        {
            Assert.Equal(id, BTFactory.CreateBuildInNode(id)!.NodeId);
        }

        Assert.Null(BTFactory.CreateBuildInNode(11));
    }

    [Fact]
    public void ChildEditingKeepsTheListSound()
    {
        var log = new List<string>();
        var (a, b, c) = (new ScriptLeaf("a", log), new ScriptLeaf("b", log), new ScriptLeaf("c", log));
        var node = new BTActionSequence();
        // The first argument is the anchor and back chooses the side. The list grows from [a] to
        // [b, a], since b goes before a, and then to [b, a, c].
        node.InsertChild(null, a, back: true);
        node.InsertChild(a, b, back: false);
        node.InsertChild(a, c, back: true);
        Assert.Equal([b, a, c], node.GetChildren());
        // Replacing a with c leaves [b, c, c], with c in the list twice; RemoveChild then takes
        // out just one of them.
        node.ReplaceChild(a, c);
        node.RemoveChild(c);
        Assert.Equal([b, c], node.GetChildren());
        // An index past the end gives null, whereas a negative index or a child of another type
        // throws.
        Assert.Null(node.GetChild<ScriptLeaf>(2));
        Assert.Throws<InvalidCastException>(() => node.GetChild<BTActionLoop>(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => node.GetChild(-1));
        // A clone has the node's type but none of its children.
        Assert.IsType<BTActionSequence>(node.GetClone());
        Assert.Equal(0, node.GetClone().GetChildCount());
    }
}

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters as
/// BTFactory.BeforeCreateNode is static and affects the keys that later CreateNode calls hand out.
/// </summary>
[Collection(ProcessWideState.Name)]
public class TreeBuildingTests
{
    [Fact]
    public void ATreeEditedAfterItRanRunsItsNewChildrenOnceLaidOutAgain()
    {
        var log = new List<string>();
        var root = new BTActionSequence();
        var a = new ScriptLeaf("a", log);
        root.AddChild(a);
        var info = BTFactory.CreateBtInfo(root);
        using (var wData = Trees.Agent(info))
        {
            Assert.Equal(S.FINISHED, Trees.Tick(root, wData));
        }

        var b = new ScriptLeaf("b", log);
        var c = new ScriptLeaf("c", log);
        // Without an anchor and with back false, b goes to the front; once a is replaced, the
        // children are [b, c].
        root.InsertChild(null, b, false);
        root.ReplaceChild(a, c);
        // The earlier offsets and block size belong to the one-leaf tree, so the edited tree needs
        // both a new layout and new working data.
        info = BTFactory.CreateBtInfo(root);
        log.Clear();
        using (var wData = Trees.Agent(info))
        {
            // A sequence runs one child per tick here: b finishes first and the sequence reports
            // EXECUTING because c is still to come.
            Assert.Equal(S.EXECUTING, Trees.Tick(root, wData));
            Assert.Equal(S.FINISHED, Trees.Tick(root, wData));
        }

        Assert.Equal(["b.enter", "b.exec", "b.exit1", "c.enter", "c.exec", "c.exit1"], log);
        root.RemoveChild(b);
        info = BTFactory.CreateBtInfo(root);
        log.Clear();
        using (var wData = Trees.Agent(info))
        {
            Assert.Equal(S.FINISHED, Trees.Tick(root, wData));
        }

        Assert.Equal(["c.enter", "c.exec", "c.exit1"], log);
    }

    [Fact]
    public void ALeafThatOverridesItsEvaluationIsAsked()
    {
        var root = (BTAction)new BTActionPrioritizedSelector().AddChild(new RefusingLeaf()).AddChild(new ScriptLeaf());
        using var wData = Trees.Agent(BTFactory.CreateBtInfo(root));
        Assert.True(root.Evaluate(wData));
        // Evaluate alone already stores the choice. The refusing leaf at index 0 is passed over,
        // so index 1 is selected before any Update.
        Assert.Equal(1, ((BTCActionPrioritizedSelector[])root.GetRuntimeData(wData)!)[0].currentSelectedIndex);
        Assert.False(new RefusingLeaf().Evaluate(wData));
    }

    private sealed class RefusingLeaf : BTActionLeaf
    {
        public override short NodeId => 204;

        protected override bool OnEvaluate(BTWorkingData wData) => false;
    }

    [Fact]
    public void NodesCreatedOutOfFlattenOrderAreRenumbered()
    {
        BTFactory.BeforeCreateNode();
        var leaf = BTFactory.CreateNode<ScriptLeaf>();
        var root = BTFactory.CreateNode<BTActionSequence>();
        // Keys follow creation order at first, so the leaf has 0. The layout renumbers from the
        // root down, because the offsets are looked up by key and must match the flatten order.
        Assert.Equal(0, leaf.UniqueKey);
        root.AddChild(leaf);
        var info = BTFactory.CreateBtInfo(root);
        Assert.Equal(0, root.UniqueKey);
        Assert.Equal(1, leaf.UniqueKey);
        Assert.Equal([0, 4], info.Offsets);
    }

    [Fact]
    public void ASecondChildOfALoopIsLoggedAndDropped()
    {
        var log = new List<string>();
        using var capture = new LogCapture();
        var loop = new BTActionLoop();
        // The refused AddChild still returns the loop, so a chained call goes on and only the
        // error log and the child count show that the second leaf was dropped.
        Assert.Same(loop, loop.AddChild(new ScriptLeaf("a", log)).AddChild(new ScriptLeaf("b", log)));
        Assert.Equal(1, loop.GetChildCount());
        Assert.False(loop.IsCanAddNode());
        Assert.Single(capture.Errors, m => m.Contains("**BT** exceeding child count", StringComparison.Ordinal));
    }
}

public unsafe class WorkingDataTests
{
    [Fact]
    public void CloneCopiesTheBlockAndLeavesTheSourceAlone()
    {
        var log = new List<string>();
        var leaf = new ScriptLeaf("a", log, S.EXECUTING, S.FINISHED);
        var info = BTFactory.CreateBtInfo(leaf);
        using var wData = Trees.Agent(info);
        Assert.Equal(S.EXECUTING, Trees.Tick(leaf, wData));
        // The clone gets its own copy of the block, with the leaf still running in it, but shares
        // the offsets array. Finishing the leaf in the copy must leave the source running.
        using var copy = wData.Clone();
        Assert.Equal(BTActionLeaf.ACTION_RUNNING, leaf.Status(copy));
        Assert.Same(info.Offsets, copy.Offsets);

        Assert.Equal(S.FINISHED, Trees.Tick(leaf, copy));
        Assert.Equal(BTActionLeaf.ACTION_READY, leaf.Status(copy));
        Assert.Equal(BTActionLeaf.ACTION_RUNNING, leaf.Status(wData));
    }

    [Fact]
    public void ATreeWhoseOffsetsOutgrowTheBlockFailsInsteadOfWritingPastIt()
    {
        var log = new List<string>();
        var root = (BTAction)new BTActionSequence().AddChild(new ScriptLeaf("a", log));
        var info = BTFactory.CreateBtInfo(root);
        using var wData = new BTWorkingData();
        // The tree needs 4 + 8 = 12 bytes and gets 11. Evaluate passes because the leaf's record
        // is first needed in Update, where its end at 12 lies beyond the block.
        wData.Init(info.Offsets, info.MemSize - 1);
        Assert.True(root.Evaluate(wData));
        Assert.Throws<ArgumentOutOfRangeException>(() => root.Update(wData));
    }

    [Fact]
    public void ALeafReportingLessThanItsOwnRecordFailsInsteadOfWritingPastTheBlock()
    {
        var root = (BTAction)new BTActionSequence().AddChild(new TinyLeaf());
        var info = BTFactory.CreateBtInfo(root);
        // The leaf reports 4 bytes although its base record takes 8, so the block is 4 + 4 = 8
        // bytes while the record would run from 4 to 12.
        Assert.Equal(8, info.MemSize);
        using var wData = Trees.Agent(info);
        Assert.True(root.Evaluate(wData));
        Assert.Throws<ArgumentOutOfRangeException>(() => root.Update(wData));
    }

    private sealed class TinyLeaf : BTActionLeaf
    {
        public override int MemSize => 4;

        public override short NodeId => 205;
    }

    [Fact]
    public void AWorkingDataOfAnotherTreeOrDisposedIsCheckedOnEveryVisit()
    {
        var log = new List<string>();
        var root = (BTAction)new BTActionSequence().AddChild(new ScriptLeaf("a", log, S.EXECUTING));
        var info = BTFactory.CreateBtInfo(root);
        using var own = Trees.Agent(info);
        Assert.Equal(S.EXECUTING, Trees.Tick(root, own));

        // A block made for a one-leaf tree is too small for this tree's leaf record.
        using var foreign = Trees.Agent(BTFactory.CreateBtInfo(new ScriptLeaf()));
        // The foreign layout has one node and 8 bytes, whereas the leaf here has key 1 and a
        // record from 4 to 12. As above, evaluation does not touch that record.
        Assert.True(root.Evaluate(foreign));
        Assert.Throws<ArgumentOutOfRangeException>(() => root.Update(foreign));

        // The same offsets in an equal array of the caller's own give the same records.
        using var copied = new BTWorkingData();
        copied.Init([.. info.Offsets], info.MemSize);
        Assert.Equal(S.EXECUTING, Trees.Tick(root, copied));
        Assert.Equal(BTActionLeaf.ACTION_RUNNING, ((ScriptLeaf)root.GetChild(0)).Status(copied));

        // The using declaration disposes this object again at the end of the test, so a second
        // Dispose has to be harmless.
        own.Dispose();
        Assert.Equal("Method invoked on null pointer.", Assert.Throws<NullReferenceException>(() => root.Update(own)).Message);
    }

}

public class LeafTests
{
    [Fact]
    public void ALeafFinishingAtOnceEntersExecutesAndExitsInOneUpdate()
    {
        var log = new List<string>();
        var leaf = new ScriptLeaf("a", log, S.FINISHED);
        var info = BTFactory.CreateBtInfo(leaf);
        using var wData = Trees.Agent(info);
        Assert.Equal(S.FINISHED, Trees.Tick(leaf, wData));
        Assert.Equal(["a.enter", "a.exec", "a.exit1"], log);
        // Finishing puts the record back to ready, so the next tick would enter the leaf afresh.
        Assert.Equal(BTActionLeaf.ACTION_READY, leaf.Status(wData));
        Assert.True(wData.HasVisitedInfos[0]);
    }

    /// <summary>
    /// The leaf goes on only for a non-negative status below 100. USER_FINISHED is 100 and ends it,
    /// as does the error -1, and the exit receives that same status.
    /// </summary>
    [Theory]
    [InlineData(S.USER_FINISHED, true)]
    [InlineData(S.USER_EXECUTING, false)]
    [InlineData(-1, true)]
    public void StatusesAtOrAboveOneHundredAndErrorsFinishTheLeaf(int result, bool finishes)
    {
        var log = new List<string>();
        var leaf = new ScriptLeaf("a", log, result);
        using var wData = Trees.Agent(BTFactory.CreateBtInfo(leaf));
        Assert.Equal(result, Trees.Tick(leaf, wData));
        Assert.Equal(finishes ? ["a.enter", "a.exec", $"a.exit{result}"] : ["a.enter", "a.exec"], log);
        Assert.Equal(finishes ? BTActionLeaf.ACTION_READY : BTActionLeaf.ACTION_RUNNING, leaf.Status(wData));
    }

    [Fact]
    public void TransitionExitsARunningLeafOnceWithStatusTwo()
    {
        var log = new List<string>();
        var leaf = new ScriptLeaf("a", log, S.EXECUTING);
        using var wData = Trees.Agent(BTFactory.CreateBtInfo(leaf));
        Trees.Tick(leaf, wData);
        // The first call exits the running leaf with status 2 and makes it ready; the second finds
        // nothing running and logs nothing.
        leaf.Transition(wData);
        leaf.Transition(wData);
        Assert.Equal(["a.enter", "a.exec", "a.exit2"], log);
        Assert.Equal(BTActionLeaf.ACTION_READY, leaf.Status(wData));
    }

    [Fact]
    public unsafe void ALeafsOwnStateLiesAfterItsRecordInsideTheBlock()
    {
        var leaf = new CountingLeaf();
        using var wData = Trees.Agent(BTFactory.CreateBtInfo(leaf));
        Trees.Tick(leaf, wData);
        Trees.Tick(leaf, wData);
        // The leaf's own record takes 8 bytes, so its counter lies at offset 8. It reads 2 after
        // two finished ticks, so finishing resets the record but not the user data.
        Assert.Equal(2, *(int*)(wData.GetContext(0) + 8));
    }

    private sealed unsafe class CountingLeaf : BTActionLeaf
    {
        /// <summary>
        /// Reserves room for the counter behind the base record. Without it, the counter would fall
        /// on the next node's record or past the end of the block.
        /// </summary>
        public override int MemSize => base.MemSize + sizeof(int);

        public override short NodeId => 250;

        protected override int OnExecute(BTWorkingData wData)
        {
            (*(int*)GetUserContextData(wData))++;
            return S.FINISHED;
        }
    }
}

public class CompositeTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case starts with an
    /// empty log.
    /// </summary>
    private readonly List<string> _log = new();

    [Fact]
    public void APrioritizedSelectorAbandonsTheRunningChildWhenAnEarlierOneTurnsTrue()
    {
        var gate = new FlagCondition();
        var first = new ScriptLeaf("first", _log, S.EXECUTING);
        first.SetPrecondition(gate);
        var third = new ScriptLeaf("third", _log, S.EXECUTING);
        var second = new ScriptLeaf("second", _log);
        second.SetPrecondition(new BTConditionFalse());
        var root = (BTAction)new BTActionPrioritizedSelector().AddChild(first).AddChild(second).AddChild(third);
        using var wData = Trees.Agent(BTFactory.CreateBtInfo(root));

        Assert.Equal(S.EXECUTING, Trees.Tick(root, wData));
        Assert.Equal(S.EXECUTING, Trees.Tick(root, wData));
        // Opening the gate makes the first child eligible. The selector evaluates from the front
        // each tick, so it switches, and the running third child exits with status 2 before the
        // first one enters.
        gate.Value = true;
        Assert.Equal(S.EXECUTING, Trees.Tick(root, wData));
        Assert.Equal(["third.enter", "third.exec", "third.exec", "third.exit2", "first.enter", "first.exec"], _log);
    }

    [Fact]
    public void ANonPrioritizedSelectorKeepsItsCurrentChild()
    {
        var gate = new FlagCondition();
        var first = new ScriptLeaf("first", _log, S.EXECUTING);
        first.SetPrecondition(gate);
        var second = new ScriptLeaf("second", _log, S.EXECUTING);
        var root = (BTAction)new BTActionNonPrioritizedSelector().AddChild(first).AddChild(second);
        using var wData = Trees.Agent(BTFactory.CreateBtInfo(root));

        Trees.Tick(root, wData);
        gate.Value = true;
        // The count is taken before the second tick to show that the selector does not even ask
        // the earlier child's condition while its current child still holds.
        var asked = gate.Asked;
        Trees.Tick(root, wData);
        Assert.Equal(["second.enter", "second.exec", "second.exec"], _log);
        Assert.Equal(asked, gate.Asked);
    }

    [Fact]
    public void ASequenceRunsOneChildAfterTheOther()
    {
        var root = (BTAction)new BTActionSequence()
            .AddChild(new ScriptLeaf("a", _log, S.EXECUTING, S.FINISHED))
            .AddChild(new ScriptLeaf("b", _log, S.USER_FINISHED));
        using var wData = Trees.Agent(BTFactory.CreateBtInfo(root));

        Assert.Equal(S.EXECUTING, Trees.Tick(root, wData));
        // Leaf a finishes here, but b has not run yet, so the sequence still reports EXECUTING.
        // The last child's status, USER_FINISHED, is then passed up unchanged.
        Assert.Equal(S.EXECUTING, Trees.Tick(root, wData));
        Assert.Equal(S.USER_FINISHED, Trees.Tick(root, wData));
        Assert.Equal(["a.enter", "a.exec", "a.exec", "a.exit1", "b.enter", "b.exec", "b.exit100"], _log);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASequenceStopsAtAnErrorUnlessToldToGoOn(bool goOn)
    {
        var root = new BTActionSequence().SetContinueIfErrorOccors(goOn);
        root.AddChild(new ScriptLeaf("a", _log, -1)).AddChild(new ScriptLeaf("b", _log));
        using var wData = Trees.Agent(BTFactory.CreateBtInfo(root));

        // When told to go on, the sequence treats the -1 like a finish and reports EXECUTING, with
        // b due next. Otherwise it returns the -1, and after two ticks the last log entry still
        // comes from a.
        Assert.Equal(goOn ? S.EXECUTING : -1, Trees.Tick(root, wData));
        Trees.Tick(root, wData);
        Assert.Equal(goOn ? "b.exit1" : "a.exit-1", _log[^1]);
    }

    [Fact]
    public void ALoopOfThreeFinishesOnItsThirdRoundAndWaitsForATransition()
    {
        var root = new BTActionLoop().SetLoopCount(3);
        root.AddChild(new ScriptLeaf("a", _log));
        using var wData = Trees.Agent(BTFactory.CreateBtInfo(root));

        Assert.Equal(S.EXECUTING, Trees.Tick(root, wData));
        Assert.Equal(S.EXECUTING, Trees.Tick(root, wData));
        Assert.Equal(S.FINISHED, Trees.Tick(root, wData));
        // Once its three rounds are used up the loop gives no status at all. Transition clears the
        // round count, so the next tick counts as round one again.
        Assert.Null(Trees.Tick(root, wData));
        root.Transition(wData);
        Assert.Equal(S.EXECUTING, Trees.Tick(root, wData));
    }

    /// <summary>
    /// The fast child finishes on the first tick and the slow one on the third. OR therefore ends
    /// after one tick, while AND reports EXECUTING twice before it finishes.
    /// </summary>
    [Theory]
    [InlineData(ECHILDREN_RELATIONSHIP.OR, new[] { S.FINISHED })]
    [InlineData(ECHILDREN_RELATIONSHIP.AND, new[] { S.EXECUTING, S.EXECUTING, S.FINISHED })]
    public void AParallelNodeFinishesOnOneOrOnAllOfItsChildren(ECHILDREN_RELATIONSHIP finishing, int[] expected)
    {
        var slow = new ScriptLeaf("slow", _log, S.EXECUTING, S.EXECUTING, S.FINISHED);
        var fast = new ScriptLeaf("fast", _log, S.FINISHED);
        var root = new BTActionParallel().SetRunningStatusRelationship(finishing);
        root.AddChild(slow).AddChild(fast);
        using var wData = Trees.Agent(BTFactory.CreateBtInfo(root));

        var results = new List<int>();
        for (var i = 0; i < expected.Length; i++)
        {
            results.Add(Trees.Tick(root, wData)!.Value);
        }

        Assert.Equal(expected, results);
        // The fast child ran once: a finished child waits for the others.
        Assert.Single(_log, "fast.exec");
    }

    [Theory]
    [InlineData(ECHILDREN_RELATIONSHIP.AND, false)]
    [InlineData(ECHILDREN_RELATIONSHIP.OR, true)]
    public void AParallelNodeEvaluatesWithAndOrOr(ECHILDREN_RELATIONSHIP evaluation, bool holds)
    {
        var failing = new ScriptLeaf("failing", _log);
        failing.SetPrecondition(new BTConditionFalse());
        var root = new BTActionParallel().SetEvaluationRelationship(evaluation);
        root.AddChild(new ScriptLeaf("a", _log)).AddChild(failing);
        using var wData = Trees.Agent(BTFactory.CreateBtInfo(root));
        // One child holds and one fails, so AND gives false and OR gives true. A parallel node
        // without children evaluates to false.
        Assert.Equal(holds, root.Evaluate(wData));
        Assert.False(new BTActionParallel().Evaluate(wData));
    }

    [Fact]
    public void AParallelNodeRefusesToEvaluateASeventeenthChild()
    {
        var root = new BTActionParallel();
        // Adding and laying out 17 children succeeds; the limit of 16 is enforced only in
        // Evaluate.
        for (var i = 0; i < 17; i++)
        {
            root.AddChild(new ScriptLeaf("c" + i, _log));
        }

        using var wData = Trees.Agent(BTFactory.CreateBtInfo(root));
        // .NET appends the parameter name to this exception's message when one is set, so the
        // exact text also requires that none is given.
        Assert.Equal("Array index out of range", Assert.Throws<ArgumentOutOfRangeException>(() => root.Evaluate(wData)).Message);
    }

    [Fact]
    public void TransitionOfACompositeReachesTheRunningLeaf()
    {
        var root = new BTActionParallel();
        root.AddChild(new BTActionSequence().AddChild(new ScriptLeaf("a", _log, S.EXECUTING)))
            .AddChild(new BTActionLoop().AddChild(new ScriptLeaf("b", _log, S.EXECUTING)));
        using var wData = Trees.Agent(BTFactory.CreateBtInfo(root));
        Trees.Tick(root, wData);
        // Transition passes down through the sequence and the loop to both running leaves, which
        // exit in child order.
        root.Transition(wData);
        Assert.Equal(["a.enter", "a.exec", "b.enter", "b.exec", "a.exit2", "b.exit2"], _log);
    }
}

public class PreconditionTests
{
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void OperatorsCombineTheirOperandsAndShortCircuit(bool lhs, bool rhs)
    {
        // The working data is never given a layout, as these conditions keep no record in it.
        using var wData = new BTWorkingData();
        var (l, r) = (new FlagCondition { Value = lhs }, new FlagCondition { Value = rhs });
        Assert.Equal(lhs && rhs, new BTPreconditionAnd(l, r, 0).IsTrue(wData));
        // And asks r only if l holds, and Or only if l fails, so after both r has been asked once
        // whatever the inputs. Xor always needs both, and l is asked by all four operators, giving
        // 2 and 4.
        Assert.Equal(lhs ? 1 : 0, r.Asked);
        Assert.Equal(lhs || rhs, new BTPreconditionOr(l, r, 0).IsTrue(wData));
        Assert.Equal(1, r.Asked);
        Assert.Equal(lhs ^ rhs, new BTPreconditionXor(l, r, 0).IsTrue(wData));
        Assert.Equal(2, r.Asked);
        Assert.Equal(!lhs, new BTPreconditionNot(l, 7).IsTrue(wData));
        Assert.Equal(4, l.Asked);
    }

    [Fact]
    public void AMissingOperandRaisesANullReferenceError()
    {
        using var wData = new BTWorkingData();
        Assert.Throws<NullReferenceException>(() => new BTPreconditionNot().IsTrue(wData));
        var and = new BTPreconditionAnd();
        // The first operand has to be true, or And would stop there and never reach the missing
        // second one.
        and.AddChild(new BTConditionTrue());
        Assert.Throws<NullReferenceException>(() => and.IsTrue(wData));
    }

    [Fact]
    public void AChildOfTheWrongKindAddedAfterLayoutStillFailsTheCast()
    {
        using var wData = new BTWorkingData();
        var not = new BTPreconditionNot();
        // AddChild takes any node; the wrong kind shows only when the operator casts its operand.
        not.AddChild(new ScriptLeaf());
        Assert.Throws<InvalidCastException>(() => not.IsTrue(wData));

        var selector = new BTActionPrioritizedSelector();
        selector.AddChild(new ScriptLeaf());
        var info = BTFactory.CreateBtInfo(selector);
        using var agent = Trees.Agent(info);
        // The condition goes in at the front so that Evaluate meets it before the leaf, which
        // could otherwise be selected first and hide the failing cast.
        selector.InsertChild(null, new BTConditionTrue(), false);
        Assert.Throws<InvalidCastException>(() => selector.Evaluate(agent));
    }
}
