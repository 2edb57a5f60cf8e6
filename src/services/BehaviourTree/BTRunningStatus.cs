namespace Zezirevu.BehaviourTree;

/// <summary>
/// Run statuses that actions return from their update (signed 32-bit). Negative values are errors;
/// a status counts as finished when it is 1 or, taken unsigned, above 99 (errors included).
/// </summary>
public static class BTRunningStatus
{
    public const int EXECUTING = 0;
    public const int FINISHED = 1;
    public const int TRANSITION = 2;
    public const int USER_EXECUTING = 50;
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
    BTConditionFalse = 0,
    BTConditionTrue = 1,
    BTPreconditionNot = 2,
    BTPreconditionAnd = 3,
    BTPreconditionOr = 4,
    BTPreconditionXor = 5,
    BTActionLoop = 6,
    BTActionNonPrioritizedSelector = 7,
    BTActionParallel = 8,
    BTActionPrioritizedSelector = 9,
    BTActionSequence = 10,
    MaxEnumCount = 100,
}

/// <summary>How a parallel node combines its children's answers.</summary>
public enum ECHILDREN_RELATIONSHIP
{
    AND = 0,
    OR = 1,
}

/// <summary>Menu path and index of a node class, for editing tools.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public class StringInfoAttribute : Attribute
{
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
