using System.Text;
using Zezirevu.Logging;

namespace Zezirevu.BehaviourTree;

/// <summary>Makes a new node for a node id of a tree asset, or null for an unknown id.</summary>
public delegate BTNode? FuncCreateNode(short id);

/// <summary>
/// Building trees by code and the node-type registry of editing tools. The key counter is
/// process-wide: build one tree at a time.
/// </summary>
public static class BTFactory
{
    /// <summary>Extension of tree asset files.</summary>
    public const string FileExt = ".bytes";

    /// <summary>Ids below this are reserved for built-in node types.</summary>
    public const int MaxBuildInIdx = 100;

    /// <summary>Node type to id, for editing tools (filled by the gameplay module).</summary>
    public static readonly Dictionary<Type, short> type2Id = new();

    /// <summary>Game node type to id, for editing tools (filled by the gameplay module).</summary>
    public static readonly Dictionary<Type, short> gameType2Id = new();

    private static int _curIdx;

    /// <summary>Starts a new tree: the next created node gets key 0.</summary>
    public static void BeforeCreateNode() => _curIdx = 0;

    /// <summary>A new <typeparamref name="T"/> with the next key.</summary>
    public static T CreateNode<T>() where T : BTNode, new()
    {
        var node = new T { UniqueKey = _curIdx };
        _curIdx++;
        return node;
    }

    /// <summary>
    /// Wraps <paramref name="root"/> with its layout in a new tree. Keys are renumbered in flatten
    /// order, so nodes created out of that order still get records that do not overlap.
    /// </summary>
    public static BTInfo CreateBtInfo(BTAction root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var info = new BTInfo { RootNode = root };
        info.Init();
        return info;
    }

    /// <summary>A new built-in node for ids 0 to 10, null for any other id.</summary>
    public static BTNode? CreateBuildInNode(short id) => (EBTBuildInTypeIdx)id switch
    {
        EBTBuildInTypeIdx.BTConditionFalse => new BTConditionFalse(),
        EBTBuildInTypeIdx.BTConditionTrue => new BTConditionTrue(),
        EBTBuildInTypeIdx.BTPreconditionNot => new BTPreconditionNot(),
        EBTBuildInTypeIdx.BTPreconditionAnd => new BTPreconditionAnd(),
        EBTBuildInTypeIdx.BTPreconditionOr => new BTPreconditionOr(),
        EBTBuildInTypeIdx.BTPreconditionXor => new BTPreconditionXor(),
        EBTBuildInTypeIdx.BTActionLoop => new BTActionLoop(),
        EBTBuildInTypeIdx.BTActionNonPrioritizedSelector => new BTActionNonPrioritizedSelector(),
        EBTBuildInTypeIdx.BTActionParallel => new BTActionParallel(),
        EBTBuildInTypeIdx.BTActionPrioritizedSelector => new BTActionPrioritizedSelector(),
        EBTBuildInTypeIdx.BTActionSequence => new BTActionSequence(),
        _ => null,
    };

    /// <summary>
    /// Logs, as one error, a line "{ typeof(Name),n }," for every concrete node type of the library
    /// (ordinal name order), n counting down from −1.
    /// </summary>
    public static void LogBuildInTypes()
    {
        var types = typeof(BTNode).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && typeof(BTNode).IsAssignableFrom(t))
            .Select(t => t.Name)
            .Order(StringComparer.Ordinal);
        var text = new StringBuilder();
        var n = -1;
        foreach (var name in types)
        {
            text.Append("{ typeof(").Append(name).Append("),").Append(n--).Append(" },").Append('\n');
        }

        Debug.LogError(text.ToString());
    }
}
