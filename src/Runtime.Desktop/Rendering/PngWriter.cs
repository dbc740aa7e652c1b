using Microsoft.Xna.Framework.Graphics;
using TwistEndings.Runtime.Storage;
using XColor = Microsoft.Xna.Framework.Color;

namespace TwistEndings.Runtime.Desktop.Rendering;

/// <summary>
/// Writes screenshots as opaque PNG files with the encoder MonoGame carries (<see cref="Texture2D.SaveAsPng"/>,
/// stb_image_write inside), through <see cref="AtomicFile"/>: a picture is there whole or not at all.
/// </summary>
public static class PngWriter
{
    /// <summary>Saves <paramref name="pixels"/> (row 0 at the top) to <paramref name="path"/>; their alpha is set to opaque.</summary>
    public static void Write(GraphicsDevice device, string path, int width, int height, XColor[] pixels)
    {
        AtomicFile.Write(path, Encode(device, width, height, pixels));
    }

    /// <summary>The PNG bytes of <paramref name="pixels"/>, made opaque (a back buffer's alpha means nothing on screen).</summary>
    public static byte[] Encode(GraphicsDevice device, int width, int height, XColor[] pixels)
    {
        if (width <= 0 || height <= 0 || pixels.Length < width * height) throw new ArgumentException("Pixel buffer does not match the size");
        for (var i = 0; i < width * height; i++) pixels[i].A = 255;
        using var texture = new Texture2D(device, width, height, false, SurfaceFormat.Color);
        texture.SetData(pixels, 0, width * height);
        using var png = new MemoryStream();
        texture.SaveAsPng(png, width, height);
        return png.ToArray();
    }
}
