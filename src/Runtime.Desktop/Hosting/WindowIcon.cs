namespace TwistEndings.Runtime.Desktop.Hosting;

/// <summary>
/// The window's icon: <c>Sprites/Icon.png</c> when the content has one, else a rounded tile in the game's
/// colours with a picture from <c>Sprites/Emoji</c> on it, else the tile alone.
/// </summary>
public static class WindowIcon
{
    public const int Size = 128;
    private static readonly string[] Pictures = { "Sprites/Emoji/glowing-star", "Sprites/Emoji/sparkles", "Sprites/Emoji/star" };

    public static ImageData Build(ResourceStore resources)
    {
        var own = resources.Exists<Sprite>("Sprites/Icon") ? resources.Load<Sprite>("Sprites/Icon") : null;
        if (own != null) return own.Image;
        var tile = Tile();
        foreach (var path in Pictures)
        {
            if (!resources.Exists<Sprite>(path)) continue;
            var picture = resources.Load<Sprite>(path);
            if (picture == null) continue;
            DrawOver(tile, picture.Image, Size * 14 / 100, Size * 72 / 100);
            break;
        }
        return tile;
    }

    /// <summary>A rounded square with a vertical gradient from violet to deep blue.</summary>
    public static ImageData Tile()
    {
        var px = new byte[Size * Size * 4];
        var radius = Size * 0.22f;
        for (var y = 0; y < Size; y++)
        {
            var t = y / (float)(Size - 1);
            var r = Lerp(0x8E, 0x2B, t);
            var g = Lerp(0x5B, 0x2F, t);
            var b = Lerp(0xE8, 0x8C, t);
            for (var x = 0; x < Size; x++)
            {
                var a = RoundedCoverage(x + 0.5f, y + 0.5f, Size, Size, radius);
                var o = (y * Size + x) * 4;
                px[o] = r;
                px[o + 1] = g;
                px[o + 2] = b;
                px[o + 3] = (byte)(a * 255);
            }
        }
        return new ImageData(Size, Size, px);
    }

    /// <summary>How much of the pixel at (x, y) lies inside a rounded rect (antialiased over one pixel).</summary>
    public static float RoundedCoverage(float x, float y, float w, float h, float radius)
    {
        var dx = MathF.Max(MathF.Max(radius - x, x - (w - radius)), 0);
        var dy = MathF.Max(MathF.Max(radius - y, y - (h - radius)), 0);
        var d = MathF.Sqrt(dx * dx + dy * dy);
        return Math.Clamp(radius - d + 0.5f, 0, 1);
    }

    private static byte Lerp(int a, int b, float t) => (byte)Math.Clamp(a + (b - a) * t, 0, 255);

    /// <summary>Draws a picture scaled into a square at <paramref name="offset"/> (box-filtered, straight alpha "over").</summary>
    private static void DrawOver(ImageData dst, ImageData src, int offset, int size)
    {
        if (src.Width == 0 || src.Height == 0) return;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            int sx0 = x * src.Width / size, sx1 = Math.Max(sx0 + 1, (x + 1) * src.Width / size);
            int sy0 = y * src.Height / size, sy1 = Math.Max(sy0 + 1, (y + 1) * src.Height / size);
            float r = 0, g = 0, b = 0, a = 0;
            var n = 0;
            for (var sy = sy0; sy < sy1; sy++)
            for (var sx = sx0; sx < sx1; sx++)
            {
                var o = (sy * src.Width + sx) * 4;
                var sa = src.Rgba[o + 3] / 255f;
                r += src.Rgba[o] * sa; g += src.Rgba[o + 1] * sa; b += src.Rgba[o + 2] * sa; a += sa;
                n++;
            }
            if (a <= 0) continue;
            var alpha = a / n;
            var d = ((offset + y) * dst.Width + offset + x) * 4;
            var inv = 1 - alpha;
            dst.Rgba[d] = (byte)Math.Clamp(r / n + dst.Rgba[d] * inv, 0, 255);
            dst.Rgba[d + 1] = (byte)Math.Clamp(g / n + dst.Rgba[d + 1] * inv, 0, 255);
            dst.Rgba[d + 2] = (byte)Math.Clamp(b / n + dst.Rgba[d + 2] * inv, 0, 255);
            dst.Rgba[d + 3] = (byte)Math.Clamp(alpha * 255 + dst.Rgba[d + 3] * inv, 0, 255);
        }
    }
}
