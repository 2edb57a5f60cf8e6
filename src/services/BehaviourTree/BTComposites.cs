namespace Zezirevu.BehaviourTree;

/// <summary>Runs the first child, in child order, whose evaluation holds; a change of choice abandons the old child.</summary>
[BuildInNode(typeof(BTActionPrioritizedSelector), EBTBuildInTypeIdx.BTActionPrioritizedSelector)]
public unsafe class BTActionPrioritizedSelector : BTComposite
{
    /// <inheritdoc/>
    public override int MemSize => sizeof(BTCActionPrioritizedSelector);

    /// <inheritdoc/>
    public override Type? DataType => typeof(BTCActionPrioritizedSelector);

    /// <inheritdoc/>
    private protected override int BuiltInRecordSize => sizeof(BTCActionPrioritizedSelector);

    /// <inheritdoc/>
    public override Array? GetRuntimeData(BTWorkingData wData) => RuntimeData<BTCActionPrioritizedSelector>(wData);

    /// <inheritdoc/>
    protected override bool OnEvaluate(BTWorkingData wData) => EvaluateInOrder(wData, OwnRecord<BTCActionPrioritizedSelector>(wData));

    /// <inheritdoc/>
    protected override int OnUpdate(BTWorkingData wData)
    {
        var ctx = OwnRecord<BTCActionPrioritizedSelector>(wData);
        var children = Children;
        var last = ctx->lastSelectedIndex;
        if (ctx->currentSelectedIndex != last)
        {
            if ((uint)last < (uint)children.Length)
            {
                AsAction(children[last]).Transition(wData);
            }

            last = ctx->lastSelectedIndex = ctx->currentSelectedIndex;
        }

        if ((uint)last >= (uint)children.Length)
        {
            return BTRunningStatus.FINISHED;
        }

        var runningStatus = AsAction(children[last]).Update(wData);
        if (BTRunningStatus.IsFinished(runningStatus))
        {
            ctx->lastSelectedIndex = -1;
        }

        return runningStatus;
    }

    /// <inheritdoc/>
    protected override void OnTransition(BTWorkingData wData)
    {
        var ctx = OwnRecord<BTCActionPrioritizedSelector>(wData);
        if (HasChildAt(ctx->lastSelectedIndex))
        {
            ActionAt(ctx->lastSelectedIndex).Transition(wData);
        }

        ctx->lastSelectedIndex = -1;
    }

    /// <summary>Chooses the first child whose evaluation holds; −1 and false when none does.</summary>
    private protected bool EvaluateInOrder(BTWorkingData wData, BTCActionPrioritizedSelector* ctx)
    {
        ctx->currentSelectedIndex = -1;
        var children = Children;
        for (var i = 0; i < children.Length; i++)
        {
            if (AsAction(children[i]).Evaluate(wData))
            {
                ctx->currentSelectedIndex = i;
                return true;
            }
        }

        return false;
    }
}

/// <summary>A selector that keeps its current child while that child's evaluation holds.</summary>
[BuildInNode(typeof(BTActionNonPrioritizedSelector), EBTBuildInTypeIdx.BTActionNonPrioritizedSelector)]
public unsafe class BTActionNonPrioritizedSelector : BTActionPrioritizedSelector
{
    /// <inheritdoc/>
    public override Type? DataType => typeof(BTCActionNonPrioritizedSelector);

    /// <inheritdoc/>
    public override Array? GetRuntimeData(BTWorkingData wData) => RuntimeData<BTCActionNonPrioritizedSelector>(wData);

    /// <inheritdoc/>
    protected override bool OnEvaluate(BTWorkingData wData)
    {
        var ctx = OwnRecord<BTCActionPrioritizedSelector>(wData);
        var children = Children;
        var current = ctx->currentSelectedIndex;
        if ((uint)current < (uint)children.Length && AsAction(children[current]).Evaluate(wData))
        {
            return true;
        }

        return EvaluateInOrder(wData, ctx);
    }
}

/// <summary>Runs its children one after the other, one child per evaluation; an error stops it unless told to go on.</summary>
[BuildInNode(typeof(BTActionSequence), EBTBuildInTypeIdx.BTActionSequence)]
public unsafe class BTActionSequence : BTComposite
{
    /// <summary>Whether an error of a child moves on to the next child (not stored in assets).</summary>
    protected bool _continueIfErrorOccors;

    /// <inheritdoc/>
    public override int MemSize => sizeof(BTCActionSequence);

    /// <inheritdoc/>
    public override Type? DataType => typeof(BTCActionSequence);

    /// <inheritdoc/>
    private protected override int BuiltInRecordSize => sizeof(BTCActionSequence);

    /// <inheritdoc/>
    public override Array? GetRuntimeData(BTWorkingData wData) => RuntimeData<BTCActionSequence>(wData);

    /// <summary>Sets whether an error of a child moves on; returns this node.</summary>
    public BTActionSequence SetContinueIfErrorOccors(bool v)
    {
        _continueIfErrorOccors = v;
        return this;
    }

    /// <inheritdoc/>
    protected override bool OnEvaluate(BTWorkingData wData)
    {
        var ctx = OwnRecord<BTCActionSequence>(wData);
        var children = Children;
        var index = ctx->currentSelectedIndex;
        if ((uint)index >= (uint)children.Length)
        {
            index = 0;
        }

        if ((uint)index < (uint)children.Length && AsAction(children[index]).Evaluate(wData))
        {
            ctx->currentSelectedIndex = index;
            return true;
        }

        return false;
    }

    /// <inheritdoc/>
    protected override int OnUpdate(BTWorkingData wData)
    {
        var ctx = OwnRecord<BTCActionSequence>(wData);
        var children = Children;
        var index = ctx->currentSelectedIndex;
        if ((uint)index >= (uint)children.Length)
        {
            return BTRunningStatus.FINISHED;
        }

        var runningStatus = AsAction(children[index]).Update(wData);
        if (runningStatus < 0 && !_continueIfErrorOccors)
        {
            ctx->currentSelectedIndex = -1;
            return runningStatus;
        }

        if (BTRunningStatus.IsFinished(runningStatus))
        {
            var next = ctx->currentSelectedIndex + 1;
            if ((uint)next < (uint)children.Length)
            {
                ctx->currentSelectedIndex = next;
                return BTRunningStatus.EXECUTING;
            }

            ctx->currentSelectedIndex = -1;
        }

        return runningStatus;
    }

    /// <inheritdoc/>
    protected override void OnTransition(BTWorkingData wData)
    {
        var ctx = OwnRecord<BTCActionSequence>(wData);
        if (HasChildAt(ctx->currentSelectedIndex))
        {
            ActionAt(ctx->currentSelectedIndex).Transition(wData);
        }

        ctx->currentSelectedIndex = -1;
    }
}

/// <summary>
/// Runs every child whose evaluation holds side by side (16 children at most). It evaluates with
/// AND and finishes with OR by default; neither setting is stored in assets.
/// </summary>
[BuildInNode(typeof(BTActionParallel), EBTBuildInTypeIdx.BTActionParallel)]
public unsafe class BTActionParallel : BTComposite
{
    /// <summary>How children's evaluations combine (AND by default).</summary>
    protected ECHILDREN_RELATIONSHIP _evaluationRelationship = ECHILDREN_RELATIONSHIP.AND;
    /// <summary>How children's statuses combine into finished (OR by default).</summary>
    protected ECHILDREN_RELATIONSHIP _runningStatusRelationship = ECHILDREN_RELATIONSHIP.OR;

    /// <inheritdoc/>
    public override int MemSize => sizeof(BTCActionParallel);

    /// <inheritdoc/>
    public override Type? DataType => typeof(BTCActionParallel);

    /// <inheritdoc/>
    private protected override int BuiltInRecordSize => sizeof(BTCActionParallel);

    /// <inheritdoc/>
    public override Array? GetRuntimeData(BTWorkingData wData) => RuntimeData<BTCActionParallel>(wData);

    /// <summary>AND: every child must hold; OR: one is enough. Returns this node.</summary>
    public BTActionParallel SetEvaluationRelationship(ECHILDREN_RELATIONSHIP v)
    {
        _evaluationRelationship = v;
        return this;
    }

    /// <summary>AND: finished when every running child is; OR: when one is. Returns this node.</summary>
    public BTActionParallel SetRunningStatusRelationship(ECHILDREN_RELATIONSHIP v)
    {
        _runningStatusRelationship = v;
        return this;
    }

    /// <inheritdoc/>
    protected override bool OnEvaluate(BTWorkingData wData)
    {
        var ctx = OwnRecord<BTCActionParallel>(wData);
        ctx->evaluationStatus.Init(false);
        var anyHeld = false;
        var children = Children;
        for (var i = 0; i < children.Length; i++)
        {
            if (AsAction(children[i]).Evaluate(wData))
            {
                ctx->evaluationStatus[i] = true;
                anyHeld = true;
            }
            else if (_evaluationRelationship == ECHILDREN_RELATIONSHIP.AND)
            {
                return false;
            }
            else
            {
                ctx->evaluationStatus[i] = false;
            }
        }

        return anyHeld;
    }

    /// <inheritdoc/>
    protected override int OnUpdate(BTWorkingData wData)
    {
        var ctx = OwnRecord<BTCActionParallel>(wData);
        var anyFinished = false;
        var anyUnfinished = false;
        var children = Children;
        for (var i = 0; i < children.Length; i++)
        {
            if (!ctx->evaluationStatus[i])
            {
                continue;
            }

            if (BTRunningStatus.IsFinished(ctx->StatusRunning[i]))
            {
                anyFinished = true;
                continue;
            }

            var runningStatus = AsAction(children[i]).Update(wData);
            ctx->StatusRunning[i] = unchecked((byte)runningStatus);
            if (BTRunningStatus.IsFinished(runningStatus))
            {
                anyFinished = true;
            }
            else
            {
                anyUnfinished = true;
            }
        }

        var finished = _runningStatusRelationship == ECHILDREN_RELATIONSHIP.OR ? anyFinished : !anyUnfinished;
        if (!finished)
        {
            return BTRunningStatus.EXECUTING;
        }

        ctx->StatusRunning.Init(0);
        return BTRunningStatus.FINISHED;
    }

    /// <inheritdoc/>
    protected override void OnTransition(BTWorkingData wData)
    {
        foreach (var child in Children)
        {
            AsAction(child).Transition(wData);
        }

        OwnRecord<BTCActionParallel>(wData)->StatusRunning.Init(0);
    }
}

/// <summary>Repeats its one child <c>_loopCount</c> times (−1: without end, the default; not stored in assets).</summary>
[BuildInNode(typeof(BTActionLoop), EBTBuildInTypeIdx.BTActionLoop)]
public unsafe class BTActionLoop : BTComposite
{
    /// <summary>Loop count meaning "repeat without end".</summary>
    public const int INFINITY = -1;

    /// <summary>Rounds to run; <see cref="INFINITY"/> for no end.</summary>
    protected int _loopCount = INFINITY;

    /// <summary>A loop with one child that repeats without end.</summary>
    public BTActionLoop()
        : base(1)
    {
    }

    /// <inheritdoc/>
    public override int MemSize => sizeof(BTActionLoopContext);

    /// <inheritdoc/>
    public override Type? DataType => typeof(BTActionLoopContext);

    /// <inheritdoc/>
    private protected override int BuiltInRecordSize => sizeof(BTActionLoopContext);

    /// <inheritdoc/>
    public override Array? GetRuntimeData(BTWorkingData wData) => RuntimeData<BTActionLoopContext>(wData);

    /// <summary>Sets the number of rounds (<see cref="INFINITY"/> for no end); returns this node.</summary>
    public BTActionLoop SetLoopCount(int count)
    {
        _loopCount = count;
        return this;
    }

    /// <inheritdoc/>
    protected override bool OnEvaluate(BTWorkingData wData)
    {
        var ctx = OwnRecord<BTActionLoopContext>(wData);
        if (_loopCount != INFINITY && ctx->currentCount >= _loopCount)
        {
            return false;
        }

        var child = ActionOrNull(0);
        return child != null && child.Evaluate(wData);
    }

    /// <inheritdoc/>
    protected override int OnUpdate(BTWorkingData wData)
    {
        var child = ActionOrNull(0);
        if (child == null)
        {
            return BTRunningStatus.FINISHED;
        }

        var runningStatus = child.Update(wData);
        if (!BTRunningStatus.IsFinished(runningStatus))
        {
            return runningStatus;
        }

        var ctx = OwnRecord<BTActionLoopContext>(wData);
        ctx->currentCount++;
        return _loopCount == INFINITY || ctx->currentCount < _loopCount ? BTRunningStatus.EXECUTING : runningStatus;
    }

    /// <inheritdoc/>
    protected override void OnTransition(BTWorkingData wData)
    {
        if (HasChildAt(0))
        {
            ActionAt(0).Transition(wData);
        }

        OwnRecord<BTActionLoopContext>(wData)->currentCount = 0;
    }
}
