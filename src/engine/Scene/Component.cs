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
    /// shallow copy; a component with mutable collections copies them in <see cref="OnCloned"/>.
    /// </summary>
    internal Component CloneForInstantiate()
    {
        var clone = (Component)MemberwiseClone();
        clone.GameObject = null!;
        clone.Awoken = false;
        clone.Started = false;
        clone.EnabledCalled = false;
        clone.OnCloned();
        return clone;
    }

    /// <summary>Called on a fresh copy made by instantiation; replace shared mutable state here.</summary>
    protected virtual void OnCloned()
    {
    }
}
