using Zezirevu.Collision2D;
using Zezirevu.Engine;
using Zezirevu.PathFinding;

namespace Zezirevu.Shell;

/// <summary>Carries a map's nav-mesh authoring data inside a scene; the gameplay module reads it.</summary>
public sealed class NavMeshTool : Component
{
    /// <summary>Map number.</summary>
    public int mapId;

    /// <summary>The scene object under which the map's geometry lies.</summary>
    public GameObject? mapRoot;

    /// <summary>Created empty with the component, filled by authoring.</summary>
    public TriangleData data = new();
}

/// <summary>Carries a collider authoring record inside a scene.</summary>
public sealed class ColliderDataMono : Component
{
    /// <summary>The authoring record; null until authoring sets it, and a null record gives no collider template (logged as an error).</summary>
    public ColliderData? colliderData;

    /// <summary>
    /// The collider template of <paramref name="obj"/>'s record; logs the object's name with
    /// " Miss ColliderDataMono " and answers null when the object has no record.
    /// </summary>
    public static ColliderPrefab? CreateColliderPrefab(CollisionSystem world, GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(obj);
        return world.CreateColliderPrefab(obj.Name, obj.GetComponent<ColliderDataMono>()?.colliderData);
    }
}
