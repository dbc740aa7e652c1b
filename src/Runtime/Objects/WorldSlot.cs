namespace TwistEndings.Runtime;

/// <summary>
/// The value behind one of the static entry points the game keeps (<c>GameSceneManager.instance</c>,
/// <c>CQ.GameTempSaveDic</c>, ...). The value is owned by the current world: each world has its own, and
/// disposing a world clears all of them, so a second host (a restart) starts clean and nothing of a
/// disposed world stays reachable. Without a world (a tool, a store tested on its own, code run after the
/// last world went) the slot keeps one value of its own.
/// </summary>
public sealed class WorldSlot<T>
{
    private readonly Func<T>? _create;
    private T _detached;
    private bool _detachedSet;

    /// <param name="create">Makes the value a world starts with (a new dictionary); without it, the default of <typeparamref name="T"/>.</param>
    public WorldSlot(Func<T>? create = null)
    {
        _create = create;
        _detached = default!;
    }

    public T Value
    {
        get
        {
            if (GameWorld.Current is { } world)
            {
                // background work (downloads, sockets) reads slots too: the table is locked
                lock (world.SlotValues)
                {
                    if (world.SlotValues.TryGetValue(this, out var held)) return (T)held!;
                    if (_create == null) return default!;
                    var made = _create();
                    world.SlotValues[this] = made;
                    return made;
                }
            }
            if (!_detachedSet && _create != null)
            {
                _detached = _create();
                _detachedSet = true;
            }
            return _detached;
        }
        set
        {
            if (GameWorld.Current is { } world)
            {
                lock (world.SlotValues) world.SlotValues[this] = value;
            }
            else
            {
                _detached = value;
                _detachedSet = true;
            }
        }
    }
}
