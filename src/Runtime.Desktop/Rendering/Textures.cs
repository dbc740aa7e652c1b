using Microsoft.Xna.Framework.Graphics;

namespace TwistEndings.Runtime.Desktop.Rendering;

/// <summary>
/// Turns a sprite's pixels (straight RGBA) into a GPU texture with premultiplied alpha and mipmaps, so that
/// everything is drawn with <see cref="BlendState.AlphaBlend"/> and pictures shown smaller than their file
/// stay smooth. The texture is kept on the sprite (<see cref="Sprite.BackendHandle"/>).
/// </summary>
public static class Textures
{
    public static Texture2D For(GraphicsDevice device, Sprite sprite)
    {
        if (sprite.BackendHandle is Texture2D t && !t.IsDisposed && ReferenceEquals(t.GraphicsDevice, device)) return t;
        var tex = Upload(device, sprite.Image);
        sprite.BackendHandle = tex;
        return tex;
    }

    public static Texture2D Upload(GraphicsDevice device, ImageData image)
    {
        var w = Math.Max(1, image.Width);
        var h = Math.Max(1, image.Height);
        var level = Premultiply(image);
        var mipmapped = w > 1 || h > 1;
        var tex = new Texture2D(device, w, h, mipmapped, SurfaceFormat.Color);
        tex.SetData(0, null, level, 0, level.Length);
        for (var i = 1; i < tex.LevelCount; i++)
        {
            (level, w, h) = Downsample(level, w, h);
            tex.SetData(i, null, level, 0, level.Length);
        }
        return tex;
    }

    /// <summary>Straight RGBA to premultiplied RGBA (rounded).</summary>
    public static byte[] Premultiply(ImageData image)
    {
        var src = image.Rgba;
        var dst = new byte[Math.Max(4, src.Length)];
        for (var i = 0; i + 3 < src.Length; i += 4)
        {
            var a = src[i + 3];
            dst[i] = (byte)((src[i] * a + 127) / 255);
            dst[i + 1] = (byte)((src[i + 1] * a + 127) / 255);
            dst[i + 2] = (byte)((src[i + 2] * a + 127) / 255);
            dst[i + 3] = a;
        }
        return dst;
    }

    /// <summary>Halves a premultiplied image with a 2x2 box filter (odd edges repeat their last pixel).</summary>
    public static (byte[] Pixels, int Width, int Height) Downsample(byte[] src, int w, int h)
    {
        var nw = Math.Max(1, w / 2);
        var nh = Math.Max(1, h / 2);
        var dst = new byte[nw * nh * 4];
        for (var y = 0; y < nh; y++)
        {
            var y0 = Math.Min(y * 2, h - 1);
            var y1 = Math.Min(y * 2 + 1, h - 1);
            for (var x = 0; x < nw; x++)
            {
                var x0 = Math.Min(x * 2, w - 1);
                var x1 = Math.Min(x * 2 + 1, w - 1);
                var o = (y * nw + x) * 4;
                for (var c = 0; c < 4; c++)
                {
                    var sum = src[(y0 * w + x0) * 4 + c] + src[(y0 * w + x1) * 4 + c] + src[(y1 * w + x0) * 4 + c] + src[(y1 * w + x1) * 4 + c];
                    dst[o + c] = (byte)((sum + 2) / 4);
                }
            }
        }
        return (dst, nw, nh);
    }
}
