using System.Reflection;
using System.Runtime.CompilerServices;

namespace Zezirevu.BehaviourTree;

/// <summary>
/// A node that acts: in a tick the tree's root is evaluated and, when that holds, updated;
/// <see cref="Transition"/> abandons what runs. Evaluation and update allocate nothing.
/// </summary>
public abstract class BTAction : BTNode
{
    /// <summary>A node with no child limit.</summary>
    protected BTAction()
    {
        _kind = KindAction;
        _evaluatesTrue = KeepsDefaultEvaluate(GetType());
    }

    /// <summary>maxChildCount children at most; negative means unlimited.</summary>
    protected BTAction(int maxChildCount)
        : base(maxChildCount)
    {
        _kind = KindAction;
        _evaluatesTrue = KeepsDefaultEvaluate(GetType());
    }

    // True when the node's type keeps the default OnEvaluate (always true), so a run skips the call.
    private readonly bool _evaluatesTrue;

    // The precondition folded with the tree's layout, or null; used while it stands for _precondition.
    private BTGate? _gate;

    /// <summary>False when the precondition fails, else <see cref="OnEvaluate"/>.</summary>
    public bool Evaluate(BTWorkingData wData) =>
        (_precondition == null || PreconditionHolds(wData)) && (_evaluatesTrue || OnEvaluate(wData));

    private bool PreconditionHolds(BTWorkingData wData)
    {
        var precondition = _precondition!;
        var gate = _gate;
        return gate != null && gate.Stands(precondition) ? gate.Run(wData) : precondition.IsTrue(wData);
    }

    /// <summary>Folds the precondition's own operators into one program (when the tree's layout is made).</summary>
    internal void FoldPrecondition() => _gate = _precondition == null ? null : BTGate.Make(_precondition);

    /// <summary>Marks the node visited and runs <see cref="OnUpdate"/>; must follow an evaluation of the same tick.</summary>
    public int Update(BTWorkingData wData)
    {
        var visited = wData.HasVisitedInfos;
        if ((uint)_uniqueKey >= (uint)visited.Length)
        {
            NativeHelper.ArrayOutOfRange();
        }

        // Nothing clears a flag, so once set it is only read: the agent's flags then stay clean
        // in the cache instead of being written back every tick.
        ref var flag = ref visited[_uniqueKey];
        if (!flag)
        {
            flag = true;
        }

        return OnUpdate(wData);
    }

    /// <summary>Abandons what runs (<see cref="OnTransition"/>).</summary>
    public void Transition(BTWorkingData wData) => OnTransition(wData);

    /// <summary>Sets the precondition; returns this node.</summary>
    public BTAction SetPrecondition(BTPrecondition? precondition)
    {
        _precondition = precondition;
        return this;
    }

    /// <summary>The node's key.</summary>
    public override int GetHashCode() => _uniqueKey;

    private static bool KeepsDefaultEvaluate(Type type) => KeepsDefault(type, typeof(BTAction), nameof(OnEvaluate), typeof(BTWorkingData));

    /// <summary>Whether <paramref name="type"/> keeps <paramref name="owner"/>'s own method <paramref name="name"/> (not overridden).</summary>
    private protected static bool KeepsDefault(Type type, Type owner, string name, params Type[] parameters) =>
        DeclarerOf(type, name, BindingFlags.NonPublic, parameters) == owner;

    /// <summary>Extra test after the precondition; true unless overridden.</summary>
    protected virtual bool OnEvaluate(BTWorkingData wData) => true;

    /// <summary>The node's work for this tick; returns a <see cref="BTRunningStatus"/> value (FINISHED unless overridden).</summary>
    protected virtual int OnUpdate(BTWorkingData wData) => BTRunningStatus.FINISHED;

    /// <summary>Abandons running work; does nothing unless overridden.</summary>
    protected virtual void OnTransition(BTWorkingData wData)
    {
    }
}

/// <summary>
/// A leaf action of the gameplay module: entered once, executed each update until it finishes,
/// then exited. A leaf that keeps state of its own reports 8 + its size as <see cref="MemSize"/>
/// and finds that state at <see cref="GetUserContextData"/>.
/// </summary>
public abstract unsafe class BTActionLeaf : BTAction
{
    /// <summary>The leaf has not been entered (also its state after it exits).</summary>
    public const int ACTION_READY = 0;
    /// <summary>Entered, executing until <see cref="OnExecute"/> reports a finished status.</summary>
    public const int ACTION_RUNNING = 1;
    /// <summary>Finished: held while the exit runs; the leaf is ready again once the update returns.</summary>
    public const int ACTION_FINISHED = 2;

    /// <summary>A leaf: no children allowed.</summary>
    protected BTActionLeaf()
        : base(0)
    {
        var type = GetType();
        _entersQuietly = KeepsDefault(type, typeof(BTActionLeaf), nameof(OnEnter), typeof(BTWorkingData));
        _exitsQuietly = KeepsDefault(type, typeof(BTActionLeaf), nameof(OnExit), typeof(BTWorkingData), typeof(int));
    }

    // True when the leaf's type keeps the default OnEnter or OnExit (which do nothing), so a run skips the call.
    private readonly bool _entersQuietly;
    private readonly bool _exitsQuietly;

    /// <inheritdoc/>
    public override int MemSize => sizeof(BTCActionLeaf);

    /// <inheritdoc/>
    public override Type? DataType => typeof(BTCActionLeaf);

    /// <inheritdoc/>
    public override Array? GetRuntimeData(BTWorkingData wData) => RuntimeData<BTCActionLeaf>(wData);

    /// <summary>The leaf type's own state, 8 bytes into its record (checked to lie inside the block).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public byte* GetUserContextData(BTWorkingData wData) =>
        (ReferenceEquals(wData._layout, _layout) ? wData.Block + _recordOffset : SlowUserRecord(wData)) + sizeof(BTCActionLeaf);

    // Kept out of line so that the check above is inlined into the leaf type's own code.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private byte* SlowUserRecord(BTWorkingData wData) => SlowRecord(wData, MemSize);

    /// <inheritdoc/>
    private protected override int BuiltInRecordSize => sizeof(BTCActionLeaf);

    /// <inheritdoc/>
    protected override int OnUpdate(BTWorkingData wData)
    {
        var ctx = OwnRecord<BTCActionLeaf>(wData);
        var status = ctx->status;
        int runningStatus;
        if (status == ACTION_READY || status == ACTION_RUNNING)
        {
            if (status == ACTION_READY)
            {
                if (!_entersQuietly)
                {
                    OnEnter(wData);
                }

                ctx->needExit = 1;
                ctx->status = ACTION_RUNNING;
            }

            runningStatus = OnExecute(wData);
            if (!BTRunningStatus.IsFinished(runningStatus))
            {
                return runningStatus;
            }

            ctx->status = ACTION_FINISHED;
        }
        else if (status == ACTION_FINISHED)
        {
            runningStatus = BTRunningStatus.FINISHED;
        }
        else
        {
            return BTRunningStatus.FINISHED;
        }

        if (ctx->needExit != 0 && !_exitsQuietly)
        {
            OnExit(wData, runningStatus);
        }

        ctx->status = ACTION_READY;
        ctx->needExit = 0;
        return runningStatus;
    }

    /// <inheritdoc/>
    protected override void OnTransition(BTWorkingData wData)
    {
        var ctx = OwnRecord<BTCActionLeaf>(wData);
        if (ctx->needExit != 0 && !_exitsQuietly)
        {
            OnExit(wData, BTRunningStatus.TRANSITION);
        }

        ctx->status = ACTION_READY;
        ctx->needExit = 0;
    }

    /// <summary>Called once when the leaf starts, before its first <see cref="OnExecute"/>; does nothing unless overridden.</summary>
    protected virtual void OnEnter(BTWorkingData wData)
    {
    }

    /// <summary>One update of the entered leaf; a status counting as finished ends it (FINISHED unless overridden).</summary>
    protected virtual int OnExecute(BTWorkingData wData) => BTRunningStatus.FINISHED;

    /// <summary>Called once after the leaf ends, with its final status, or with TRANSITION when it was abandoned; does nothing unless overridden.</summary>
    protected virtual void OnExit(BTWorkingData wData, int runningStatus)
    {
    }
}

/// <summary>An action with children (unlimited by default).</summary>
public class BTComposite : BTAction
{
    /// <summary>A composite with no child limit.</summary>
    public BTComposite()
        : base(int.MaxValue)
    {
    }

    /// <summary>maxChildCount children at most; negative means unlimited.</summary>
    public BTComposite(int maxChildCount)
        : base(maxChildCount)
    {
    }
}
