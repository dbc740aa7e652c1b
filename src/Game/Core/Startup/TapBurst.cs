/*
 * Each frame adds the world clock's delta to an age, derives scale and opacity from it, and
 * destroys the whole game object once Duration is reached.
 */
using System.Numerics;
using TwistEndings.Runtime;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Core;

/// <summary>The tap effect: a ring that grows and fades, then removes itself.</summary>
public sealed class TapBurst : Component
{
    public float Duration = 0.35f;
    public float StartScale = 0.4f;
    public float EndScale = 1.3f;

    private float _age;
    private Image? _image;

    protected override void Start() => _image = GameObject.GetComponent<Image>();

    protected override void Update()
    {
        _age += World.Clock.DeltaTime;
        var t = Math.Clamp(_age / Duration, 0, 1);
        // Quadratic ease-out, fast then slowing: t = 0.5 gives 0.75, so the default scale is
        // already 0.4 + 0.9 * 0.75 = 1.075.
        var eased = 1 - (1 - t) * (1 - t);
        var s = StartScale + (EndScale - StartScale) * eased;
        Transform.Scale = new Vector2(s, s);
        if (_image != null) _image.Color = _image.Color.WithAlpha(1 - t);
        if (t >= 1) GameObject.Destroy(GameObject);
    }
}
