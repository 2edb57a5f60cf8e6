/*
 * Compares three forms of one behaviour tree: a shared tree whose per-agent state lives in each
 * agent's working data, a light tree of managed objects per agent (the M classes), and a managed
 * tree that repeats the flat tree's phases and flags (the S classes). A tick calls Evaluate on the
 * root, which picks the children to run, and calls Update only if that succeeded; Transition tells
 * a child that it was abandoned. Each benchmark adds up the root statuses of all agents. Setup
 * uses these sums to check that the forms agree, so a change to the shape or rules of one form
 * must be made in all three.
 */
using BenchmarkDotNet.Attributes;
using Zezirevu.BehaviourTree;

namespace Zezirevu.Bench.Services;

/// <summary>
/// One tick (evaluate, then update) of a 20-node mixed tree for every agent: the shared tree with
/// one flat block per agent must allocate nothing (0 B per agent tick); beside it the same logic
/// with a managed node-object tree per agent. Goal: the flat blocks at most 1.0x the managed form
/// at 1k and 10k agents. The managed form does less than the flat tree: its leaves have no
/// enter/exit phases, its gate is one closure instead of four precondition nodes (which the flat
/// tree folds into one program asking its two conditions), and it keeps no visited flags.
/// </summary>
[MemoryDiagnoser]
public class BehaviourTreeBenchmarks
{
    private BTInfo _tree = null!;
    private Agent[] _agents = [];
    private ManagedTree[] _managed = [];
    private SameShapeTree[] _sameShape = [];

    /// <summary>
    /// Each count is a multiple of 100, so the hit points, which repeat every 100 agents, are
    /// spread evenly at each size.
    /// </summary>
    [Params(1_000, 10_000, 100_000)]
    public int Agents { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // The forms must agree tick by tick, or they would not measure the same logic.
        Build();
        for (var tick = 0; tick < 60; tick++)
        {
            // Each call moves its form on by one tick, so the three must be called equally often
            // to stay in step. The comparison is between sums over all agents, not agent by agent.
            var flat = SharedTreeFlatBlocks();
            if (ManagedNodesPerAgent() != flat || ManagedSameShapePerAgent() != flat)
            {
                throw new InvalidOperationException($"The tree forms disagree at tick {tick}.");
            }
        }

        // The check has moved all state on by 60 ticks. The agents are disposed before Build
        // replaces the array, and measuring then starts from fresh trees.
        Cleanup();
        Build();
    }

    private void Build()
    {
        _tree = BuildTree();
        _agents = new Agent[Agents];
        _managed = new ManagedTree[Agents];
        _sameShape = new SameShapeTree[Agents];
        for (var i = 0; i < Agents; i++)
        {
            // The values run from 0 to 99. The first branch needs 51 to 90, so 40 of every 100
            // agents take it and the others fall through to the parallel branch. The two managed
            // trees get the same value.
            _agents[i] = new Agent { Hp = i % 100 };
            // The agent's block is laid out from the tree's offsets and size, so the tree has to
            // be built first, and an agent fits only the tree it was set up for.
            _agents[i].Init(_tree.Offsets, _tree.MemSize);
            _managed[i] = new ManagedTree(i % 100);
            _sameShape[i] = new SameShapeTree(i % 100);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var agent in _agents)
        {
            agent.Dispose();
        }
    }

    [Benchmark(Baseline = true)]
    public int SharedTreeFlatBlocks()
    {
        var root = _tree.RootNode!;
        var sum = 0;
        foreach (var agent in _agents)
        {
            // Evaluate must come first because Update runs the choice it made. An agent whose
            // evaluation fails adds nothing, just as Tick returns 0 in the managed forms.
            if (root.Evaluate(agent))
            {
                sum += root.Update(agent);
            }
        }

        return sum;
    }

    [Benchmark]
    public int ManagedNodesPerAgent()
    {
        var sum = 0;
        foreach (var tree in _managed)
        {
            sum += tree.Tick();
        }

        return sum;
    }

    /// <summary>
    /// Managed node objects of the flat tree's own shape: precondition nodes, leaves with their
    /// enter, execute and exit phases, and one visited flag per node. Not a goal; it shows how
    /// much of the gap to the managed form is the work the flat tree does beyond it.
    /// </summary>
    [Benchmark]
    public int ManagedSameShapePerAgent()
    {
        var sum = 0;
        foreach (var tree in _sameShape)
        {
            sum += tree.Tick();
        }

        return sum;
    }

    // selector[ seq(pre: hp>50 and not hp>90)[a b c], parallel[loop(3)[d] e],
    //           non-prioritized[f(pre: false) seq[g h]], i ]
    private static BTInfo BuildTree()
    {
        // Passes for 50 < hp <= 90: 70 passes, while 50 and 95 do not.
        var gate = new BTPreconditionAnd(new HpAbove(50), new BTPreconditionNot(new HpAbove(90), 0), 0);
        var first = new BTActionSequence().AddChild(new CountLeaf(2)).AddChild(new CountLeaf(3)).AddChild(new CountLeaf(1));
        ((BTAction)first).SetPrecondition(gate);
        var parallel = new BTActionParallel()
            .AddChild(new BTActionLoop().SetLoopCount(3).AddChild(new CountLeaf(2)))
            .AddChild(new CountLeaf(4));
        // This child can never be chosen, so the selector below has to evaluate past it to reach
        // its sequence.
        var blocked = new CountLeaf(1).SetPrecondition(new BTConditionFalse());
        var third = new BTActionNonPrioritizedSelector()
            .AddChild(blocked)
            .AddChild(new BTActionSequence().AddChild(new CountLeaf(2)).AddChild(new CountLeaf(2)));
        var root = new BTActionPrioritizedSelector().AddChild(first).AddChild(parallel).AddChild(third).AddChild(new CountLeaf(5));
        // The tree has 15 action nodes and 5 precondition nodes, which makes the 20 in the
        // summary.
        return BTFactory.CreateBtInfo((BTAction)root);
    }

    private sealed class Agent : BTWorkingData
    {
        /// <summary>
        /// Set once in Build and not changed by the tree, so an agent's gate gives the same answer
        /// on every tick.
        /// </summary>
        public int Hp;
    }

    private sealed class HpAbove(int threshold) : BTCondition
    {
        public override short NodeId => 201;

        public override bool IsTrue(BTWorkingData wData) => wData.As<Agent>().Hp > threshold;
    }

    /// <summary>Finishes every <c>period</c>-th execution, counting in its own state.</summary>
    private sealed unsafe class CountLeaf(int period) : BTActionLeaf
    {
        /// <summary>
        /// Reserves room for the counter behind what the base leaf needs. OnExecute writes an int
        /// there, so without this addition it would write outside the leaf's share of the block.
        /// </summary>
        public override int MemSize => base.MemSize + sizeof(int);

        public override short NodeId => 200;

        protected override int OnExecute(BTWorkingData wData)
        {
            // The node is shared by all agents, so the count lives in the agent's block and not in
            // a field.
            var count = (int*)GetUserContextData(wData);
            // Increments the stored count, then takes the remainder. With period 3 the results are
            // EXECUTING, EXECUTING, FINISHED, and then the same again, as the count is not set
            // back.
            return ++*count % period == 0 ? BTRunningStatus.FINISHED : BTRunningStatus.EXECUTING;
        }
    }

    /// <summary>The same tree as managed node objects holding their own state, one tree per agent.</summary>
    private sealed class ManagedTree
    {
        private readonly MNode _root;

        public ManagedTree(int hp)
        {
            // The closure captures hp, so the condition is fixed for the life of the tree. Both
            // tests sit in one delegate call.
            var first = new MSequence(new MLeaf(2), new MLeaf(3), new MLeaf(1)) { Gate = () => hp > 50 && !(hp > 90) };
            var parallel = new MParallel(new MLoop(3, new MLeaf(2)), new MLeaf(4));
            var third = new MSelector(keepCurrent: true, new MLeaf(1) { Gate = static () => false }, new MSequence(new MLeaf(2), new MLeaf(2)));
            _root = new MSelector(keepCurrent: false, first, parallel, third, new MLeaf(5));
        }

        public int Tick() => _root.Evaluate() ? _root.Update() : 0;
    }

    private abstract class MNode
    {
        public Func<bool>? Gate;

        /// <summary>
        /// A closed gate skips OnEvaluate, so the node's earlier choice stays as it was. That is
        /// harmless to Update, which parents call only on children that passed.
        /// </summary>
        public bool Evaluate() => (Gate == null || Gate()) && OnEvaluate();

        public abstract int Update();

        public abstract void Transition();

        protected virtual bool OnEvaluate() => true;
    }

    private sealed class MLeaf(int period) : MNode
    {
        /// <summary>
        /// Kept across Transition, which does nothing here: a leaf of period 3 that is abandoned
        /// after one execution needs two more to finish.
        /// </summary>
        private int _count;

        public override int Update() => ++_count % period == 0 ? BTRunningStatus.FINISHED : BTRunningStatus.EXECUTING;

        public override void Transition()
        {
        }
    }

    /// <summary>
    /// Runs one child at a time. Without keepCurrent it searches from the first child on each tick,
    /// so an earlier child can take over; with it, the last choice is kept for as long as it still
    /// evaluates to true.
    /// </summary>
    private sealed class MSelector(bool keepCurrent, params MNode[] children) : MNode
    {
        /// <summary>
        /// _current is the choice of the latest evaluation and _last the child that Update is
        /// running; -1 means none. Keeping them apart lets Update notice a switch.
        /// </summary>
        private int _current = -1;
        private int _last = -1;

        public override int Update()
        {
            if (_current != _last)
            {
                if (_last >= 0)
                {
                    // The old child is told to stop before the new one runs. A child that finished
                    // has already set _last to -1 and gets no Transition.
                    children[_last].Transition();
                }

                _last = _current;
            }

            if (_last < 0)
            {
                return BTRunningStatus.FINISHED;
            }

            var r = children[_last].Update();
            if (BTRunningStatus.IsFinished(r))
            {
                // Forgets the finished child, so the next tick starts its choice anew. _current
                // stays, which is what keepCurrent tries first.
                _last = -1;
            }

            return r;
        }

        public override void Transition()
        {
            if (_last >= 0)
            {
                children[_last].Transition();
            }

            _last = -1;
        }

        protected override bool OnEvaluate()
        {
            if (keepCurrent && _current >= 0 && children[_current].Evaluate())
            {
                return true;
            }

            _current = -1;
            // Reached when there is no choice to keep or it no longer passes; the first child that
            // passes wins.
            for (var i = 0; i < children.Length; i++)
            {
                if (children[i].Evaluate())
                {
                    _current = i;
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>
    /// Runs its children in order, at most one per tick. The gated sequence has periods 2, 3 and 1,
    /// so an undisturbed pass takes 6 ticks: five EXECUTING, then FINISHED.
    /// </summary>
    private sealed class MSequence(params MNode[] children) : MNode
    {
        private int _current = -1;

        public override int Update()
        {
            if (_current < 0)
            {
                return BTRunningStatus.FINISHED;
            }

            var r = children[_current].Update();
            if (!BTRunningStatus.IsFinished(r))
            {
                return r;
            }

            // A child finished but more remain, so the sequence reports EXECUTING and leaves the
            // next child to the next tick, after that child has been evaluated.
            if (++_current < children.Length)
            {
                return BTRunningStatus.EXECUTING;
            }

            _current = -1;
            return r;
        }

        public override void Transition()
        {
            if (_current >= 0)
            {
                children[_current].Transition();
            }

            _current = -1;
        }

        protected override bool OnEvaluate()
        {
            var i = _current >= 0 ? _current : 0;
            // Only the child in progress, or the first one, is asked. The length test matters for
            // an empty sequence, which never passes. On failure _current is left alone, so a later
            // Transition still reaches the child in progress.
            if (i < children.Length && children[i].Evaluate())
            {
                _current = i;
                return true;
            }

            return false;
        }
    }

    /// <summary>
    /// Needs all children to pass evaluation, updates them in the same tick, and finishes as soon
    /// as one of them finishes.
    /// </summary>
    private sealed class MParallel(params MNode[] children) : MNode
    {
        private readonly bool[] _evaluated = new bool[children.Length];
        private readonly int[] _running = new int[children.Length];

        public override int Update()
        {
            var anyFinished = false;
            for (var i = 0; i < children.Length; i++)
            {
                if (!_evaluated[i])
                {
                    continue;
                }

                if (!BTRunningStatus.IsFinished(_running[i]))
                {
                    _running[i] = children[i].Update();
                }

                anyFinished |= BTRunningStatus.IsFinished(_running[i]);
            }

            if (!anyFinished)
            {
                return BTRunningStatus.EXECUTING;
            }

            // Clears the statuses for the next run but sends no Transition, so unfinished children
            // keep their progress. In this tree the period-4 leaf ends the first run on tick 4,
            // with the loop at 2 of 3 passes.
            Array.Clear(_running);
            return BTRunningStatus.FINISHED;
        }

        public override void Transition()
        {
            // Every child is told, since several may be in progress at once.
            foreach (var child in children)
            {
                child.Transition();
            }

            Array.Clear(_running);
        }

        protected override bool OnEvaluate()
        {
            Array.Clear(_evaluated);
            for (var i = 0; i < children.Length; i++)
            {
                // One refusal fails the whole node. The flags set so far do no harm, because the
                // parent then skips Update and the next evaluation clears them.
                if (!children[i].Evaluate())
                {
                    return false;
                }

                _evaluated[i] = true;
            }

            return children.Length > 0;
        }
    }

    /// <summary>
    /// Repeats its child until it has finished count times. A count of 3 turns the first two
    /// finishes into EXECUTING and passes on the third.
    /// </summary>
    private sealed class MLoop(int count, MNode child) : MNode
    {
        private int _done;

        public override int Update()
        {
            var r = child.Update();
            if (!BTRunningStatus.IsFinished(r))
            {
                return r;
            }

            return ++_done < count ? BTRunningStatus.EXECUTING : r;
        }

        public override void Transition()
        {
            child.Transition();
            _done = 0;
        }

        /// <summary>
        /// Once all passes are done the loop refuses until Transition resets _done. For agents
        /// outside the gate the parallel finishes on ticks 4 and 6; the loop is then full, so from
        /// tick 7 the root selects the third branch.
        /// </summary>
        protected override bool OnEvaluate() => _done < count && child.Evaluate();
    }

    /// <summary>The flat tree's shape as managed objects per agent, with the same per-node work.</summary>
    private sealed class SameShapeTree
    {
        /// <summary>
        /// One array is shared by all nodes of a tree, and each action node writes to its own
        /// index.
        /// </summary>
        private readonly bool[] _visited = new bool[20];
        private readonly SAction _root;

        public SameShapeTree(int hp)
        {
            // Arguments are evaluated from left to right, so a parent written inline takes its key
            // before its leaves: the first sequence gets 0 and its leaves 1 to 3. The 15 action
            // nodes use keys 0 to 14; preconditions take none.
            var key = 0;
            SLeaf Leaf(int period) => new(period, _visited, key++);
            // Four precondition objects with a virtual call each, where ManagedTree uses one
            // closure.
            var gate = new SAnd(new SHpAbove(hp, 50), new SNot(new SHpAbove(hp, 90)));
            var first = new SSequence(_visited, key++, Leaf(2), Leaf(3), Leaf(1)) { Gate = gate };
            var loop = new SLoop(3, _visited, key++, Leaf(2));
            var parallel = new SParallel(_visited, key++, loop, Leaf(4));
            var blocked = Leaf(1);
            blocked.Gate = new SFalse();
            var tail = new SSequence(_visited, key++, Leaf(2), Leaf(2));
            var third = new SSelector(keepCurrent: true, _visited, key++, blocked, tail);
            _root = new SSelector(keepCurrent: false, _visited, key++, first, parallel, third, Leaf(5));
        }

        public int Tick() => _root.Evaluate() ? _root.Update() : 0;
    }

    private abstract class SPrecondition
    {
        public abstract bool IsTrue();
    }

    private sealed class SHpAbove(int hp, int threshold) : SPrecondition
    {
        public override bool IsTrue() => hp > threshold;
    }

    private sealed class SFalse : SPrecondition
    {
        public override bool IsTrue() => false;
    }

    private sealed class SNot(SPrecondition operand) : SPrecondition
    {
        public override bool IsTrue() => !operand.IsTrue();
    }

    private sealed class SAnd(SPrecondition lhs, SPrecondition rhs) : SPrecondition
    {
        /// <summary>
        /// Stops at the first false operand: with hp 40 the upper limit is not tested.
        /// </summary>
        public override bool IsTrue() => lhs.IsTrue() && rhs.IsTrue();
    }

    private abstract class SAction(bool[] visited, int key)
    {
        public SPrecondition? Gate;

        public bool Evaluate() => (Gate == null || Gate.IsTrue()) && OnEvaluate();

        /// <summary>
        /// Not virtual, so the flag is written for every action node before its own OnUpdate runs.
        /// </summary>
        public int Update()
        {
            visited[key] = true;
            return OnUpdate();
        }

        public abstract void Transition();

        protected virtual bool OnEvaluate() => true;

        protected abstract int OnUpdate();
    }

    private sealed class SLeaf(int period, bool[] visited, int key) : SAction(visited, key)
    {
        /// <summary>
        /// A leaf goes from ready to running on its first execution and back to ready when it
        /// finishes or is abandoned. _needExit is true from OnEnter until the matching OnExit, so
        /// the two stay paired.
        /// </summary>
        private int _status;
        private bool _needExit;
        private int _count;

        public override void Transition()
        {
            // A leaf that was never entered, or has already finished, gets no exit call. The count
            // is not touched, as in the other forms.
            if (_needExit)
            {
                OnExit(BTRunningStatus.TRANSITION);
            }

            _status = BTActionLeaf.ACTION_READY;
            _needExit = false;
        }

        protected override int OnUpdate()
        {
            int r;
            if (_status == BTActionLeaf.ACTION_READY || _status == BTActionLeaf.ACTION_RUNNING)
            {
                if (_status == BTActionLeaf.ACTION_READY)
                {
                    // Runs once per activation; later ticks find the running status and go
                    // straight to OnExecute.
                    OnEnter();
                    _needExit = true;
                    _status = BTActionLeaf.ACTION_RUNNING;
                }

                r = OnExecute();
                if (!BTRunningStatus.IsFinished(r))
                {
                    // Leaves status and _needExit set, so the next tick continues this activation.
                    return r;
                }

                _status = BTActionLeaf.ACTION_FINISHED;
            }
            else
            {
                r = BTRunningStatus.FINISHED;
            }

            if (_needExit)
            {
                OnExit(r);
            }

            // Ready again within the same call, so the leaf can be entered anew on the next tick.
            _status = BTActionLeaf.ACTION_READY;
            _needExit = false;
            return r;
        }

        private void OnEnter()
        {
        }

        private int OnExecute() => ++_count % period == 0 ? BTRunningStatus.FINISHED : BTRunningStatus.EXECUTING;

        private void OnExit(int runningStatus)
        {
        }
    }

    private sealed class SSelector(bool keepCurrent, bool[] visited, int key, params SAction[] children) : SAction(visited, key)
    {
        /// <summary>
        /// Both start at 0, unlike in MSelector. If the first choice is child 1, child 0 therefore
        /// gets a Transition before it has run; its leaves have not been entered, so no exit call
        /// follows.
        /// </summary>
        private int _current;
        private int _last;

        public override void Transition()
        {
            // As a uint, -1 becomes a very large number, so one comparison rejects both "none" and
            // an index past the end. The other index tests in the S classes work the same way.
            if ((uint)_last < (uint)children.Length)
            {
                children[_last].Transition();
            }

            _last = -1;
        }

        protected override bool OnEvaluate()
        {
            if (keepCurrent && (uint)_current < (uint)children.Length && children[_current].Evaluate())
            {
                return true;
            }

            _current = -1;
            for (var i = 0; i < children.Length; i++)
            {
                if (children[i].Evaluate())
                {
                    _current = i;
                    return true;
                }
            }

            return false;
        }

        protected override int OnUpdate()
        {
            if (_current != _last)
            {
                if ((uint)_last < (uint)children.Length)
                {
                    children[_last].Transition();
                }

                _last = _current;
            }

            if ((uint)_last >= (uint)children.Length)
            {
                return BTRunningStatus.FINISHED;
            }

            var r = children[_last].Update();
            if (BTRunningStatus.IsFinished(r))
            {
                _last = -1;
            }

            return r;
        }
    }

    private sealed class SSequence(bool[] visited, int key, params SAction[] children) : SAction(visited, key)
    {
        /// <summary>
        /// Starts at 0, which evaluation treats the same as -1: both lead to the first child.
        /// </summary>
        private int _current;

        public override void Transition()
        {
            if ((uint)_current < (uint)children.Length)
            {
                children[_current].Transition();
            }

            _current = -1;
        }

        protected override bool OnEvaluate()
        {
            var i = (uint)_current < (uint)children.Length ? _current : 0;
            if (i < children.Length && children[i].Evaluate())
            {
                _current = i;
                return true;
            }

            return false;
        }

        protected override int OnUpdate()
        {
            if ((uint)_current >= (uint)children.Length)
            {
                return BTRunningStatus.FINISHED;
            }

            var r = children[_current].Update();
            // A negative status ends the sequence at once and is passed up; the next run begins
            // with the first child. MSequence has no separate test for this.
            if (r < 0)
            {
                _current = -1;
                return r;
            }

            if (BTRunningStatus.IsFinished(r))
            {
                if (++_current < children.Length)
                {
                    return BTRunningStatus.EXECUTING;
                }

                _current = -1;
            }

            return r;
        }
    }

    private sealed class SParallel(bool[] visited, int key, params SAction[] children) : SAction(visited, key)
    {
        private readonly bool[] _evaluated = new bool[children.Length];
        /// <summary>
        /// One byte per child holds its last status, cleared whenever the node finishes or is
        /// abandoned.
        /// </summary>
        private readonly byte[] _running = new byte[children.Length];

        public override void Transition()
        {
            foreach (var child in children)
            {
                child.Transition();
            }

            Array.Clear(_running);
        }

        protected override bool OnEvaluate()
        {
            Array.Clear(_evaluated);
            var anyHeld = false;
            for (var i = 0; i < children.Length; i++)
            {
                if (!children[i].Evaluate())
                {
                    return false;
                }

                _evaluated[i] = true;
                anyHeld = true;
            }

            // True only if at least one child was evaluated and none refused, so an empty parallel
            // never passes.
            return anyHeld;
        }

        protected override int OnUpdate()
        {
            var anyFinished = false;
            for (var i = 0; i < children.Length; i++)
            {
                if (!_evaluated[i])
                {
                    continue;
                }

                // A child already recorded as finished is not run again but still counts towards
                // finishing the node.
                if (BTRunningStatus.IsFinished(_running[i]))
                {
                    anyFinished = true;
                    continue;
                }

                var r = children[i].Update();
                // Stores only the low eight bits of the status; the test in this tick uses the
                // full value.
                _running[i] = unchecked((byte)r);
                anyFinished |= BTRunningStatus.IsFinished(r);
            }

            if (!anyFinished)
            {
                return BTRunningStatus.EXECUTING;
            }

            Array.Clear(_running);
            return BTRunningStatus.FINISHED;
        }
    }

    private sealed class SLoop(int count, bool[] visited, int key, SAction child) : SAction(visited, key)
    {
        /// <summary>
        /// Counts the child's finished passes. Only Transition resets it, so it outlives a finish
        /// of the enclosing parallel, as in MLoop.
        /// </summary>
        private int _done;

        public override void Transition()
        {
            child.Transition();
            _done = 0;
        }

        protected override bool OnEvaluate() => _done < count && child.Evaluate();

        protected override int OnUpdate()
        {
            var r = child.Update();
            if (!BTRunningStatus.IsFinished(r))
            {
                return r;
            }

            // With a count of 3 the first two finishes give EXECUTING, and the third returns the
            // child's own status.
            return ++_done < count ? BTRunningStatus.EXECUTING : r;
        }
    }
}
