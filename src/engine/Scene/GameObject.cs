namespace Zezirevu.Engine;

/// <summary>
/// A scene object: a name, an active flag, one <see cref="RectTransform"/> that holds its placement
/// and its ordered children, and components. An object either lives in the scene of an
/// <see cref="EngineRuntime"/> (its components get callbacks) or is a detached template (a view
/// read from a bundle, or one being authored) whose components never run.
/// Only the main thread may touch scene objects.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;

    /// <summary>Creates an active object as a new root of the current runtime's scene (detached when none runs).</summary>
    public GameObject(string name = "GameObject")
        : this(name, EngineRuntime.CurrentOrNull?.Scene)
    {
    }

    /// <summary>Creates an active object as the last child of <paramref name="parent"/>, in the parent's scene.</summary>
    public GameObject(string name, RectTransform parent)
        : this(name, (Scene?)null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        Transform.SetParent(parent, false);
    }

    private GameObject(string name, Scene? scene)
    {
        Name = name ?? string.Empty;
        Transform = new RectTransform(this);
        if (scene is not null)
        {
            scene.AddRoot(this);
        }
    }

    /// <summary>Creates an object that belongs to no scene: a template for <see cref="Instantiate(GameObject, RectTransform?)"/>.</summary>
    public static GameObject CreateDetached(string name) => new(name, (Scene?)null);

    /// <summary>The object's name; <see cref="Find"/> matches it exactly.</summary>
    public string Name { get; set; }

    /// <summary>The placement and hierarchy of this object; never null.</summary>
    public RectTransform Transform { get; }

    /// <summary>The scene this object lives in, or none for a template.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and every ancestor are active.</summary>
    public bool ActiveInHierarchy => _activeSelf && (Transform.Parent is null || Transform.Parent.GameObject.ActiveInHierarchy);

    /// <summary>True once the object was destroyed (at the end of the frame that asked for it).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True once <see cref="Destroy"/> was asked for; the object goes at the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>Whether the object survives <see cref="Scene.LoadEmpty"/>.</summary>
    public bool KeepAcrossLoads { get; set; }

    /// <summary>The components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Sets the active flag; enables or disables the components below when the effective state changes.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }

        bool before = ActiveInHierarchy;
        _activeSelf = value;
        bool after = ActiveInHierarchy;
        if (before != after && Scene is not null)
        {
            Scene.OnActiveChanged(this, after);
        }
    }

    /// <summary>Adds a new component of type <typeparamref name="T"/>; it wakes at once when the object is active in a scene.</summary>
    public T AddComponent<T>()
        where T : Component, new() => AddComponent(new T());

    /// <summary>Adds <paramref name="component"/>, which must not belong to another object.</summary>
    public T AddComponent<T>(T component)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.GameObject is not null)
        {
            throw new InvalidOperationException("The component already belongs to an object.");
        }

        component.Attach(this);
        _components.Add(component);
        if (Scene is not null && ActiveInHierarchy)
        {
            Scene.Wake(component);
        }

        return component;
    }

    /// <summary>The first component of type <typeparamref name="T"/>, or none.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        foreach (Component c in _components)
        {
            if (c is T t)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or below it (depth first), or none.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        T? own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (RectTransform child in Transform.Children)
        {
            T? found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    /// <summary>The first active object of the current scene with this exact name (depth first, roots in order), or none.</summary>
    public static GameObject? Find(string name) => EngineRuntime.Current.Scene.Find(name);

    /// <summary>Destroys <paramref name="obj"/> and everything below it at the end of the current frame.</summary>
    public static void Destroy(GameObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }

        if (obj.Scene is null)
        {
            obj.Transform.SetParent(null, false);
            obj.IsDestroyed = true;
            return;
        }

        obj.Scene.QueueDestroy(obj);
    }

    /// <summary>Keeps <paramref name="obj"/>'s root across <see cref="Scene.LoadEmpty"/>.</summary>
    public static void DontDestroyOnLoad(GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        obj.Transform.Root.GameObject.KeepAcrossLoads = true;
    }

    /// <summary>
    /// Copies <paramref name="template"/> (with its children and components) as the last child of
    /// <paramref name="parent"/>, or as a new root of the current scene when none; the copy keeps
    /// the template's local placement and its components wake when it is active.
    /// </summary>
    public static GameObject Instantiate(GameObject template, RectTransform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        var map = new InstanceMap();
        GameObject copy = template.CloneTree(map);
        copy.Name = template.Name;
        copy.FinishClones(map);
        Scene? scene = parent?.GameObject.Scene ?? EngineRuntime.CurrentOrNull?.Scene;
        if (parent is not null)
        {
            copy.Transform.AttachCopy(parent);
        }
        else if (scene is not null)
        {
            scene.AddRootSilently(copy);
        }

        if (copy.Scene is not null)
        {
            copy.Scene.WakeTree(copy);
        }

        return copy;
    }

    private void FinishClones(InstanceMap map)
    {
        foreach (Component c in _components)
        {
            c.FinishClone(map);
        }

        foreach (RectTransform child in Transform.Children)
        {
            child.GameObject.FinishClones(map);
        }
    }

    private GameObject CloneTree(InstanceMap map)
    {
        var copy = new GameObject(Name, (Scene?)null) { _activeSelf = _activeSelf };
        map.Add(this, copy);
        copy.Transform.CopyPlacementFrom(Transform);
        foreach (Component c in _components)
        {
            Component clone = c.CloneForInstantiate();
            clone.Attach(copy);
            copy._components.Add(clone);
        }

        foreach (RectTransform child in Transform.Children)
        {
            GameObject childCopy = child.GameObject.CloneTree(map);
            childCopy.Transform.AttachCopy(copy.Transform);
        }

        return copy;
    }

    /// <inheritdoc />
    public override string ToString() => Name;
}
