using System.Numerics;

namespace TwistEndings.Runtime.Physics2D;

/// <summary>Receives trigger notices when this object's shape starts or stops overlapping another.</summary>
public interface ITriggerHandler
{
    void OnTriggerEnter2D(Collider2D other);
    void OnTriggerExit2D(Collider2D other);
}

/// <summary>A 2D shape in its canvas's space, used for overlaps (a dragged item over its target).</summary>
public abstract class Collider2D : Component
{
    public Vector2 Offset { get; set; }
    public bool IsTrigger { get; set; } = true;

    /// <summary>Registration order: keeps the order of trigger notices the same from run to run.</summary>
    internal long Serial;

    /// <summary>The shape's root canvas (or the world for objects outside canvases): only shapes in one space meet.</summary>
    internal object Space => (object?)GameObject.GetComponentInParent<UI.Canvas>()?.RootCanvas ?? World;

    public abstract bool OverlapsPoint(Vector2 point);
    internal abstract void GetPolygon(Span<Vector2> corners, out int count, out Vector2 center, out float radius);

    protected internal override void OnEnable() => World.Service<TriggerSystem>()?.Register(this);
    protected internal override void OnDisable() => World.Service<TriggerSystem>()?.Unregister(this);
}

/// <summary>A box; with no size set it takes the object's rect.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2? Size { get; set; }

    public Rect LocalBox
    {
        get
        {
            var r = Transform.LocalRect;
            var size = Size ?? new Vector2(r.Width, r.Height);
            var center = (Size == null ? r.Center : Vector2.Zero) + Offset;
            return new Rect(center.X - size.X / 2, center.Y - size.Y / 2, size.X, size.Y);
        }
    }

    public override bool OverlapsPoint(Vector2 point) => LocalBox.Contains(Transform.InverseTransformPoint(point));

    internal override void GetPolygon(Span<Vector2> corners, out int count, out Vector2 center, out float radius)
    {
        var b = LocalBox;
        var m = Transform.WorldMatrix;
        corners[0] = Vector2.Transform(new Vector2(b.X, b.Y), m);
        corners[1] = Vector2.Transform(new Vector2(b.X, b.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(b.XMax, b.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(b.XMax, b.Y), m);
        count = 4;
        center = Vector2.Transform(b.Center, m);
        radius = 0;
    }
}

public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 50;

    public override bool OverlapsPoint(Vector2 point)
    {
        GetPolygon(stackalloc Vector2[4], out _, out var c, out var r);
        return Vector2.DistanceSquared(point, c) <= r * r;
    }

    internal override void GetPolygon(Span<Vector2> corners, out int count, out Vector2 center, out float radius)
    {
        var m = Transform.WorldMatrix;
        center = Vector2.Transform(Offset, m);
        var scale = MathF.Max(new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length());
        radius = Radius * scale;
        count = 0;
    }
}
