using System.Numerics;

namespace Zezirevu.Engine;

/// <summary>
/// Placement and hierarchy of a <see cref="GameObject"/>, in canvas design units with y pointing
/// up. The object's rectangle is found from its parent's: the anchors (0..1 of the parent's
/// rectangle) give a reference area, <see cref="SizeDelta"/> is added to its size, and the
/// <see cref="Pivot"/> (0..1 of the own rectangle) sits at the reference area's pivot point moved by
/// <see cref="AnchoredPosition"/>. <see cref="LocalScale"/> scales the object and its children about
/// the pivot. A root uses <see cref="SizeDelta"/> as its size and <see cref="AnchoredPosition"/> as
/// its pivot's place. Children are kept in sibling order, which is also the draw order.
/// </summary>
public sealed class RectTransform
{
    private readonly List<RectTransform> _children = [];

    internal RectTransform(GameObject owner)
    {
        GameObject = owner;
    }

    /// <summary>The object this transform places.</summary>
    public GameObject GameObject { get; }

    /// <summary>The parent, or none for a root.</summary>
    public RectTransform? Parent { get; private set; }

    /// <summary>The topmost ancestor (this transform for a root).</summary>
    public RectTransform Root => Parent is null ? this : Parent.Root;

    /// <summary>The children in sibling order.</summary>
    public IReadOnlyList<RectTransform> Children => _children;

    /// <summary>Number of children.</summary>
    public int ChildCount => _children.Count;

    /// <summary>Lower-left anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    /// <summary>Upper-right anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point of the own rectangle (fractions) that the position refers to.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchors' reference point, design units.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size added to the anchors' reference area, design units (the size itself when both anchors meet).</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Scale about the pivot; z is kept but has no effect on a flat screen.</summary>
    public Vector3 LocalScale { get; set; } = Vector3.One;

    /// <summary>Sets both anchors to stretch over the parent and clears the size and position offsets.</summary>
    public void StretchToParent()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The child at <paramref name="index"/> in sibling order.</summary>
    public RectTransform GetChild(int index) => _children[index];

    /// <summary>Position among the parent's children (0 for a root).</summary>
    public int GetSiblingIndex() => Parent?._children.IndexOf(this) ?? GameObject.Scene?.RootIndex(GameObject) ?? 0;

    /// <summary>Moves this transform to the front of its siblings, so it is drawn first (behind them).</summary>
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Moves this transform behind all its siblings, so it is drawn last (in front).</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Moves this transform to <paramref name="index"/> among its siblings (clamped).</summary>
    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
        {
            GameObject.Scene?.MoveRoot(GameObject, index);
            return;
        }

        Parent._children.Remove(this);
        Parent._children.Insert(System.Math.Clamp(index, 0, Parent._children.Count), this);
    }

    /// <summary>The descendant at a "/"-separated path of names (first match at each level), or none.</summary>
    public RectTransform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        RectTransform current = this;
        foreach (string part in path.Split('/'))
        {
            if (part.Length == 0)
            {
                continue;
            }

            RectTransform? next = null;
            foreach (RectTransform child in current._children)
            {
                if (child.GameObject.Name == part)
                {
                    next = child;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (last sibling), or makes it a root of
    /// its scene. With <paramref name="worldPositionStays"/> its place, size and scale on screen are
    /// kept by adjusting the local values; otherwise the local values are kept.
    /// </summary>
    public void SetParent(RectTransform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
        {
            return;
        }

        for (RectTransform? p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException("A transform cannot become a child of itself or of its own descendant.");
            }
        }

        WorldPlacement before = GetWorldPlacement();
        bool wasActive = GameObject.ActiveInHierarchy;
        Scene? oldScene = GameObject.Scene;
        Detach();
        if (parent is not null)
        {
            parent._children.Add(this);
            Parent = parent;
            SetSceneRecursive(parent.GameObject.Scene);
        }
        else if (oldScene is not null)
        {
            oldScene.AddRootSilently(GameObject);
        }

        if (worldPositionStays)
        {
            PlaceAtWorld(before);
        }

        Scene? scene = GameObject.Scene;
        bool isActive = GameObject.ActiveInHierarchy;
        if (scene is not null && wasActive != isActive)
        {
            scene.OnActiveChanged(GameObject, isActive);
        }
        else if (scene is not null && oldScene is null)
        {
            scene.WakeTree(GameObject);
        }
    }

    internal void AttachCopy(RectTransform parent)
    {
        parent._children.Add(this);
        Parent = parent;
        SetSceneRecursive(parent.GameObject.Scene);
    }

    internal void Detach()
    {
        if (Parent is not null)
        {
            Parent._children.Remove(this);
            Parent = null;
        }
        else
        {
            GameObject.Scene?.RemoveRoot(GameObject);
        }
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        GameObject.Scene = scene;
        foreach (RectTransform child in _children)
        {
            child.SetSceneRecursive(scene);
        }
    }

    internal void CopyPlacementFrom(RectTransform other)
    {
        AnchorMin = other.AnchorMin;
        AnchorMax = other.AnchorMax;
        Pivot = other.Pivot;
        AnchoredPosition = other.AnchoredPosition;
        SizeDelta = other.SizeDelta;
        LocalScale = other.LocalScale;
    }

    /// <summary>The rectangle's size in its own (unscaled) design units.</summary>
    public Vector2 RectSize => ComputeLocal(ParentSize()).Size;

    /// <summary>Where the object sits on the canvas: pivot position, scale and size, in canvas design units (y up).</summary>
    public WorldPlacement GetWorldPlacement()
    {
        if (Parent is null)
        {
            return new WorldPlacement(AnchoredPosition, new Vector2(LocalScale.X, LocalScale.Y), SizeDelta, Pivot);
        }

        WorldPlacement p = Parent.GetWorldPlacement();
        LocalLayout local = ComputeLocal(p.Size);
        Vector2 parentOrigin = -p.Pivot * p.Size;
        Vector2 pivotInParent = parentOrigin + local.ReferencePoint + AnchoredPosition;
        Vector2 position = p.Position + (p.Scale * pivotInParent);
        Vector2 scale = p.Scale * new Vector2(LocalScale.X, LocalScale.Y);
        return new WorldPlacement(position, scale, local.Size, Pivot);
    }

    /// <summary>The on-canvas rectangle (lower-left corner and size after scaling), design units, y up.</summary>
    public (Vector2 Min, Vector2 Size) GetWorldRect()
    {
        WorldPlacement w = GetWorldPlacement();
        Vector2 size = w.Size * w.Scale;
        return (w.Position - (w.Pivot * size), size);
    }

    private Vector2 ParentSize() => Parent is null ? Vector2.Zero : Parent.RectSize;

    private LocalLayout ComputeLocal(Vector2 parentSize)
    {
        if (Parent is null)
        {
            return new LocalLayout(Vector2.Zero, SizeDelta);
        }

        Vector2 anchorLow = AnchorMin * parentSize;
        Vector2 anchorSpan = (AnchorMax - AnchorMin) * parentSize;
        return new LocalLayout(anchorLow + (anchorSpan * Pivot), anchorSpan + SizeDelta);
    }

    private void PlaceAtWorld(WorldPlacement target)
    {
        if (Parent is null)
        {
            AnchoredPosition = target.Position;
            LocalScale = new Vector3(target.Scale.X, target.Scale.Y, LocalScale.Z);
            SizeDelta = target.Size;
            return;
        }

        WorldPlacement p = Parent.GetWorldPlacement();
        Vector2 safeScale = new(p.Scale.X == 0 ? 1 : p.Scale.X, p.Scale.Y == 0 ? 1 : p.Scale.Y);
        Vector2 anchorSpan = (AnchorMax - AnchorMin) * p.Size;
        SizeDelta = target.Size - anchorSpan;
        LocalLayout local = ComputeLocal(p.Size);
        Vector2 pivotInParent = (target.Position - p.Position) / safeScale;
        AnchoredPosition = pivotInParent - ((-p.Pivot * p.Size) + local.ReferencePoint);
        Vector2 scale = target.Scale / safeScale;
        LocalScale = new Vector3(scale.X, scale.Y, LocalScale.Z);
    }

    private readonly record struct LocalLayout(Vector2 ReferencePoint, Vector2 Size);
}

/// <summary>An object's place on the canvas: pivot position, accumulated scale, own size and pivot (design units, y up).</summary>
public readonly record struct WorldPlacement(Vector2 Position, Vector2 Scale, Vector2 Size, Vector2 Pivot);
