using System.Numerics;
using TwistEndings.Runtime;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Puzzle;

/// <summary>
/// The follower (the chick on the dodo's back): it turns when its <see cref="target"/> turns (the same
/// horizontal scale) and sits at local x 1.56 times its own horizontal scale of the frame before, so it
/// swaps sides a frame after the turn. Its picture shows 0.1 s after each showing.
/// </summary>
public sealed class Xiajierxiedde : Component
{
    public const float SideOffset = 1.56f;
    public const float ShowDelay = 0.1f;

    public GameObject? target;
    /// <summary>Local scale and position, taken on the first frame.</summary>
    public Vector3 scale, pos;

    private IDisposable? _show;

    protected override void Awake() => SetPicture(false);

    protected override void OnEnable()
    {
        _show?.Dispose();
        _show = World.Timers.After(ShowDelay, () =>
        {
            _show = null;
            if (!IsDestroyed) SetPicture(true);
        });
    }

    protected override void OnDisable()
    {
        _show?.Dispose();
        _show = null;
    }

    protected override void Start()
    {
        scale = new Vector3(Transform.Scale, 1);
        pos = Transform.LocalPosition;
    }

    protected override void Update()
    {
        var before = Transform.Scale.X;
        var turned = target.IsAlive() ? target!.Transform.Scale.X : before;
        Transform.Scale = new Vector2(turned, scale.Y);
        Transform.LocalPosition = new Vector3(SideOffset * before, pos.Y, pos.Z);
    }

    private void SetPicture(bool shown)
    {
        var image = GetComponent<Image>();
        if (image != null) image.Enabled = shown;
    }
}
