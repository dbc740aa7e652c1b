using TwistEndings.Runtime;

namespace TwistEndings.Game.Flow;

/// <summary>
/// Tells listeners when its object is activated or deactivated (in the hierarchy) and when it is destroyed
/// (also when it never woke, being inactive all along). Added by code to objects that others watch; the
/// state the object had when it was added raises nothing.
/// </summary>
public sealed class ActivationWatch : Component
{
    private bool _armed;

    public event Action? Activated;
    public event Action? Deactivated;
    public event Action? Destroyed;

    /// <summary>The watch of <paramref name="obj"/>, added when it has none.</summary>
    public static ActivationWatch On(GameObject obj)
    {
        var watch = obj.GetComponent<ActivationWatch>();
        if (watch != null) return watch;
        watch = obj.AddComponent<ActivationWatch>();
        watch._armed = true;
        var world = obj.World;
        void OnGone(GameObject gone)
        {
            if (!ReferenceEquals(gone, obj)) return;
            world.ObjectDestroyed -= OnGone;
            watch.Destroyed?.Invoke();
        }
        world.ObjectDestroyed += OnGone;
        return watch;
    }

    protected override void OnEnable()
    {
        if (_armed) Activated?.Invoke();
    }

    protected override void OnDisable()
    {
        // being destroyed (a scene unloading, the game quitting) is not a panel closing
        if (_armed && !GameObject.IsDestroyed) Deactivated?.Invoke();
    }
}
