using System.Numerics;
using Zezirevu.Engine;
using Zezirevu.Engine.AI;

namespace Zezirevu.Shell;

/// <summary>
/// Keeps an engine nav mesh built around a tracked object for view-side movement: a box of
/// <see cref="m_Size"/> centred on the tracked position snapped to a grid of a tenth of the box,
/// built from the scene's tagged source meshes. Enabling registers fresh data and builds it at
/// once; disabling unregisters it. <see cref="OnSetTarget"/> starts the endless background
/// rebuilds: one loop per component, which later targets only point elsewhere, and which ends when
/// the component is destroyed. Main thread only.
/// </summary>
public sealed class LocalNavMeshBuilder : Component
{
    /// <summary>The placement to follow; none follows the component's own object.</summary>
    public Transform3D? m_Tracked;

    /// <summary>Box size in world units (a zero axis keeps the tracked position on that axis unsnapped).</summary>
    public Vector3 m_Size = new(80f, 20f, 80f);

    /// <summary>The data the builds fill, made on every enabling.</summary>
    public NavMeshData? m_NavMesh;

    /// <summary>The handle of <see cref="m_NavMesh"/> with the engine's navigation.</summary>
    public NavMeshDataInstance m_Instance;

    /// <summary>The last asynchronous build.</summary>
    public NavMeshBuildOperation? m_Operation;

    /// <summary>The sources of the last build.</summary>
    public List<NavMeshBuildSource> m_Sources = [];

    private bool _looping;
    private bool _gone;

    /// <summary>True while the rebuild loop runs.</summary>
    public bool IsRebuilding => _looping;

    /// <summary>
    /// Follows <paramref name="target"/>: enables the component (which builds at once if it was
    /// disabled) and starts the rebuild loop unless it runs already. A null target only goes back
    /// to following the component's own object.
    /// </summary>
    public void OnSetTarget(Transform3D? target)
    {
        if (target is null)
        {
            m_Tracked = null;
            return;
        }

        m_Tracked = target;
        Enabled = true;
        if (!_looping && !_gone)
        {
            _looping = true;
            EngineTasks.Run(RebuildLoop);
        }
    }

    /// <summary>Starts one asynchronous rebuild.</summary>
    public void OnUpdateData() => UpdateNavMesh(true);

    /// <summary>Collects the sources and rebuilds the data within <see cref="QuantizedBounds"/>, in the background with <paramref name="asyncUpdate"/> (kept in <see cref="m_Operation"/>).</summary>
    public void UpdateNavMesh(bool asyncUpdate)
    {
        m_NavMesh ??= new NavMeshData();
        NavMeshSourceTag.Collect(m_Sources);
        NavMeshBuildSettings settings = NavMesh.GetSettingsByID(0);
        settings.AgentHeight = 0.1f;
        Bounds bounds = QuantizedBounds();
        if (asyncUpdate)
        {
            m_Operation = NavMeshBuilder.UpdateNavMeshDataAsync(m_NavMesh, settings, m_Sources, bounds);
        }
        else
        {
            NavMeshBuilder.UpdateNavMeshData(m_NavMesh, settings, m_Sources, bounds);
        }
    }

    /// <summary>The build box: centred on the tracked position (the own object's when the tracked one is gone) quantised to a tenth of <see cref="m_Size"/>.</summary>
    public Bounds QuantizedBounds()
    {
        Transform3D? tracked = m_Tracked is { GameObject.IsDestroyed: false } t ? t : null;
        Vector3 position = tracked?.Position ?? Transform3D.LocalToWorldOf(GameObject).Translation;
        return new Bounds(Quantize(position, 0.1f * m_Size), m_Size);
    }

    /// <summary>Per axis <paramref name="quant"/> × floor(v / <paramref name="quant"/>); an axis whose step is 0 keeps its value.</summary>
    public static Vector3 Quantize(Vector3 v, Vector3 quant) => new(Snap(v.X, quant.X), Snap(v.Y, quant.Y), Snap(v.Z, quant.Z));

    /// <inheritdoc />
    protected override void OnEnable()
    {
        m_NavMesh = new NavMeshData();
        m_Instance = NavMesh.AddNavMeshData(m_NavMesh);
        m_Tracked ??= Transform3D.Of(GameObject);
        UpdateNavMesh(false);
    }

    /// <inheritdoc />
    protected override void OnDisable() => m_Instance.Remove();

    /// <inheritdoc />
    protected override void OnDestroy() => _gone = true;

    /// <inheritdoc />
    protected override void OnCloned(InstanceMap map)
    {
        m_Tracked = m_Tracked is null ? null : map.Map(m_Tracked);
        m_NavMesh = null;
        m_Instance = default;
        m_Operation = null;
        m_Sources = [];
        _looping = false;
        _gone = false;
    }

    private static float Snap(float v, float quant) => quant == 0f ? v : quant * MathF.Floor(v / quant);

    private async Task RebuildLoop()
    {
        try
        {
            while (!_gone)
            {
                // While disabled (or between enablings) the loop only waits, so it never builds unregistered data.
                if (!IsActiveAndEnabled)
                {
                    await EngineTime.Delay(0);
                    continue;
                }

                UpdateNavMesh(true);
                await m_Operation!;
            }
        }
        finally
        {
            _looping = false;
        }
    }
}
