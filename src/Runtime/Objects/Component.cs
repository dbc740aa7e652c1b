using System.Numerics;

namespace TwistEndings.Runtime;

/// <summary>
/// Base of everything that lives on a scene object. Lifecycle, always in this order: injection,
/// <see cref="Awake"/> (once, on first activation), <see cref="OnEnable"/> (every activation),
/// <see cref="Start"/> (once, before the first update), <see cref="Update"/> / <see cref="LateUpdate"/>
/// (every frame while enabled and active), <see cref="OnDisable"/>, <see cref="OnDestroy"/> (at the
/// end of the frame in which the component or its object was destroyed).
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    internal bool Injected;
    internal bool Awoken;
    internal bool Started;
    internal bool Live; // enabled and active in hierarchy, OnEnable delivered
    internal bool Destroyed;
    internal bool InUpdateList;
    internal bool InUpdateStorage; // its entries are still in the world's update lists (removal is deferred)
    internal bool PendingStart;

    public GameObject GameObject { get; internal set; } = null!;
    public RectTransform Transform => GameObject.Transform;
    public string Name => GameObject.Name;
    public GameWorld World => GameObject.World;

    /// <summary>The component's own enabled flag.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            GameObject?.World.RefreshComponent(this);
        }
    }

    /// <summary>Enabled, and its object active in the hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => Live;

    public bool IsDestroyed => Destroyed || (GameObject?.IsDestroyed ?? true);

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();

    public override string ToString() => $"{GetType().Name} on '{GameObject?.Path ?? "?"}'";
}

public static class ObjectLiveness
{
    /// <summary>False for null and for destroyed objects: a destroyed object counts as absent at once.</summary>
    public static bool IsAlive(this GameObject? obj) => obj != null && !obj.IsDestroyed;

    public static bool IsAlive(this Component? c) => c != null && !c.IsDestroyed;
}
