using Zezirevu.BehaviourTree;
using Zezirevu.Serialization;

namespace Zezirevu.Tests;

/// <summary>A leaf that writes its calls to a log and returns a script of statuses (the last one repeats; none: finished).</summary>
internal sealed class ScriptLeaf : BTActionLeaf
{
    public const short Id = 200;

    private readonly List<string> _log;
    private readonly int[] _results;
    private int _calls;

    public ScriptLeaf()
        : this("leaf", [], BTRunningStatus.FINISHED)
    {
    }

    public ScriptLeaf(string name, List<string> log, params int[] results)
    {
        Name = name;
        _log = log;
        _results = results.Length > 0 ? results : [BTRunningStatus.FINISHED];
    }

    public string Name { get; }

    public override short NodeId => Id;

    public int Status(BTWorkingData wData) => ((BTCActionLeaf[])GetRuntimeData(wData)!)[0].status;

    protected override void OnEnter(BTWorkingData wData) => _log.Add(Name + ".enter");

    protected override int OnExecute(BTWorkingData wData)
    {
        _log.Add(Name + ".exec");
        return _results[System.Math.Min(_calls++, _results.Length - 1)];
    }

    protected override void OnExit(BTWorkingData wData, int runningStatus) => _log.Add($"{Name}.exit{runningStatus}");
}

/// <summary>A condition whose answer the test sets (the same for every agent).</summary>
internal sealed class FlagCondition : BTCondition
{
    public const short Id = 201;

    public bool Value { get; set; }

    public int Asked { get; private set; }

    public override short NodeId => Id;

    public override bool IsTrue(BTWorkingData wData)
    {
        Asked++;
        return Value;
    }
}

/// <summary>A game node with a stored parameter of its own.</summary>
internal sealed class SpeedLeaf : BTActionLeaf
{
    public const short Id = 202;

    public int Speed { get; set; }

    public override short NodeId => Id;

    public override void Serialize(Serializer writer) => writer.Write(Speed);

    public override void Deserialize(Deserializer reader) => Speed = reader.ReadInt32();
}

/// <summary>A precondition that wrongly keeps a record of its own.</summary>
internal sealed class StatefulCondition : BTCondition
{
    public const short Id = 203;

    public override int MemSize => 16;

    public override short NodeId => Id;

    public override bool IsTrue(BTWorkingData wData) => true;
}

internal static class Trees
{
    /// <summary>The built-in types and the test nodes above by id.</summary>
    public static BTNode? Create(short id) => id switch
    {
        ScriptLeaf.Id => new ScriptLeaf(),
        FlagCondition.Id => new FlagCondition(),
        SpeedLeaf.Id => new SpeedLeaf(),
        _ => BTFactory.CreateBuildInNode(id),
    };

    /// <summary>An agent's working data for <paramref name="info"/>.</summary>
    public static BTWorkingData Agent(BTInfo info)
    {
        var wData = new BTWorkingData();
        wData.Init(info.Offsets, info.MemSize);
        return wData;
    }

    /// <summary>One tick: evaluate, then update when that holds; null when the evaluation failed.</summary>
    public static int? Tick(BTAction root, BTWorkingData wData) => root.Evaluate(wData) ? root.Update(wData) : null;
}
