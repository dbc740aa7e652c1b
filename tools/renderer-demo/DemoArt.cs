/*
 * Builds sprites pixel by pixel as four-byte RGBA buffers. Disc is a RoundedRect with the largest
 * radius, Coverage supplies the edge alpha, and Put writes each pixel.
 */
using TwistEndings.Runtime;

namespace TwistEndings.Tools.RendererDemo;

/// <summary>The demo's shapes, drawn in code: gradients, rounded panels and discs (white, tinted by the image colour).</summary>
public static class DemoArt
{
    /// <summary>A vertical gradient, top colour first; stretched over any rect it stays smooth.</summary>
    public static Sprite Gradient(string name, Color top, Color bottom, int height = 256)
    {
        // The colour varies only from top to bottom, so a few columns are enough.
        const int w = 4;
        var px = new byte[w * height * 4];
        for (var y = 0; y < height; y++)
        {
            // Dividing by height - 1 makes the last row exactly the bottom colour, so height must
            // be at least 2.
            var c = Color.Lerp(top, bottom, y / (float)(height - 1));
            for (var x = 0; x < w; x++) Put(px, (y * w + x) * 4, c);
        }
        return new Sprite("generated/" + name, new ImageData(w, height, px));
    }

    /// <summary>A white rounded rectangle at its display size (antialiased edges).</summary>
    public static Sprite RoundedRect(string name, int width, int height, float radius)
    {
        var px = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            var a = Coverage(x + 0.5f, y + 0.5f, width, height, radius);
            Put(px, (y * width + x) * 4, new Color(1, 1, 1, a));
        }
        return new Sprite("generated/" + name, new ImageData(width, height, px));
    }

    public static Sprite Disc(string name, int size) => RoundedRect(name, size, size, size / 2f);

    /// <summary>
    /// Measures how far a point lies beyond the inner straight part and fades over one pixel at the
    /// edge. With radius 10, distance 9.5 gives 1, 10 gives 0.5 and 10.5 gives 0.
    /// </summary>
    private static float Coverage(float x, float y, float w, float h, float radius)
    {
        radius = MathF.Min(radius, MathF.Min(w, h) / 2);
        var dx = MathF.Max(MathF.Max(radius - x, x - (w - radius)), 0);
        var dy = MathF.Max(MathF.Max(radius - y, y - (h - radius)), 0);
        return Math.Clamp(radius - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0, 1);
    }

    /// <summary>
    /// Clamping first keeps out-of-range channels from wrapping in the byte cast.
    /// </summary>
    private static void Put(byte[] px, int o, Color c)
    {
        px[o] = (byte)MathF.Round(Math.Clamp(c.R, 0, 1) * 255);
        px[o + 1] = (byte)MathF.Round(Math.Clamp(c.G, 0, 1) * 255);
        px[o + 2] = (byte)MathF.Round(Math.Clamp(c.B, 0, 1) * 255);
        px[o + 3] = (byte)MathF.Round(Math.Clamp(c.A, 0, 1) * 255);
    }

    /// <summary>
    /// Text that cannot be parsed gives white.
    /// </summary>
    public static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.White;
}
