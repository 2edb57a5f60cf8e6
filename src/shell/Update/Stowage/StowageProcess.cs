using Zezirevu.Engine.Packages;

namespace Zezirevu.Shell.Update;

/// <summary>States of the content-package pipeline, in the order they run.</summary>
public enum EnumStowageProcessType
{
    /// <summary>No state: the root has no node for it.</summary>
    None = 0,
    /// <summary>Initialises the package library and creates the package.</summary>
    Init = 1,
    /// <summary>Reads the remote version file and starts the package in host mode.</summary>
    InitModel = 2,
    /// <summary>Fetches the package version.</summary>
    Version = 3,
    /// <summary>Fetches that version's manifest.</summary>
    Manifest = 4,
    /// <summary>Downloads the files missing locally.</summary>
    Download = 5,
    /// <summary>Deletes cached files the manifest no longer uses.</summary>
    ClearCache = 6,
    /// <summary>Tells the update screen the pipeline is over.</summary>
    Done = 7,
}

/// <summary>One state of the pipeline.</summary>
public interface IStowageProcessNode
{
    /// <summary>Runs the state; it ends by executing the next state on <paramref name="root"/>, or by stopping.</summary>
    void Enter(IStowageProcessNodeRoot root);
}

/// <summary>What a state uses to move the pipeline on.</summary>
public interface IStowageProcessNodeRoot
{
    /// <summary>Enters the state <paramref name="type"/>.</summary>
    void Execute(EnumStowageProcessType type);
}

/// <summary>
/// Drives a road's states one node after another, from Init to Done: a facade over the
/// <see cref="ContentUpdateRoad"/>'s <c>Run…StateAsync</c> calls for callers that move the road
/// state by state (the update screen runs the same calls in one flow). Main thread only.
/// </summary>
public class StowageProcessNodeRoot : IStowageProcessNodeRoot
{
    /// <summary>One node per state, None excepted; a subclass may replace or add nodes before the pipeline starts.</summary>
    protected readonly Dictionary<EnumStowageProcessType, IStowageProcessNode> m_NodeDic = new()
    {
        [EnumStowageProcessType.Init] = new StowageProcessNode_Init(),
        [EnumStowageProcessType.InitModel] = new StowageProcessNode_InitModel(),
        [EnumStowageProcessType.Version] = new StowageProcessNode_Version(),
        [EnumStowageProcessType.Manifest] = new StowageProcessNode_Manifest(),
        [EnumStowageProcessType.Download] = new StowageProcessNode_Download(),
        [EnumStowageProcessType.ClearCache] = new StowageProcessNode_ClearCache(),
        [EnumStowageProcessType.Done] = new StowageProcessNode_Done(),
    };

    /// <summary>A root over the current road.</summary>
    public StowageProcessNodeRoot()
        : this(ContentUpdateRoad.Current)
    {
    }

    /// <summary>A root over <paramref name="road"/>.</summary>
    public StowageProcessNodeRoot(ContentUpdateRoad road) => Road = road ?? throw new ArgumentNullException(nameof(road));

    /// <summary>The road whose states the nodes run.</summary>
    public ContentUpdateRoad Road { get; }

    /// <summary>Enters the node of <paramref name="type"/>; a state without a node is logged and ignored.</summary>
    public virtual void Execute(EnumStowageProcessType type)
    {
        if (!m_NodeDic.TryGetValue(type, out IStowageProcessNode? node))
        {
            Road.Log.Error("Stowage流程异常");
            return;
        }

        node.Enter(this);
    }

    /// <summary>Enters <see cref="EnumStowageProcessType.Init"/>.</summary>
    public void Entry() => Execute(EnumStowageProcessType.Init);

    /// <summary>The road of <paramref name="root"/>: its own when it is a <see cref="StowageProcessNodeRoot"/>, else the current one.</summary>
    internal static ContentUpdateRoad RoadOf(IStowageProcessNodeRoot root) => (root as StowageProcessNodeRoot)?.Road ?? ContentUpdateRoad.Current;

    /// <summary>Runs <paramref name="state"/> on the road of <paramref name="root"/> without waiting; when it answers true, enters <paramref name="next"/>.</summary>
    internal static void RunThen(IStowageProcessNodeRoot root, Func<ContentUpdateRoad, Task<bool>> state, EnumStowageProcessType next)
    {
        ContentUpdateRoad road = RoadOf(root);
        road.Log.Run(async () =>
        {
            if (await state(road).ConfigureAwait(true))
            {
                root.Execute(next);
            }
        });
    }
}

/// <summary>Initialises the library and creates the package.</summary>
public sealed class StowageProcessNode_Init : IStowageProcessNode
{
    /// <summary>Runs at once, then enters <see cref="EnumStowageProcessType.InitModel"/>.</summary>
    public void Enter(IStowageProcessNodeRoot root)
    {
        StowageProcessNodeRoot.RoadOf(root).RunInitState();
        root.Execute(EnumStowageProcessType.InitModel);
    }
}

/// <summary>Reads the remote version file and initialises the package in host mode.</summary>
public sealed class StowageProcessNode_InitModel : IStowageProcessNode
{
    /// <summary>Returns at its first wait. On success enters <see cref="EnumStowageProcessType.Version"/>; on failure stops until the state is entered again.</summary>
    public void Enter(IStowageProcessNodeRoot root) =>
        StowageProcessNodeRoot.RunThen(root, road => road.RunInitModelStateAsync(EPlayMode.HostPlayMode), EnumStowageProcessType.Version);
}

/// <summary>Fetches the package version.</summary>
public sealed class StowageProcessNode_Version : IStowageProcessNode
{
    /// <summary>Returns at its first wait. On success enters <see cref="EnumStowageProcessType.Manifest"/>; on failure stops until the state is entered again.</summary>
    public void Enter(IStowageProcessNodeRoot root) =>
        StowageProcessNodeRoot.RunThen(root, road => road.RunVersionStateAsync(), EnumStowageProcessType.Manifest);
}

/// <summary>Fetches the manifest, then downloads at once or waits for the carrier-data confirmation.</summary>
public sealed class StowageProcessNode_Manifest : IStowageProcessNode
{
    /// <summary>Returns at its first wait. On success enters <see cref="EnumStowageProcessType.Download"/> at once, or stops while the user confirms a download on a carrier data network; on failure stops until the state is entered again.</summary>
    public void Enter(IStowageProcessNodeRoot root) =>
        StowageProcessNodeRoot.RunThen(root, async road => await road.RunManifestStateAsync().ConfigureAwait(true) && road.QueryPhoneHotFix(), EnumStowageProcessType.Download);
}

/// <summary>Downloads what the manifest lacks locally.</summary>
public sealed class StowageProcessNode_Download : IStowageProcessNode
{
    /// <summary>Returns at its first wait. When the download succeeded, or nothing was missing, enters <see cref="EnumStowageProcessType.ClearCache"/>; a failed download stops until the state is entered again.</summary>
    public void Enter(IStowageProcessNodeRoot root) =>
        StowageProcessNodeRoot.RunThen(
            root,
            async road =>
            {
                (bool started, bool ok) = await road.RunDownloadStateAsync().ConfigureAwait(true);
                return !started || ok;
            },
            EnumStowageProcessType.ClearCache);
}

/// <summary>Removes cached files the manifest no longer uses; a failure is logged and the pipeline goes on.</summary>
public sealed class StowageProcessNode_ClearCache : IStowageProcessNode
{
    /// <summary>Returns at its first wait, then always enters <see cref="EnumStowageProcessType.Done"/>: a failed clean-up is only logged.</summary>
    public void Enter(IStowageProcessNodeRoot root) =>
        StowageProcessNodeRoot.RunThen(
            root,
            async road =>
            {
                await road.RunClearCacheStateAsync().ConfigureAwait(true);
                return true;
            },
            EnumStowageProcessType.Done);
}

/// <summary>Reports the end of the pipeline.</summary>
public sealed class StowageProcessNode_Done : IStowageProcessNode
{
    /// <summary>Calls the road's done callback; no state follows.</summary>
    public void Enter(IStowageProcessNodeRoot root) => StowageProcessNodeRoot.RoadOf(root).RunDoneState();
}
