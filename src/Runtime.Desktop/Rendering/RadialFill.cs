using System.Numerics;

namespace TwistEndings.Runtime.Desktop.Rendering;

/// <summary>
/// The outline of a radial 360 fill: the part of a rect swept from its centre, starting at the bottom,
/// right, top or left (fill origin 0..3) and turning clockwise or not, by a fraction of a full turn. The
/// polygon is exact (rect corners included), a fan around the centre.
/// </summary>
public static class RadialFill
{
    /// <summary>Writes the centre, then the boundary points in sweep order. Fewer than 3 points means nothing to draw.</summary>
    public static void Polygon(Rect r, int origin, bool clockwise, float amount, List<Vector2> into)
    {
        into.Clear();
        amount = Math.Clamp(amount, 0, 1);
        if (amount <= 0 || r.Width <= 0 || r.Height <= 0) return;
        var c = r.Center;
        var start = (((origin % 4) + 4) % 4) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        var sign = clockwise ? -1f : 1f;
        var sweep = amount * 360f;
        into.Add(c);
        into.Add(Edge(r, start));
        Span<float> cornerT = stackalloc float[4];
        Span<Vector2> corners = stackalloc Vector2[4];
        corners[0] = new Vector2(r.X, r.Y);
        corners[1] = new Vector2(r.XMax, r.Y);
        corners[2] = new Vector2(r.XMax, r.YMax);
        corners[3] = new Vector2(r.X, r.YMax);
        for (var i = 0; i < 4; i++)
        {
            var d = corners[i] - c;
            var a = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
            var t = (a - start) * sign;
            t = ((t % 360f) + 360f) % 360f;
            cornerT[i] = t;
        }
        // corners in sweep order
        for (var n = 0; n < 4; n++)
        {
            var best = -1;
            for (var i = 0; i < 4; i++)
                if (cornerT[i] >= 0 && (best < 0 || cornerT[i] < cornerT[best])) best = i;
            var tb = cornerT[best];
            cornerT[best] = -1;
            if (tb > 0 && tb < sweep) into.Add(corners[best]);
        }
        into.Add(Edge(r, start + sign * sweep));
    }

    /// <summary>Where a ray from the rect's centre at <paramref name="degrees"/> (0 = right, counter-clockwise) leaves the rect.</summary>
    public static Vector2 Edge(Rect r, float degrees)
    {
        var rad = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        var hw = r.Width / 2;
        var hh = r.Height / 2;
        var tx = MathF.Abs(d.X) > 1e-6f ? hw / MathF.Abs(d.X) : float.MaxValue;
        var ty = MathF.Abs(d.Y) > 1e-6f ? hh / MathF.Abs(d.Y) : float.MaxValue;
        return r.Center + d * MathF.Min(tx, ty);
    }
}
