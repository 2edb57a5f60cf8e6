using System.Reflection;
using System.Runtime.CompilerServices;

namespace Zezirevu.BehaviourTree;

/// <summary>A test that gates an action. Preconditions keep no per-agent record (their record size is 0).</summary>
public abstract class BTPrecondition : BTNode
{
    // What the node's test is, by the type that declares its IsTrue: one of the library's own
    // constants or operators, which an action's folded precondition runs without asking the
    // node, or OpAsk for any other test (the gameplay module's, or a built-in one overridden).
    internal const byte OpAsk = 0;
    internal const byte OpTrue = 1;
    internal const byte OpFalse = 2;
    internal const byte OpNot = 3;
    internal const byte OpAnd = 4;
    internal const byte OpOr = 5;
    internal const byte OpXor = 6;
    internal readonly byte _op;

    // The folded precondition this operator is part of, dropped when its operands are edited.
    internal BTGate? _gate;

    /// <summary>A precondition with no child limit.</summary>
    protected BTPrecondition()
    {
        _kind = KindPrecondition;
        _op = OpOf(GetType());
    }

    /// <summary>maxChildCount children at most; negative means unlimited.</summary>
    protected BTPrecondition(int maxChildCount)
        : base(maxChildCount)
    {
        _kind = KindPrecondition;
        _op = OpOf(GetType());
    }

    /// <summary>Whether the gated action may run for this agent.</summary>
    public abstract bool IsTrue(BTWorkingData wData);

    private protected override void ChildrenEdited()
    {
        base.ChildrenEdited();
        _gate?.Drop();
        _gate = null;
    }

    private static byte OpOf(Type type)
    {
        var declaring = DeclarerOf(type, nameof(IsTrue), BindingFlags.Public, typeof(BTWorkingData));
        return declaring == typeof(BTConditionTrue) ? OpTrue
            : declaring == typeof(BTConditionFalse) ? OpFalse
            : declaring == typeof(BTPreconditionNot) ? OpNot
            : declaring == typeof(BTPreconditionAnd) ? OpAnd
            : declaring == typeof(BTPreconditionOr) ? OpOr
            : declaring == typeof(BTPreconditionXor) ? OpXor
            : OpAsk;
    }
}

/// <summary>A leaf test of the gameplay module.</summary>
public abstract class BTCondition : BTPrecondition
{
    /// <summary>A leaf test: no children allowed.</summary>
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
    /// <summary>maxChildCount operands at most.</summary>
    protected BTDecorator(int maxChildCount)
        : base(maxChildCount)
    {
    }

    /// <summary>Operand <paramref name="index"/>; a missing one raises a null-reference error.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    protected BTPrecondition Operand(int index)
    {
        var children = Children;
        if ((uint)index < (uint)children.Length)
        {
            var child = children[index];
            if (child._kind == KindPrecondition)
            {
                return Unsafe.As<BTPrecondition>(child);
            }
        }

        return SlowOperand(index);
    }

    private BTPrecondition SlowOperand(int index) =>
        GetChild<BTPrecondition>(index) ?? throw new NullReferenceException($"{GetType().Name} has no operand {index}.");
}

/// <summary>A precondition over one operand.</summary>
public abstract class BTPreconditionUnary : BTDecorator
{
    /// <summary>One operand slot, empty until a child is added.</summary>
    protected BTPreconditionUnary()
        : base(1)
    {
    }

    /// <summary>Adds lhs as the operand and sets the node's key.</summary>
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
    /// <summary>Two operand slots, empty until children are added.</summary>
    protected BTPreconditionBinary()
        : base(2)
    {
    }

    /// <summary>Adds lhs, then rhs, as the operands and sets the node's key.</summary>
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
    /// <summary>An empty node, as a tree asset reads it; the operand is added later.</summary>
    public BTPreconditionNot()
    {
    }

    /// <summary>Negates lhs; uniqueKey is the node's flatten index.</summary>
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
    /// <summary>An empty node, as a tree asset reads it; the operands are added later.</summary>
    public BTPreconditionAnd()
    {
    }

    /// <summary>lhs and rhs; uniqueKey is the node's flatten index.</summary>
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
    /// <summary>An empty node, as a tree asset reads it; the operands are added later.</summary>
    public BTPreconditionOr()
    {
    }

    /// <summary>lhs or rhs; uniqueKey is the node's flatten index.</summary>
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
    /// <summary>An empty node, as a tree asset reads it; the operands are added later.</summary>
    public BTPreconditionXor()
    {
    }

    /// <summary>lhs xor rhs; uniqueKey is the node's flatten index.</summary>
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
