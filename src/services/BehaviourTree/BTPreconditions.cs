namespace Zezirevu.BehaviourTree;

/// <summary>A test that gates an action. Preconditions keep no per-agent record (their record size is 0).</summary>
public abstract class BTPrecondition : BTNode
{
    protected BTPrecondition()
    {
    }

    protected BTPrecondition(int maxChildCount)
        : base(maxChildCount)
    {
    }

    /// <summary>Whether the gated action may run for this agent.</summary>
    public abstract bool IsTrue(BTWorkingData wData);
}

/// <summary>A leaf test of the gameplay module.</summary>
public abstract class BTCondition : BTPrecondition
{
    protected BTCondition()
        : base(0)
    {
    }
}

/// <summary>Always true.</summary>
[BuildInNode(typeof(BTConditionTrue), EBTBuildInTypeIdx.BTConditionTrue)]
public class BTConditionTrue : BTCondition
{
    /// <inheritdoc/>
    public override bool IsTrue(BTWorkingData wData) => true;
}

/// <summary>Always false.</summary>
[BuildInNode(typeof(BTConditionFalse), EBTBuildInTypeIdx.BTConditionFalse)]
public class BTConditionFalse : BTCondition
{
    /// <inheritdoc/>
    public override bool IsTrue(BTWorkingData wData) => false;
}

/// <summary>A precondition over other preconditions, its children.</summary>
public abstract class BTDecorator : BTPrecondition
{
    protected BTDecorator(int maxChildCount)
        : base(maxChildCount)
    {
    }

    /// <summary>Operand <paramref name="index"/>; a missing one raises a null-reference error.</summary>
    protected BTPrecondition Operand(int index) =>
        GetChild<BTPrecondition>(index) ?? throw new NullReferenceException($"{GetType().Name} has no operand {index}.");
}

/// <summary>A precondition over one operand.</summary>
public abstract class BTPreconditionUnary : BTDecorator
{
    protected BTPreconditionUnary()
        : base(1)
    {
    }

    protected BTPreconditionUnary(BTPrecondition lhs, int uniqueKey)
        : this()
    {
        AddChild(lhs);
        _uniqueKey = uniqueKey;
    }
}

/// <summary>A precondition over two operands.</summary>
public abstract class BTPreconditionBinary : BTDecorator
{
    protected BTPreconditionBinary()
        : base(2)
    {
    }

    protected BTPreconditionBinary(BTPrecondition lhs, BTPrecondition rhs, int uniqueKey)
        : this()
    {
        AddChild(lhs);
        AddChild(rhs);
        _uniqueKey = uniqueKey;
    }
}

/// <summary>The negation of its operand.</summary>
[BuildInNode(typeof(BTPreconditionNot), EBTBuildInTypeIdx.BTPreconditionNot)]
public class BTPreconditionNot : BTPreconditionUnary
{
    public BTPreconditionNot()
    {
    }

    public BTPreconditionNot(BTPrecondition lhs, int uniqueKey)
        : base(lhs, uniqueKey)
    {
    }

    /// <inheritdoc/>
    public override bool IsTrue(BTWorkingData wData) => !Operand(0).IsTrue(wData);
}

/// <summary>Both operands; the second is only asked when the first holds.</summary>
[BuildInNode(typeof(BTPreconditionAnd), EBTBuildInTypeIdx.BTPreconditionAnd)]
public class BTPreconditionAnd : BTPreconditionBinary
{
    public BTPreconditionAnd()
    {
    }

    public BTPreconditionAnd(BTPrecondition lhs, BTPrecondition rhs, int uniqueKey)
        : base(lhs, rhs, uniqueKey)
    {
    }

    /// <inheritdoc/>
    public override bool IsTrue(BTWorkingData wData) => Operand(0).IsTrue(wData) && Operand(1).IsTrue(wData);
}

/// <summary>Either operand; the second is only asked when the first fails.</summary>
[BuildInNode(typeof(BTPreconditionOr), EBTBuildInTypeIdx.BTPreconditionOr)]
public class BTPreconditionOr : BTPreconditionBinary
{
    public BTPreconditionOr()
    {
    }

    public BTPreconditionOr(BTPrecondition lhs, BTPrecondition rhs, int uniqueKey)
        : base(lhs, rhs, uniqueKey)
    {
    }

    /// <inheritdoc/>
    public override bool IsTrue(BTWorkingData wData) => Operand(0).IsTrue(wData) || Operand(1).IsTrue(wData);
}

/// <summary>Exactly one of the operands; both are always asked.</summary>
[BuildInNode(typeof(BTPreconditionXor), EBTBuildInTypeIdx.BTPreconditionXor)]
public class BTPreconditionXor : BTPreconditionBinary
{
    public BTPreconditionXor()
    {
    }

    public BTPreconditionXor(BTPrecondition lhs, BTPrecondition rhs, int uniqueKey)
        : base(lhs, rhs, uniqueKey)
    {
    }

    /// <inheritdoc/>
    public override bool IsTrue(BTWorkingData wData)
    {
        var lhs = Operand(0).IsTrue(wData);
        var rhs = Operand(1).IsTrue(wData);
        return lhs ^ rhs;
    }
}
