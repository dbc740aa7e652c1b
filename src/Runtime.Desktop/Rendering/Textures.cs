using System.Buffers;
using Microsoft.Xna.Framework.Graphics;

namespace TwistEndings.Runtime.Desktop.Rendering;

/// <summary>
/// Turns a sprite's pixels (straight RGBA) into a GPU texture with premultiplied alpha and mipmaps, so that
/// everything is drawn with <see cref="BlendState.AlphaBlend"/> and pictures shown smaller than their file
/// stay smooth. The texture is kept on the sprite (<see cref="Sprite.BackendHandle"/>).
/// </summary>
public static class Textures
{
    private static long _liveBytes;

    /// <summary>Bytes of the sprites' textures alive now (pixels and mipmaps), for the memory figures.</summary>
    public static long LiveBytes => Interlocked.Read(ref _liveBytes);

    public static Texture2D For(GraphicsDevice device, Sprite sprite)
    {
        if (sprite.BackendHandle is Texture2D t && !t.IsDisposed && ReferenceEquals(t.GraphicsDevice, device)) return t;
        var tex = Upload(device, sprite.Image);
        var bytes = PictureMemory.TextureBytes(sprite.Image);
        Interlocked.Add(ref _liveBytes, bytes);
        tex.Disposing += (_, _) => Interlocked.Add(ref _liveBytes, -bytes);
        sprite.BackendHandle = tex;
        return tex;
    }

    /// <summary>
    /// Makes the texture of <paramref name="image"/>. The premultiplied levels are made in pooled buffers: an
    /// upload leaves no large garbage behind (a level's pictures are uploaded in one go when it opens).
    /// </summary>
    public static Texture2D Upload(GraphicsDevice device, ImageData image)
    {
        var w = Math.Max(1, image.Width);
        var h = Math.Max(1, image.Height);
        var mipmapped = w > 1 || h > 1;
        var tex = new Texture2D(device, w, h, mipmapped, SurfaceFormat.Color);
        var level = ArrayPool<byte>.Shared.Rent(w * h * 4);
        var next = ArrayPool<byte>.Shared.Rent(Math.Max(4, w / 2 * (h / 2) * 4 + w * 4 + h * 4));
        try
        {
            Premultiply(image.Rgba, level);
            tex.SetData(0, null, level, 0, w * h * 4);
            for (var i = 1; i < tex.LevelCount; i++)
            {
                var (nw, nh) = Downsample(level, w, h, next);
                tex.SetData(i, null, next, 0, nw * nh * 4);
                (level, next, w, h) = (next, level, nw, nh);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(level);
            ArrayPool<byte>.Shared.Return(next);
        }
        return tex;
    }

    /// <summary>Straight RGBA to premultiplied RGBA (rounded).</summary>
    public static byte[] Premultiply(ImageData image)
    {
        var dst = new byte[Math.Max(4, image.Rgba.Length)];
        Premultiply(image.Rgba, dst);
        return dst;
    }

    private static void Premultiply(byte[] src, byte[] dst)
    {
        if (src.Length == 0) Array.Clear(dst, 0, 4); // a picture with no pixels is one clear pixel
        for (var i = 0; i + 3 < src.Length; i += 4)
        {
            var a = src[i + 3];
            dst[i] = (byte)((src[i] * a + 127) / 255);
            dst[i + 1] = (byte)((src[i + 1] * a + 127) / 255);
            dst[i + 2] = (byte)((src[i + 2] * a + 127) / 255);
            dst[i + 3] = a;
        }
    }

    /// <summary>Halves a premultiplied image with a 2x2 box filter (odd edges repeat their last pixel).</summary>
    public static (byte[] Pixels, int Width, int Height) Downsample(byte[] src, int w, int h)
    {
        var dst = new byte[Math.Max(1, w / 2) * Math.Max(1, h / 2) * 4];
        var (nw, nh) = Downsample(src, w, h, dst);
        return (dst, nw, nh);
    }

    private static (int Width, int Height) Downsample(byte[] src, int w, int h, byte[] dst)
    {
        var nw = Math.Max(1, w / 2);
        var nh = Math.Max(1, h / 2);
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
        return (nw, nh);
    }
}
