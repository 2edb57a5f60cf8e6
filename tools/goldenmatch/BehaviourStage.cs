/*
 * Exercises the behaviour-tree code deterministically and feeds what it does to a StageHasher, so
 * that a change in behaviour shows in the hashed data. Run builds one tree, serialises it, decodes
 * a second copy through Create, then ticks the agents against the two. Agents share the trees;
 * what differs between them lives in Agent, which the leaves reach through Of. The random
 * generators derive from the seed, so the order of draws and of hashed values is part of the
 * result.
 */
using Zezirevu.BehaviourTree;
using Zezirevu.Math;
using S = Zezirevu.BehaviourTree.BTRunningStatus;

namespace Zezirevu.GoldenMatch;

/// <summary>
/// Behaviour trees for 100 agents over 200 ticks: a prioritised selector over rest, eat, a
/// parallel walk-and-look and a loop of wandering, with preconditions on the agent's needs. Half
/// the agents run the tree as built, half the tree decoded from its bytes. Every tick hashes each
/// agent's result, its state and the whole of its node records.
/// </summary>
internal static unsafe class BehaviourStage
{
    /// <summary>
    /// The raw value of 1: new LFloat(true, x) takes raw units, whereas new LFloat(100) takes a
    /// whole number.
    /// </summary>
    private const long One = LFloat.Precision;
    private const int AgentCount = 100;
    private const int Ticks = 200;

    /// <summary>An agent: the tree's records (the base class) plus the needs and pose the leaves act on.</summary>
    private sealed class Agent : BTWorkingData
    {
        public LVector2 Pos;
        public LFloat Energy;
        public LFloat Food;
        /// <summary>
        /// Each agent draws from its own generator, so one agent's choices do not shift another's.
        /// </summary>
        public Math.Random Random;
        public int Rests;
    }

    private static Agent Of(BTWorkingData wData) => (Agent)wData;

    private sealed class Rest : BTActionLeaf
    {
        public override short NodeId => 101;

        protected override void OnEnter(BTWorkingData wData) => Of(wData).Rests++;

        protected override int OnExecute(BTWorkingData wData)
        {
            Agent a = Of(wData);
            a.Energy += new LFloat(true, 9 * One);
            // Starting from energy 20 and chosen on every tick, this finishes on the ninth, at
            // 101.
            return a.Energy >= new LFloat(100) ? S.FINISHED : S.EXECUTING;
        }
    }

    private sealed class Eat : BTActionLeaf
    {
        public override short NodeId => 102;

        protected override int OnExecute(BTWorkingData wData)
        {
            Agent a = Of(wData);
            a.Food += new LFloat(true, Match.RawRange(ref a.Random, 5 * One, 15 * One));
            return a.Food >= new LFloat(90) ? S.USER_FINISHED + 1 : S.USER_EXECUTING;
        }
    }

    private sealed class Walk : BTActionLeaf
    {
        public override short NodeId => 103;

        protected override int OnExecute(BTWorkingData wData)
        {
            Agent a = Of(wData);
            LFloat heading = new(true, Match.RawRange(ref a.Random, -LMath.PI._val, LMath.PI._val));
            // A step of 1.5 units along the heading. Multiplying before dividing keeps the half; 3
            // / 2 in whole numbers would be 1.
            a.Pos += new LVector2(LMath.Cos(heading), LMath.Sin(heading)) * new LFloat(true, 3 * One / 2);
            a.Energy -= new LFloat(3);
            a.Food -= new LFloat(2);
            return a.Random.Next(4u) == 0 ? S.FINISHED : S.EXECUTING;
        }
    }

    private sealed class Look : BTActionLeaf
    {
        public override short NodeId => 104;

        protected override int OnExecute(BTWorkingData wData) => Of(wData).Random.Next(3u) == 0 ? S.FINISHED : S.EXECUTING;
    }

    /// <summary>Counts its steps in its own part of the agent's record.</summary>
    private sealed class Wander : BTActionLeaf
    {
        public override short NodeId => 105;

        /// <summary>
        /// Reserves one int beyond the base size. OnExecute writes its count there through
        /// GetUserContextData, so without it the write would fall outside this node's space.
        /// </summary>
        public override int MemSize => base.MemSize + sizeof(int);

        protected override int OnExecute(BTWorkingData wData)
        {
            Agent a = Of(wData);
            int* steps = (int*)GetUserContextData(wData);
            (*steps)++;
            a.Pos += new LVector2(true, Match.RawRange(ref a.Random, -One, One), Match.RawRange(ref a.Random, -One, One));
            a.Energy -= LFloat.one;
            a.Food -= LFloat.one;
            // Nothing in this leaf resets the count, so from zero it finishes on steps 3, 6, 9 and
            // so on.
            return *steps % 3 == 0 ? S.FINISHED : S.EXECUTING;
        }
    }

    private sealed class Tired : BTCondition
    {
        public override short NodeId => 110;

        public override bool IsTrue(BTWorkingData wData) => Of(wData).Energy < new LFloat(25);
    }

    private sealed class Hungry : BTCondition
    {
        public override short NodeId => 111;

        public override bool IsTrue(BTWorkingData wData) => Of(wData).Food < new LFloat(30);
    }

    /// <summary>
    /// Turns a stored id into a new node during decoding. Each number must match the NodeId of its
    /// class; ids not listed go to the library's own nodes.
    /// </summary>
    private static BTNode? Create(short id) => id switch
    {
        101 => new Rest(),
        102 => new Eat(),
        103 => new Walk(),
        104 => new Look(),
        105 => new Wander(),
        110 => new Tired(),
        111 => new Hungry(),
        _ => BTFactory.CreateBuildInNode(id),
    };

    private static BTAction BuildTree()
    {
        var rest = new BTActionSequence();
        rest.AddChild(new Rest());
        rest.SetPrecondition(new Tired());

        var eat = new Eat();
        // The preconditions of rest, eat and roam do not overlap: energy 20 means rest whatever
        // the food, energy 40 with food 10 means eat, and energy 40 with food 50 means roam.
        // Energy of exactly 25 is not tired.
        eat.SetPrecondition(new BTPreconditionAnd(new Hungry(), new BTPreconditionNot(new Tired(), 0), 0));

        var roam = new BTActionParallel()
            .SetEvaluationRelationship(ECHILDREN_RELATIONSHIP.OR)
            .SetRunningStatusRelationship(ECHILDREN_RELATIONSHIP.AND);
        roam.AddChild(new Walk());
        roam.AddChild(new Look());
        roam.SetPrecondition(new BTPreconditionNot(new BTPreconditionOr(new Tired(), new Hungry(), 0), 0));

        var wander = new BTActionLoop().SetLoopCount(3);
        wander.AddChild(new Wander());

        var root = new BTActionPrioritizedSelector();
        root.AddChild(rest);
        root.AddChild(eat);
        root.AddChild(roam);
        root.AddChild(wander);
        return root;
    }

    public static void Run(uint seed, StageHasher h)
    {
        BTInfo built = BTFactory.CreateBtInfo(BuildTree());
        byte[] bytes = built.ToBytes();
        h.Add(bytes);
        BTInfo decoded = BTInfo.Deserialize(bytes, Create);
        // Encoding the decoded tree again brings any loss in the round trip into the hash; its
        // memory layout follows.
        h.Add(decoded.ToBytes());
        h.Add(decoded.MemSize);
        foreach (int offset in decoded.Offsets)
        {
            h.Add(offset);
        }

        var seeds = new Math.Random(seed);
        var agents = new Agent[AgentCount];
        try
        {
            for (int i = 0; i < agents.Length; i++)
            {
                BTInfo info = i < AgentCount / 2 ? built : decoded;
                // The initialisers run from top to bottom, so reordering them or adding a draw
                // changes this agent and those after it.
                var agent = new Agent
                {
                    Pos = new LVector2(true, Match.RawRange(ref seeds, -50 * One, 50 * One), Match.RawRange(ref seeds, -50 * One, 50 * One)),
                    Energy = new LFloat(true, Match.RawRange(ref seeds, 10 * One, 100 * One)),
                    Food = new LFloat(true, Match.RawRange(ref seeds, 10 * One, 100 * One)),
                    Random = new Math.Random(seeds.Next()),
                };
                agent.Init(info.Offsets, info.MemSize);
                agents[i] = agent;
            }

            for (int tick = 0; tick < Ticks; tick++)
            {
                h.Mark("tick", tick);

                for (int i = 0; i < agents.Length; i++)
                {
                    Agent agent = agents[i];
                    // Must pick the same tree whose offsets and size the agent was initialised
                    // with, because the node records are laid out for it.
                    BTAction root = (i < AgentCount / 2 ? built : decoded).RootNode!;
                    bool ok = root.Evaluate(agent);
                    h.Add(ok);
                    // Update runs only after a successful Evaluate. Otherwise int.MinValue takes
                    // its place, so each agent adds the same number of values per tick.
                    h.Add(ok ? root.Update(agent) : int.MinValue);
                    h.Add(agent.Pos);
                    h.Add(agent.Energy);
                    h.Add(agent.Food);
                    h.Add(agent.Rests);
                    h.Add(new ReadOnlySpan<byte>(agent.GetContext(0, agent.DataLen), agent.DataLen));
                }
            }
        }
        finally
        {
            // Slots are still null if creating the agents failed part-way, hence the null check.
            foreach (Agent? agent in agents)
            {
                agent?.Dispose();
            }
        }
    }
}
