namespace Zezirevu.BehaviourTree;

/// <summary>
/// A node that acts: in a tick the tree's root is evaluated and, when that holds, updated;
/// <see cref="Transition"/> abandons what runs. Evaluation and update allocate nothing.
/// </summary>
public abstract class BTAction : BTNode
{
    protected BTAction()
    {
    }

    protected BTAction(int maxChildCount)
        : base(maxChildCount)
    {
    }

    /// <summary>False when the precondition fails, else <see cref="OnEvaluate"/>.</summary>
    public bool Evaluate(BTWorkingData wData)
    {
        var precondition = _precondition;
        return (precondition == null || precondition.IsTrue(wData)) && OnEvaluate(wData);
    }

    /// <summary>Marks the node visited and runs <see cref="OnUpdate"/>; must follow an evaluation of the same tick.</summary>
    public int Update(BTWorkingData wData)
    {
        var visited = wData.HasVisitedInfos;
        if ((uint)_uniqueKey >= (uint)visited.Length)
        {
            NativeHelper.ArrayOutOfRange();
        }

        visited[_uniqueKey] = true;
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

    protected virtual bool OnEvaluate(BTWorkingData wData) => true;

    protected virtual int OnUpdate(BTWorkingData wData) => BTRunningStatus.FINISHED;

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
    public const int ACTION_READY = 0;
    public const int ACTION_RUNNING = 1;
    public const int ACTION_FINISHED = 2;

    protected BTActionLeaf()
        : base(0)
    {
    }

    /// <inheritdoc/>
    public override int MemSize => sizeof(BTCActionLeaf);

    /// <inheritdoc/>
    public override Type? DataType => typeof(BTCActionLeaf);

    /// <inheritdoc/>
    public override Array? GetRuntimeData(BTWorkingData wData) => RuntimeData<BTCActionLeaf>(wData);

    /// <summary>The leaf type's own state, 8 bytes into its record (checked to lie inside the block).</summary>
    public byte* GetUserContextData(BTWorkingData wData) =>
        wData.GetContext(_uniqueKey, MemSize) + sizeof(BTCActionLeaf);

    /// <inheritdoc/>
    protected override int OnUpdate(BTWorkingData wData)
    {
        var ctx = Context<BTCActionLeaf>(wData);
        var status = ctx->status;
        int runningStatus;
        if (status == ACTION_READY || status == ACTION_RUNNING)
        {
            if (status == ACTION_READY)
            {
                OnEnter(wData);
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

        if (ctx->needExit != 0)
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
        var ctx = Context<BTCActionLeaf>(wData);
        if (ctx->needExit != 0)
        {
            OnExit(wData, BTRunningStatus.TRANSITION);
        }

        ctx->status = ACTION_READY;
        ctx->needExit = 0;
    }

    protected virtual void OnEnter(BTWorkingData wData)
    {
    }

    protected virtual int OnExecute(BTWorkingData wData) => BTRunningStatus.FINISHED;

    protected virtual void OnExit(BTWorkingData wData, int runningStatus)
    {
    }
}

/// <summary>An action with children (unlimited by default).</summary>
public class BTComposite : BTAction
{
    public BTComposite()
        : base(int.MaxValue)
    {
    }

    public BTComposite(int maxChildCount)
        : base(maxChildCount)
    {
    }
}
