using System.Runtime.CompilerServices;

namespace Zezirevu.BehaviourTree;

/// <summary>
/// An action's precondition folded when the tree's layout is made: the library's own operators
/// (Not, And, Or, Xor) and constants (true, false) become one small program run in a loop, and
/// only the other preconditions (the gameplay module's, or a built-in type whose test was
/// overridden) are asked, in the order and with the short-circuits of the nodes themselves.
/// The program is dropped when an operator in it has its operands edited, and it is used only
/// while the action's precondition is the node it was made from; otherwise the nodes are asked.
/// </summary>
internal sealed class BTGate
{
    // The program is a decision graph: each step asks one precondition and goes on to the step
    // of its answer, or ends with the answer of the whole (False, True). And, Or and Not only
    // rewire the steps, and constants fold away; Xor asks its second operand in one of two
    // copies, by the first operand's answer.
    private const int False = -1;
    private const int True = -2;

    // Steps at most; an Xor whose copies would pass it is asked as a node instead.
    private const int MaxSteps = 1024;

    private readonly Step[] _steps;

    // The first step, or the answer when the precondition is a constant.
    private readonly int _entry;

    // The precondition the program was made from; null once an operator in it was edited.
    private BTPrecondition? _root;

    private BTGate(BTPrecondition root, Step[] steps, int entry)
    {
        _root = root;
        _steps = steps;
        _entry = entry;
    }

    /// <summary>Whether the program still stands for <paramref name="precondition"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Stands(BTPrecondition precondition) => ReferenceEquals(_root, precondition);

    /// <summary>Drops the program: the nodes are asked from now on.</summary>
    public void Drop() => _root = null;

    /// <summary>
    /// The program of <paramref name="precondition"/>, or null when folding gains nothing (a
    /// single precondition of the gameplay module is asked directly).
    /// </summary>
    public static BTGate? Make(BTPrecondition precondition)
    {
        if (precondition._op == BTPrecondition.OpAsk)
        {
            return null;
        }

        var steps = new List<Step>();
        var operators = new List<BTPrecondition>();
        var entry = Emit(precondition, True, False, steps, operators);
        var gate = new BTGate(precondition, [.. steps], entry);
        foreach (var node in operators)
        {
            // A node keeps one program to drop on an edit; a node in two programs drops the older.
            // (Xor lists the operators of its second operand twice.)
            if (node._gate != gate)
            {
                node._gate?.Drop();
                node._gate = gate;
            }
        }

        return gate;
    }

    // Emits the steps of `node` answering at `onTrue` or `onFalse`; returns where it starts. The
    // operands are emitted second operand first, so that the first one's steps can lead to it.
    private static int Emit(BTPrecondition node, int onTrue, int onFalse, List<Step> steps, List<BTPrecondition> operators)
    {
        var op = node._op;
        var operands = node.Children;
        var arity = op switch
        {
            BTPrecondition.OpNot => 1,
            BTPrecondition.OpAnd or BTPrecondition.OpOr or BTPrecondition.OpXor => 2,
            _ => 0,
        };

        // An operator missing an operand, or holding something else, is asked as a node: it
        // raises its own error at the same point of the evaluation as before.
        var foldable = op != BTPrecondition.OpAsk
            && operands.Length >= arity
            && (arity < 1 || operands[0]._kind == BTNode.KindPrecondition)
            && (arity < 2 || operands[1]._kind == BTNode.KindPrecondition);
        if (!foldable)
        {
            return Ask(node, onTrue, onFalse, steps);
        }

        if (arity > 0)
        {
            operators.Add(node);
        }

        switch (op)
        {
            case BTPrecondition.OpTrue:
                return onTrue;
            case BTPrecondition.OpFalse:
                return onFalse;
            case BTPrecondition.OpNot:
                return Emit(Operand(operands, 0), onFalse, onTrue, steps, operators);
            case BTPrecondition.OpAnd:
                return Emit(Operand(operands, 0), Emit(Operand(operands, 1), onTrue, onFalse, steps, operators), onFalse, steps, operators);
            case BTPrecondition.OpOr:
                return Emit(Operand(operands, 0), onTrue, Emit(Operand(operands, 1), onTrue, onFalse, steps, operators), steps, operators);
            default:
                var stepsBefore = steps.Count;
                var operatorsBefore = operators.Count;
                var whenFirstHeld = Emit(Operand(operands, 1), onFalse, onTrue, steps, operators);
                var whenFirstFailed = Emit(Operand(operands, 1), onTrue, onFalse, steps, operators);
                var entry = Emit(Operand(operands, 0), whenFirstHeld, whenFirstFailed, steps, operators);
                if (steps.Count <= MaxSteps)
                {
                    return entry;
                }

                // Too many copies: this Xor is asked as a node.
                steps.RemoveRange(stepsBefore, steps.Count - stepsBefore);
                operators.RemoveRange(operatorsBefore, operators.Count - operatorsBefore);
                return Ask(node, onTrue, onFalse, steps);
        }
    }

    private static int Ask(BTPrecondition node, int onTrue, int onFalse, List<Step> steps)
    {
        steps.Add(new Step(node, onTrue, onFalse));
        return steps.Count - 1;
    }

    private static BTPrecondition Operand(BTNode[] operands, int index) => Unsafe.As<BTPrecondition>(operands[index]);

    /// <summary>Runs the program for one agent: what the precondition's own test would answer.</summary>
    public bool Run(BTWorkingData wData)
    {
        var steps = _steps;
        var at = _entry;
        while ((uint)at < (uint)steps.Length)
        {
            ref readonly var step = ref steps[at];
            at = step.Node.IsTrue(wData) ? step.OnTrue : step.OnFalse;
        }

        return at == True;
    }

    // One asked precondition and where each answer leads: a step's index, or False or True.
    private readonly record struct Step(BTPrecondition Node, int OnTrue, int OnFalse);
}
