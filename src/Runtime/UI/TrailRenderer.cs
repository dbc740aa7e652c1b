using System.Numerics;

namespace TwistEndings.Runtime.UI;

/// <summary>
/// Draws the path its object has travelled as a stroke of <see cref="Width"/> in <see cref="Graphic.Color"/>.
/// While enabled it records its object's canvas position after each frame's movement (a new point once
/// the object has moved <see cref="MinVertexDistance"/>); <see cref="Clear"/> forgets the path. Disabling it
/// hides the stroke and stops the recording. Points live until cleared, or <see cref="Time"/> seconds
/// when that is above zero.
/// </summary>
public sealed class TrailRenderer : Graphic
{
    private readonly List<Vector2> _points = new();
    private readonly List<double> _stamps = new();

    public TrailRenderer() => RaycastTarget = false;

    public float Width { get; set; } = 8;
    public float MinVertexDistance { get; set; } = 2;

    /// <summary>Seconds a point stays; 0 keeps the whole path until it is cleared.</summary>
    public float Time { get; set; }

    /// <summary>The path so far, in canvas space, oldest first.</summary>
    public IReadOnlyList<Vector2> Points => _points;

    /// <summary>Bumped on every change of the path, so that renderers can cache.</summary>
    public int Version { get; private set; }

    public void Clear()
    {
        if (_points.Count == 0) return;
        _points.Clear();
        _stamps.Clear();
        Version++;
    }

    /// <summary>A trail never takes taps.</summary>
    public override bool HitTestLocal(Vector2 local) => false;

    protected internal override void OnEnable() => Record();

    protected internal override void LateUpdate()
    {
        if (Time > 0)
        {
            var cut = 0;
            var oldest = World.Clock.Time - Time;
            while (cut < _stamps.Count && _stamps[cut] < oldest) cut++;
            if (cut > 0)
            {
                _points.RemoveRange(0, cut);
                _stamps.RemoveRange(0, cut);
                Version++;
            }
        }
        Record();
    }

    private void Record()
    {
        var p = Transform.Position;
        if (_points.Count > 0 && Vector2.Distance(_points[^1], p) < MinVertexDistance) return;
        _points.Add(p);
        _stamps.Add(World.Clock.Time);
        Version++;
    }
}
