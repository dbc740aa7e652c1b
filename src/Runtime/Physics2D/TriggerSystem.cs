/*
 * Compares registered shapes pair by pair and turns the difference between two frames' overlap
 * sets into enter and exit calls. RunFrame fills _next with the pairs that overlap now, sends
 * exits for pairs found only in _current, then enters for pairs found only in _next, and last
 * copies _next into _current for the following frame. Ordered sorts a pair by serial, so it has
 * the same form in both sets. The geometry helpers treat a shape without corners as a circle and
 * the others as convex polygons.
 */
using System.Numerics;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Runtime.Physics2D;

/// <summary>
/// Once a frame, finds which enabled shapes overlap and tells both objects when a pair starts
/// (<see cref="ITriggerHandler.OnTriggerEnter2D"/>) or stops overlapping. A shape that is disabled or
/// destroyed while overlapping ends its pairs with an exit notice.
/// </summary>
public sealed class TriggerSystem : IFrameSystem
{
    private readonly List<Collider2D> _colliders = new();
    private readonly HashSet<(Collider2D, Collider2D)> _current = new();
    private readonly HashSet<(Collider2D, Collider2D)> _next = new();
    private readonly List<(Collider2D, Collider2D)> _scratch = new();

    public FramePhase Phase => FramePhase.Triggers;

    public int Order => FrameOrder.Triggers;

    private long _nextSerial;

    /// <summary>
    /// A serial is given once and kept when the shape registers again, so its place in a pair stays
    /// the same. 0 marks a shape that has none yet; the first one given is 1.
    /// </summary>
    internal void Register(Collider2D c)
    {
        if (c.Serial == 0) c.Serial = ++_nextSerial;
        if (!_colliders.Contains(c)) _colliders.Add(c);
    }

    /// <summary>
    /// Leaves _current alone: the next RunFrame no longer finds the removed shape's pairs, and that
    /// is what sends their exits.
    /// </summary>
    internal void Unregister(Collider2D c) => _colliders.Remove(c);

    public void RunFrame(GameWorld world)
    {
        _next.Clear();
        // Two buffers, because the corners in a must last through the inner loop while b is
        // refilled. A polygon can have four corners at most.
        Span<Vector2> a = stackalloc Vector2[4];
        Span<Vector2> b = stackalloc Vector2[4];
        for (var i = 0; i < _colliders.Count; i++)
        {
            var ci = _colliders[i];
            if (!ci.IsActiveAndEnabled) continue;
            ci.GetPolygon(a, out var na, out var ca, out var ra);
            for (var j = i + 1; j < _colliders.Count; j++)
            {
                var cj = _colliders[j];
                if (!cj.IsActiveAndEnabled || ReferenceEquals(ci.GameObject, cj.GameObject)) continue;
                if (!ReferenceEquals(ci.Space, cj.Space)) continue;
                cj.GetPolygon(b, out var nb, out var cb, out var rb);
                if (Overlap(a[..na], ca, ra, b[..nb], cb, rb)) _next.Add(Ordered(ci, cj));
            }
        }

        // Differences are collected in _scratch before handlers are called, so a handler that
        // registers or removes shapes does not disturb the loop that is running.
        _scratch.Clear();
        foreach (var pair in _current)
            if (!_next.Contains(pair)) _scratch.Add(pair);
        foreach (var (x, y) in _scratch)
        {
            Notify(x, y, enter: false);
            Notify(y, x, enter: false);
        }
        _scratch.Clear();
        foreach (var pair in _next)
            if (!_current.Contains(pair)) _scratch.Add(pair);
        foreach (var (x, y) in _scratch)
        {
            Notify(x, y, enter: true);
            Notify(y, x, enter: true);
        }
        // Changes only after all notices, so a handler that calls AreTouching still gets the
        // previous frame's answer.
        _current.Clear();
        foreach (var p in _next) _current.Add(p);
    }

    /// <summary>The shapes that contain the point (in a canvas's space), topmost registration last.</summary>
    public List<Collider2D> OverlapPoint(Vector2 point)
    {
        var list = new List<Collider2D>();
        foreach (var c in _colliders)
            if (c.IsActiveAndEnabled && c.OverlapsPoint(point)) list.Add(c);
        return list;
    }

    /// <summary>Whether two shapes overlap now.</summary>
    public bool AreTouching(Collider2D x, Collider2D y) => _current.Contains(Ordered(x, y));

    private static (Collider2D, Collider2D) Ordered(Collider2D x, Collider2D y) =>
        x.Serial <= y.Serial ? (x, y) : (y, x);

    private static void Notify(Collider2D self, Collider2D other, bool enter)
    {
        if (self.GameObject.IsDestroyed && enter) return;
        // Loops over a copy, since a handler may add or remove components. Exceptions are caught
        // per component, so the remaining handlers still get their notice.
        foreach (var c in self.GameObject.Components.ToArray())
        {
            if (c is not ITriggerHandler h || c.IsDestroyed) continue;
            try
            {
                if (enter) h.OnTriggerEnter2D(other);
                else h.OnTriggerExit2D(other);
            }
            catch (Exception ex)
            {
                Log.Error($"Exception in {c.GetType().Name}.{(enter ? "OnTriggerEnter2D" : "OnTriggerExit2D")} on '{self.GameObject.Path}': {ex.Message}");
            }
        }
    }

    private static bool Overlap(ReadOnlySpan<Vector2> pa, Vector2 ca, float ra, ReadOnlySpan<Vector2> pb, Vector2 cb, float rb)
    {
        // Squares are compared to spare a root, and touching counts: radii 1 and 2 at distance 3
        // give 9 <= 9.
        if (pa.Length == 0 && pb.Length == 0) return Vector2.DistanceSquared(ca, cb) <= (ra + rb) * (ra + rb);
        if (pa.Length == 0) return CirclePolygon(ca, ra, pb);
        if (pb.Length == 0) return CirclePolygon(cb, rb, pa);
        // Both calls are needed, as the separating axis may belong to an edge of either polygon.
        return !Separated(pa, pb) && !Separated(pb, pa);
    }

    // Separating axis test over the edges of a.
    private static bool Separated(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b)
    {
        for (var i = 0; i < a.Length; i++)
        {
            var edge = a[(i + 1) % a.Length] - a[i];
            // The axis is not normalised; both projections scale alike, so the comparison holds.
            // Edge (2,0) gives axis (0,2): heights 0..1 and 3..4 project to 0..2 and 6..8, a gap.
            var axis = new Vector2(-edge.Y, edge.X);
            Project(a, axis, out var minA, out var maxA);
            Project(b, axis, out var minB, out var maxB);
            if (maxA < minB || maxB < minA) return true;
        }
        return false;
    }

    private static void Project(ReadOnlySpan<Vector2> poly, Vector2 axis, out float min, out float max)
    {
        min = float.MaxValue;
        max = float.MinValue;
        foreach (var p in poly)
        {
            var d = Vector2.Dot(p, axis);
            min = MathF.Min(min, d);
            max = MathF.Max(max, d);
        }
    }

    private static bool CirclePolygon(Vector2 c, float r, ReadOnlySpan<Vector2> poly)
    {
        // Needed for a small circle deep inside a large polygon, where no edge is within the
        // radius.
        if (PointInConvex(c, poly)) return true;
        for (var i = 0; i < poly.Length; i++)
        {
            var p = poly[i];
            var q = poly[(i + 1) % poly.Length];
            var pq = q - p;
            // Clamping keeps the nearest point on the edge: from (0,0) to (4,0) with c at (6,1),
            // 24/16 = 1.5 becomes 1, the corner (4,0). The lower bound avoids dividing by zero
            // when two corners coincide.
            var t = Math.Clamp(Vector2.Dot(c - p, pq) / MathF.Max(pq.LengthSquared(), 1e-6f), 0, 1);
            if (Vector2.DistanceSquared(c, p + pq * t) <= r * r) return true;
        }
        return false;
    }

    /// <summary>
    /// Inside means on the same side of each edge, whichever way the corners wind. A zero cross
    /// product lies on the edge's line and decides nothing, so border points count as inside.
    /// </summary>
    private static bool PointInConvex(Vector2 p, ReadOnlySpan<Vector2> poly)
    {
        var sign = 0;
        for (var i = 0; i < poly.Length; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Length];
            var cross = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
            var s = Math.Sign(cross);
            if (s == 0) continue;
            if (sign == 0) sign = s;
            else if (s != sign) return false;
        }
        return true;
    }
}
