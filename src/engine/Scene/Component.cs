namespace Zezirevu.Engine;

/// <summary>
/// Base of everything that can be added to a <see cref="GameObject"/>. The engine calls, on the
/// main thread: <see cref="Awake"/> when the component is added to (or first becomes) active in a
/// scene, <see cref="OnEnable"/> after it, <see cref="Start"/> once before its first
/// <see cref="Update"/>, <see cref="Update"/> every frame with the frame time in seconds while it is
/// enabled and active, <see cref="OnDisable"/> when it stops being so, and <see cref="OnDestroy"/>
/// when its object is destroyed. A component of a detached template gets no callbacks.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    /// <summary>The object this component belongs to (set when it is added).</summary>
    public GameObject GameObject { get; private set; } = null!;

    /// <summary>The placement of the component's object.</summary>
    public RectTransform Transform => GameObject.Transform;

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    internal bool EnabledCalled { get; set; }

    /// <summary>Whether the component runs; turning it off calls <see cref="OnDisable"/>, on again <see cref="OnEnable"/>.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            GameObject?.Scene?.OnEnabledChanged(this);
        }
    }

    /// <summary>True when the component is enabled and its object active in its hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && GameObject is not null && GameObject.ActiveInHierarchy;

    internal void Attach(GameObject owner) => GameObject = owner;

    /// <summary>Called once when the component first runs in a scene.</summary>
    protected internal virtual void Awake()
    {
    }

    /// <summary>Called once before the component's first <see cref="Update"/>.</summary>
    protected internal virtual void Start()
    {
    }

    /// <summary>Called every frame while the component is enabled and active; <paramref name="deltaTime"/> in seconds.</summary>
    protected internal virtual void Update(float deltaTime)
    {
    }

    /// <summary>Called when the component becomes enabled and active.</summary>
    protected internal virtual void OnEnable()
    {
    }

    /// <summary>Called when the component stops being enabled and active, and before it is destroyed.</summary>
    protected internal virtual void OnDisable()
    {
    }

    /// <summary>Called when the component's object is destroyed (only when it had woken).</summary>
    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>
    /// Makes the copy used by <see cref="GameObject.Instantiate(GameObject, RectTransform?)"/>: a
    /// shallow copy; <see cref="OnCloned"/> runs on it once the whole tree is copied.
    /// </summary>
    internal Component CloneForInstantiate()
    {
        var clone = (Component)MemberwiseClone();
        clone.GameObject = null!;
        clone.Awoken = false;
        clone.Started = false;
        clone.EnabledCalled = false;
        return clone;
    }

    internal void FinishClone(InstanceMap map) => OnCloned(map);

    /// <summary>
    /// Called on a fresh copy made by instantiation, after the whole tree was copied and before
    /// any callback: copy mutable collections here, and point references into the copied tree at
    /// the copies with <paramref name="map"/>.
    /// </summary>
    protected virtual void OnCloned(InstanceMap map)
    {
    }
}

/// <summary>Maps the objects of an instantiated template to their copies; anything outside the template maps to itself.</summary>
public sealed class InstanceMap
{
    private readonly Dictionary<GameObject, GameObject> _objects = new(ReferenceEqualityComparer.Instance);

    internal void Add(GameObject original, GameObject copy) => _objects[original] = copy;

    /// <summary>The copy of <paramref name="obj"/>, or <paramref name="obj"/> itself when it lies outside the template.</summary>
    public GameObject Map(GameObject obj) => _objects.GetValueOrDefault(obj, obj);

    /// <summary>The copy's transform for a transform of the template (itself otherwise).</summary>
    public RectTransform Map(RectTransform transform) => Map(transform.GameObject).Transform;

    /// <summary>The matching component of the copy (same type and position), or <paramref name="component"/> itself.</summary>
    public T Map<T>(T component)
        where T : Component
    {
        GameObject copy = Map(component.GameObject);
        if (copy == component.GameObject)
        {
            return component;
        }

        int index = 0;
        foreach (Component c in component.GameObject.Components)
        {
            if (ReferenceEquals(c, component))
            {
                return (T)copy.Components[index];
            }

            index++;
        }

        return component;
    }
}
