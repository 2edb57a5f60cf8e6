using BenchmarkDotNet.Attributes;
using Zezirevu.BehaviourTree;

namespace Zezirevu.Bench.Services;

/// <summary>
/// One tick (evaluate, then update) of a 20-node mixed tree for every agent: the shared tree with
/// one flat block per agent must allocate nothing (0 B per agent tick); beside it the same logic
/// with a managed node-object tree per agent. Goal: the flat blocks at most 1.0x the managed form
/// at 1k and 10k agents. The managed form does less than the flat tree: its leaves have no
/// enter/exit phases, its gate is one closure instead of four precondition nodes, and it keeps no
/// visited flags.
/// </summary>
[MemoryDiagnoser]
public class BehaviourTreeBenchmarks
{
    private BTInfo _tree = null!;
    private Agent[] _agents = [];
    private ManagedTree[] _managed = [];

    [Params(1_000, 10_000, 100_000)]
    public int Agents { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _tree = BuildTree();
        _agents = new Agent[Agents];
        _managed = new ManagedTree[Agents];
        for (var i = 0; i < Agents; i++)
        {
            _agents[i] = new Agent { Hp = i % 100 };
            _agents[i].Init(_tree.Offsets, _tree.MemSize);
            _managed[i] = new ManagedTree(i % 100);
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

    // selector[ seq(pre: hp>50 and not hp>90)[a b c], parallel[loop(3)[d] e],
    //           non-prioritized[f(pre: false) seq[g h]], i ]
    private static BTInfo BuildTree()
    {
        var gate = new BTPreconditionAnd(new HpAbove(50), new BTPreconditionNot(new HpAbove(90), 0), 0);
        var first = new BTActionSequence().AddChild(new CountLeaf(2)).AddChild(new CountLeaf(3)).AddChild(new CountLeaf(1));
        ((BTAction)first).SetPrecondition(gate);
        var parallel = new BTActionParallel()
            .AddChild(new BTActionLoop().SetLoopCount(3).AddChild(new CountLeaf(2)))
            .AddChild(new CountLeaf(4));
        var blocked = new CountLeaf(1).SetPrecondition(new BTConditionFalse());
        var third = new BTActionNonPrioritizedSelector()
            .AddChild(blocked)
            .AddChild(new BTActionSequence().AddChild(new CountLeaf(2)).AddChild(new CountLeaf(2)));
        var root = new BTActionPrioritizedSelector().AddChild(first).AddChild(parallel).AddChild(third).AddChild(new CountLeaf(5));
        return BTFactory.CreateBtInfo((BTAction)root);
    }

    private sealed class Agent : BTWorkingData
    {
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
        public override int MemSize => base.MemSize + sizeof(int);

        public override short NodeId => 200;

        protected override int OnExecute(BTWorkingData wData)
        {
            var count = (int*)GetUserContextData(wData);
            return ++*count % period == 0 ? BTRunningStatus.FINISHED : BTRunningStatus.EXECUTING;
        }
    }

    /// <summary>The same tree as managed node objects holding their own state, one tree per agent.</summary>
    private sealed class ManagedTree
    {
        private readonly MNode _root;

        public ManagedTree(int hp)
        {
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

        public bool Evaluate() => (Gate == null || Gate()) && OnEvaluate();

        public abstract int Update();

        public abstract void Transition();

        protected virtual bool OnEvaluate() => true;
    }

    private sealed class MLeaf(int period) : MNode
    {
        private int _count;

        public override int Update() => ++_count % period == 0 ? BTRunningStatus.FINISHED : BTRunningStatus.EXECUTING;

        public override void Transition()
        {
        }
    }

    private sealed class MSelector(bool keepCurrent, params MNode[] children) : MNode
    {
        private int _current = -1;
        private int _last = -1;

        public override int Update()
        {
            if (_current != _last)
            {
                if (_last >= 0)
                {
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
            if (i < children.Length && children[i].Evaluate())
            {
                _current = i;
                return true;
            }

            return false;
        }
    }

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

            Array.Clear(_running);
            return BTRunningStatus.FINISHED;
        }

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
            for (var i = 0; i < children.Length; i++)
            {
                if (!children[i].Evaluate())
                {
                    return false;
                }

                _evaluated[i] = true;
            }

            return children.Length > 0;
        }
    }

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

        protected override bool OnEvaluate() => _done < count && child.Evaluate();
    }
}
