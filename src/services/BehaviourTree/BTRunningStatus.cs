namespace Zezirevu.BehaviourTree;

/// <summary>
/// Run statuses that actions return from their update (signed 32-bit). Negative values are errors;
/// a status counts as finished when it is 1 or, taken unsigned, above 99 (errors included).
/// </summary>
public static class BTRunningStatus
{
    /// <summary>Still running.</summary>
    public const int EXECUTING = 0;
    /// <summary>Done.</summary>
    public const int FINISHED = 1;
    /// <summary>Passed to an exit when the action was abandoned.</summary>
    public const int TRANSITION = 2;
    /// <summary>First user status that still counts as running (to 99).</summary>
    public const int USER_EXECUTING = 50;
    /// <summary>First user status that counts as finished (and every one above).</summary>
    public const int USER_FINISHED = 100;

    /// <summary>Finished well: 1, or above 99.</summary>
    public static bool IsOK(int runningStatus) => runningStatus == FINISHED || runningStatus > 99;

    /// <summary>Any negative status.</summary>
    public static bool IsError(int runningStatus) => runningStatus < 0;

    /// <summary>1, or above 99 taken unsigned: every error and every value from 100 up.</summary>
    public static bool IsFinished(int runningStatus) => runningStatus == FINISHED || (uint)runningStatus > 99;

    /// <summary>Still running: 0 and 2 to 99.</summary>
    public static bool IsExecuting(int runningStatus) => runningStatus != FINISHED && (uint)runningStatus < 100;
}

/// <summary>Ids of the built-in node types; a built-in type takes its id from its own type name.</summary>
public enum EBTBuildInTypeIdx
{
    /// <summary>Test that is always false.</summary>
    BTConditionFalse = 0,
    /// <summary>Test that is always true.</summary>
    BTConditionTrue = 1,
    /// <summary>Negation of one test.</summary>
    BTPreconditionNot = 2,
    /// <summary>Both tests.</summary>
    BTPreconditionAnd = 3,
    /// <summary>Either test.</summary>
    BTPreconditionOr = 4,
    /// <summary>Exactly one test.</summary>
    BTPreconditionXor = 5,
    /// <summary>Repeats its child.</summary>
    BTActionLoop = 6,
    /// <summary>Selector that keeps its current child.</summary>
    BTActionNonPrioritizedSelector = 7,
    /// <summary>Runs children side by side.</summary>
    BTActionParallel = 8,
    /// <summary>Selector that re-chooses each evaluation.</summary>
    BTActionPrioritizedSelector = 9,
    /// <summary>Runs children one after the other.</summary>
    BTActionSequence = 10,
    /// <summary>Not a node: the bound of the built-in range (ids below 100, as <see cref="BTFactory.MaxBuildInIdx"/>).</summary>
    MaxEnumCount = 100,
}

/// <summary>How a parallel node combines its children's answers.</summary>
public enum ECHILDREN_RELATIONSHIP
{
    /// <summary>Every child must agree.</summary>
    AND = 0,
    /// <summary>One child is enough.</summary>
    OR = 1,
}

/// <summary>Menu path and index of a node class, for editing tools.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public class StringInfoAttribute : Attribute
{
    /// <summary>menu is the editor path; idx the node's id.</summary>
    public StringInfoAttribute(string menu, int idx)
    {
        Menu = menu;
        Idx = idx;
    }

    /// <summary>Where the node appears in an editor's menu.</summary>
    public string Menu { get; }

    /// <summary>The node's index.</summary>
    public int Idx { get; }
}

/// <summary>Marks a built-in node class with its id.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class BuildInNodeAttribute : StringInfoAttribute
{
    /// <summary>menu is the editor path; the id is the built-in type's.</summary>
    public BuildInNodeAttribute(string menu, EBTBuildInTypeIdx eidx)
        : base(menu, (int)eidx)
    {
    }

    /// <summary>Tags with the type's name as the menu path.</summary>
    public BuildInNodeAttribute(Type type, EBTBuildInTypeIdx eidx)
        : base((type ?? throw new ArgumentNullException(nameof(type))).Name, (int)eidx)
    {
    }
}
