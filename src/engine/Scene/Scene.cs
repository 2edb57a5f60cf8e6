namespace Zezirevu.Engine;

/// <summary>
/// The objects of one running scene: its roots in order and the component life cycle. Destroys
/// are queued and carried out at the end of the frame. Main thread only.
/// </summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = [];
    private readonly List<GameObject> _destroyQueue = [];
    private readonly List<Component> _pendingStart = [];
    private readonly List<Component> _frameComponents = [];

    /// <summary>The root objects in order (roots are drawn in this order too).</summary>
    public IReadOnlyList<GameObject> Roots => _roots;

    internal void AddRoot(GameObject obj)
    {
        _roots.Add(obj);
        obj.Scene = this;
    }

    internal void AddRootSilently(GameObject obj)
    {
        _roots.Add(obj);
        obj.Transform.SetSceneRecursive(this);
    }

    internal void RemoveRoot(GameObject obj) => _roots.Remove(obj);

    internal int RootIndex(GameObject obj) => _roots.IndexOf(obj);

    internal void MoveRoot(GameObject obj, int index)
    {
        if (_roots.Remove(obj))
        {
            _roots.Insert(System.Math.Clamp(index, 0, _roots.Count), obj);
        }
    }

    /// <summary>The first active object with this exact name, searching each root depth first in order; none when absent.</summary>
    public GameObject? Find(string name)
    {
        foreach (GameObject root in _roots)
        {
            GameObject? found = FindIn(root, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static GameObject? FindIn(GameObject obj, string name)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed)
        {
            return null;
        }

        if (obj.Name == name)
        {
            return obj;
        }

        foreach (RectTransform child in obj.Transform.Children)
        {
            GameObject? found = FindIn(child.GameObject, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Destroys every root that is not kept across loads, at once (between frames).</summary>
    public void LoadEmpty()
    {
        foreach (GameObject root in _roots.ToArray())
        {
            if (!root.KeepAcrossLoads)
            {
                DestroyNow(root);
            }
        }
    }

    // The runtime's end: kept objects go too, so components holding process-wide hooks (camera
    // events, registries) let go of them instead of outliving their runtime.
    internal void DestroyAll()
    {
        foreach (GameObject root in _roots.ToArray())
        {
            DestroyNow(root);
        }
    }

    /// <summary>Calls <paramref name="visit"/> for every object of the scene, depth first, in draw order.</summary>
    public void Walk(Action<GameObject> visit)
    {
        ArgumentNullException.ThrowIfNull(visit);
        foreach (GameObject root in _roots.ToArray())
        {
            WalkTree(root, visit);
        }
    }

    private static void WalkTree(GameObject obj, Action<GameObject> visit)
    {
        visit(obj);
        foreach (RectTransform child in obj.Transform.Children.ToArray())
        {
            WalkTree(child.GameObject, visit);
        }
    }

    internal void Wake(Component c)
    {
        if (!c.Awoken)
        {
            c.Awoken = true;
            Invoke(c, static x => x.Awake());
        }

        if (c.IsActiveAndEnabled && !c.EnabledCalled && !c.GameObject.IsDestroyed)
        {
            c.EnabledCalled = true;
            Invoke(c, static x => x.OnEnable());
            if (!c.Started && !_pendingStart.Contains(c))
            {
                _pendingStart.Add(c);
            }
        }
    }

    internal void WakeTree(GameObject obj)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        foreach (Component c in obj.Components.ToArray())
        {
            Wake(c);
        }

        foreach (RectTransform child in obj.Transform.Children.ToArray())
        {
            WakeTree(child.GameObject);
        }
    }

    internal void OnActiveChanged(GameObject obj, bool active)
    {
        if (active)
        {
            WakeTree(obj);
        }
        else
        {
            DisableTree(obj);
        }
    }

    internal void OnEnabledChanged(Component c)
    {
        if (c.GameObject.Scene != this)
        {
            return;
        }

        if (c.IsActiveAndEnabled)
        {
            Wake(c);
        }
        else if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Invoke(c, static x => x.OnDisable());
        }
    }

    private void DisableTree(GameObject obj)
    {
        foreach (Component c in obj.Components.ToArray())
        {
            if (c.EnabledCalled)
            {
                c.EnabledCalled = false;
                Invoke(c, static x => x.OnDisable());
            }
        }

        foreach (RectTransform child in obj.Transform.Children.ToArray())
        {
            DisableTree(child.GameObject);
        }
    }

    internal void QueueDestroy(GameObject obj)
    {
        if (!obj.IsDestroyPending)
        {
            obj.IsDestroyPending = true;
            _destroyQueue.Add(obj);
        }
    }

    /// <summary>Runs one frame's component work: pending starts, then every update.</summary>
    internal void UpdateComponents(float deltaTime)
    {
        Component[] starting = [.. _pendingStart];
        _pendingStart.Clear();
        foreach (Component c in starting)
        {
            if (!c.Started && c.IsActiveAndEnabled && !c.GameObject.IsDestroyed)
            {
                c.Started = true;
                Invoke(c, static x => x.Start());
            }
            else if (!c.Started && !c.GameObject.IsDestroyed)
            {
                // Not runnable now: it starts whenever it is enabled again.
                c.EnabledCalled = false;
            }
        }

        _frameComponents.Clear();
        foreach (GameObject root in _roots)
        {
            Collect(root);
        }

        foreach (Component c in _frameComponents)
        {
            if (c.Started && c.IsActiveAndEnabled && !c.GameObject.IsDestroyed)
            {
                float dt = deltaTime;
                Invoke(c, x => x.Update(dt));
            }
        }

        _frameComponents.Clear();
    }

    private void Collect(GameObject obj)
    {
        if (!obj.ActiveSelf)
        {
            return;
        }

        _frameComponents.AddRange(obj.Components);
        foreach (RectTransform child in obj.Transform.Children)
        {
            Collect(child.GameObject);
        }
    }

    /// <summary>Carries out the destroys asked for during the frame.</summary>
    internal void ProcessDestroys()
    {
        while (_destroyQueue.Count > 0)
        {
            GameObject[] batch = [.. _destroyQueue];
            _destroyQueue.Clear();
            foreach (GameObject obj in batch)
            {
                DestroyNow(obj);
            }
        }
    }

    private void DestroyNow(GameObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        obj.Transform.Detach();
        DestroyTree(obj);
    }

    private void DestroyTree(GameObject obj)
    {
        foreach (RectTransform child in obj.Transform.Children.ToArray())
        {
            DestroyTree(child.GameObject);
        }

        obj.IsDestroyed = true;
        obj.IsDestroyPending = true;
        foreach (Component c in obj.Components.ToArray())
        {
            if (c.EnabledCalled)
            {
                c.EnabledCalled = false;
                Invoke(c, static x => x.OnDisable());
            }

            if (c.Awoken)
            {
                Invoke(c, static x => x.OnDestroy());
            }

            _pendingStart.Remove(c);
        }
    }

    /// <summary>A failing callback is logged and never ends the frame loop.</summary>
    private static void Invoke(Component c, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception ex)
        {
            ConsoleLog.Exception(ex);
        }
    }
}
