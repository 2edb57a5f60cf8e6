/*
 * Compares two routes to one answer: precondition.IsTrue, which asks the nodes, and leaf.Evaluate
 * on a tree laid out by BTFactory.CreateBtInfo. A tree is built in memory, laid out, and given
 * working data by Trees.Agent before Evaluate runs. LogCondition writes its name to _asked, so the
 * tests can check which conditions were asked and in what order, as well as the result. Further
 * tests edit, share or override preconditions, and the last one records the enter and exit calls
 * of leaves.
 */
using Zezirevu.BehaviourTree;
using S = Zezirevu.BehaviourTree.BTRunningStatus;

namespace Zezirevu.Tests;

/// <summary>
/// A laid-out tree folds an action's precondition operators into one program, and a leaf skips
/// the phases its type keeps empty; the answers and the calls of the gameplay module's nodes must
/// stay those of the nodes asked one by one.
/// </summary>
public class PreconditionFoldingTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so this list starts empty;
    /// within a case it grows until cleared.
    /// </summary>
    private readonly List<string> _asked = [];

    /// <summary>
    /// Makes a new condition on each read, so a test that changes Value later must keep the one it
    /// got in a local.
    /// </summary>
    private LogCondition A => new("a", _asked);

    private static BTPreconditionNot Not(BTPrecondition operand) => new(operand, 0);

    private static BTPreconditionAnd And(BTPrecondition lhs, BTPrecondition rhs) => new(lhs, rhs, 0);

    private static BTPreconditionOr Or(BTPrecondition lhs, BTPrecondition rhs) => new(lhs, rhs, 0);

    private static BTPreconditionXor Xor(BTPrecondition lhs, BTPrecondition rhs) => new(lhs, rhs, 0);

    // Each shape over the conditions a, b and c (c shared by two operands in the last ones).
    private static BTPrecondition Shape(int shape, LogCondition a, LogCondition b, LogCondition c) => shape switch
    {
        0 => And(a, Not(b)),
        1 => Or(Xor(a, b), And(c, new BTConditionTrue())),
        2 => Xor(Not(a), Or(b, new BTConditionFalse())),
        3 => Not(Not(And(Or(a, b), c))),
        4 => Xor(Xor(a, b), Xor(c, And(a, new BTConditionTrue()))),
        5 => And(new BTConditionFalse(), a),
        _ => Or(new BTConditionTrue(), Xor(a, Not(c))),
    };

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void AFoldedPreconditionAnswersAndAsksAsItsNodesDo(int shape)
    {
        for (var values = 0; values < 8; values++)
        {
            // Bits 0, 1 and 2 of values set a, b and c: 5 makes a and c true and b false, for
            // which shape 0, a and not b, is true.
            var (a, b, c) = (new LogCondition("a", _asked), new LogCondition("b", _asked), new LogCondition("c", _asked));
            (a.Value, b.Value, c.Value) = ((values & 1) != 0, (values & 2) != 0, (values & 4) != 0);
            var precondition = Shape(shape, a, b, c);
            var leaf = new ScriptLeaf().SetPrecondition(precondition);
            using var wData = Trees.Agent(BTFactory.CreateBtInfo(leaf));

            _asked.Clear();
            var byNodes = precondition.IsTrue(wData);
            // Copied because _asked is cleared and filled again by Evaluate; without the copy the
            // last check would compare the list with itself.
            var askedByNodes = _asked.ToArray();
            _asked.Clear();
            Assert.Equal(byNodes, leaf.Evaluate(wData));
            Assert.Equal(askedByNodes, _asked);
        }
    }

    [Fact]
    public void AnEditOfAnOperatorAfterLayoutIsSeenByTheAction()
    {
        var (a, b) = (A, new LogCondition("b", _asked) { Value = true });
        var not = Not(a);
        var leaf = new ScriptLeaf().SetPrecondition(And(new BTConditionTrue(), not));
        using var wData = Trees.Agent(BTFactory.CreateBtInfo(leaf));
        Assert.True(leaf.Evaluate(wData));

        // No new layout follows: the edit sits below the "and", and the leaf still has to notice
        // it. Not b is false because b is true, and the log shows that a was not asked again.
        not.ReplaceChild(a, b);
        Assert.False(leaf.Evaluate(wData));
        Assert.Equal(["a", "b"], _asked);

        // Replacing the whole precondition, by method or by property, must also take effect with
        // the working data already in use.
        leaf.SetPrecondition(new BTConditionFalse());
        Assert.False(leaf.Evaluate(wData));
        leaf.Precondition = Or(new BTConditionFalse(), a);
        Assert.False(leaf.Evaluate(wData));
        a.Value = true;
        Assert.True(leaf.Evaluate(wData));
    }

    [Fact]
    public void ABuiltInOperatorWhoseTestIsOverriddenIsAsked()
    {
        // Taken for its base type, the inner condition would be false and the "not" true; asked
        // for its own answer it is true, which makes the "not" false. In the same way InvertedAnd
        // turns true and true into false.
        var leaf = new ScriptLeaf().SetPrecondition(Not(new AlwaysTrueFalse()));
        var inverted = new ScriptLeaf().SetPrecondition(new InvertedAnd(new BTConditionTrue(), new BTConditionTrue()));
        var root = (BTAction)new BTActionSequence().AddChild(leaf).AddChild(inverted);
        using var wData = Trees.Agent(BTFactory.CreateBtInfo(root));
        Assert.False(leaf.Evaluate(wData));
        Assert.False(inverted.Evaluate(wData));
    }

    [Fact]
    public void AnOperatorMissingAnOperandStillFailsAfterAskingTheOnesItHas()
    {
        var and = new BTPreconditionAnd();
        and.AddChild(A.With(true));
        // The false operand sends the "or" on to the "and", and a being true sends that on to its
        // missing second operand. CreateBtInfo accepts the tree; the failure comes at evaluation.
        var leaf = new ScriptLeaf().SetPrecondition(Or(new BTConditionFalse(), and));
        using var wData = Trees.Agent(BTFactory.CreateBtInfo(leaf));
        Assert.Throws<NullReferenceException>(() => leaf.Evaluate(wData));
        Assert.Equal(["a"], _asked);
    }

    [Fact]
    public void APreconditionSharedByTwoActionsAnswersForBoth()
    {
        var a = A;
        var gate = Not(a);
        // The same object is the whole precondition here and one operand below, so the layout of
        // one action must not disturb the other's.
        var first = new ScriptLeaf().SetPrecondition(gate);
        var second = new ScriptLeaf().SetPrecondition(And(gate, new BTConditionTrue()));
        var root = (BTAction)new BTActionParallel().AddChild(first).AddChild(second);
        using var wData = Trees.Agent(BTFactory.CreateBtInfo(root));
        Assert.True(first.Evaluate(wData) && second.Evaluate(wData));
        a.Value = true;
        Assert.False(first.Evaluate(wData) || second.Evaluate(wData));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void ALeafGetsTheEnterAndExitItOverrides(bool enters, bool exits)
    {
        var log = new List<string>();
        BTActionLeaf leaf = (enters, exits) switch
        {
            (true, _) => new EnterOnlyLeaf(log),
            (_, true) => new ExitOnlyLeaf(log),
            _ => new ScriptLeaf("plain", []),
        };
        using var wData = Trees.Agent(BTFactory.CreateBtInfo(leaf));
        Assert.Equal<int?>(S.FINISHED, Trees.Tick(leaf, wData));
        // The first run has finished, so this tick enters afresh. Transition after a finished run
        // adds no call, which leaves two entries, not three.
        Trees.Tick(leaf, wData);
        leaf.Transition(wData);
        List<string> expected = enters ? ["enter", "enter"] : exits ? ["exit1", "exit1"] : [];
        Assert.Equal(expected, log);
    }

    /// <summary>A condition that logs its name when asked.</summary>
    private sealed class LogCondition(string name, List<string> asked) : BTCondition
    {
        public bool Value { get; set; }

        public override short NodeId => 210;

        public LogCondition With(bool value)
        {
            Value = value;
            return this;
        }

        public override bool IsTrue(BTWorkingData wData)
        {
            asked.Add(name);
            return Value;
        }
    }

    /// <summary>
    /// NodeId is inherited from BTConditionFalse, so the id alone does not tell the two apart.
    /// </summary>
    private sealed class AlwaysTrueFalse : BTConditionFalse
    {
        public override bool IsTrue(BTWorkingData wData) => true;
    }

    private sealed class InvertedAnd(BTPrecondition lhs, BTPrecondition rhs) : BTPreconditionAnd(lhs, rhs, 0)
    {
        public override bool IsTrue(BTWorkingData wData) => !base.IsTrue(wData);
    }

    /// <summary>
    /// OnExecute is inherited and finishes at once, so one tick covers a whole run.
    /// </summary>
    private sealed class EnterOnlyLeaf(List<string> log) : BTActionLeaf
    {
        public override short NodeId => 211;

        protected override void OnEnter(BTWorkingData wData) => log.Add("enter");
    }

    private sealed class ExitOnlyLeaf(List<string> log) : BTActionLeaf
    {
        public override short NodeId => 212;

        protected override void OnExit(BTWorkingData wData, int runningStatus) => log.Add("exit" + runningStatus);
    }
}
