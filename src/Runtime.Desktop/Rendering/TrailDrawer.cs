using Microsoft.Xna.Framework.Graphics;
using TwistEndings.Runtime.UI;
using NVector2 = System.Numerics.Vector2;
using NMatrix = System.Numerics.Matrix3x2;
using XColor = Microsoft.Xna.Framework.Color;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace TwistEndings.Runtime.Desktop.Rendering;

/// <summary>
/// Draws a <see cref="TrailRenderer"/>'s path as a smooth round stroke: the recorded points are joined by
/// Catmull-Rom curves and a soft disc is stamped along them every quarter of the stroke's width, which
/// gives round joins and ends whatever the path does.
/// </summary>
internal sealed class TrailDrawer : IDisposable
{
    private const int DiscSize = 64;

    private readonly SpriteBatch _batch;
    private readonly Texture2D _disc;

    public TrailDrawer(GraphicsDevice device, SpriteBatch batch)
    {
        _batch = batch;
        _disc = MakeDisc(device);
    }

    /// <summary>Draws the trail; its points are in canvas space, <paramref name="canvasToViewport"/> maps them.</summary>
    public void Draw(TrailRenderer trail, NMatrix canvasToViewport, XColor tint)
    {
        var points = trail.Points;
        if (points.Count == 0) return;
        var scale = new NVector2(canvasToViewport.M11, canvasToViewport.M12).Length();
        var width = trail.Width * scale;
        if (width < 0.5f) return;
        var spacing = MathF.Max(0.75f, width / 4);
        var stampScale = width / DiscSize;
        var origin = new XVector2(DiscSize / 2f, DiscSize / 2f);

        var prev = NVector2.Transform(points[0], canvasToViewport);
        Stamp(prev);
        var sinceStamp = 0f;
        for (var i = 0; i + 1 < points.Count; i++)
        {
            var p0 = NVector2.Transform(points[Math.Max(0, i - 1)], canvasToViewport);
            var p1 = NVector2.Transform(points[i], canvasToViewport);
            var p2 = NVector2.Transform(points[i + 1], canvasToViewport);
            var p3 = NVector2.Transform(points[Math.Min(points.Count - 1, i + 2)], canvasToViewport);
            var steps = Math.Clamp((int)(NVector2.Distance(p1, p2) / spacing) + 1, 1, 256);
            for (var s = 1; s <= steps; s++)
            {
                var p = CatmullRom(p0, p1, p2, p3, (float)s / steps);
                var seg = NVector2.Distance(prev, p);
                // a stamp every `spacing` pixels along the curve
                while (seg > 0 && sinceStamp + seg >= spacing)
                {
                    var q = NVector2.Lerp(prev, p, (spacing - sinceStamp) / seg);
                    Stamp(q);
                    seg = NVector2.Distance(q, p);
                    prev = q;
                    sinceStamp = 0;
                }
                sinceStamp += seg;
                prev = p;
            }
        }
        Stamp(NVector2.Transform(points[^1], canvasToViewport));

        void Stamp(NVector2 at) =>
            _batch.Draw(_disc, new XVector2(at.X, at.Y), null, tint, 0, origin, stampScale, SpriteEffects.None, 0);
    }

    private static NVector2 CatmullRom(NVector2 p0, NVector2 p1, NVector2 p2, NVector2 p3, float t)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * (2 * p1 + (p2 - p0) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (3 * p1 - p0 - 3 * p2 + p3) * t3);
    }

    /// <summary>A white disc with a one-pixel soft edge, premultiplied.</summary>
    private static Texture2D MakeDisc(GraphicsDevice device)
    {
        var pixels = new XColor[DiscSize * DiscSize];
        var r = DiscSize / 2f;
        for (var y = 0; y < DiscSize; y++)
        for (var x = 0; x < DiscSize; x++)
        {
            var d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
            var a = Math.Clamp(r - d, 0, 1);
            pixels[y * DiscSize + x] = new XColor(a, a, a, a);
        }
        var tex = new Texture2D(device, DiscSize, DiscSize, false, SurfaceFormat.Color);
        tex.SetData(pixels);
        return tex;
    }

    public void Dispose() => _disc.Dispose();
}
