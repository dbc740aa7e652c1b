using System.Numerics;

namespace TwistEndings.Runtime;

/// <summary>Decoded pixels, straight RGBA8, row 0 at the top (as in the file).</summary>
public sealed class ImageData
{
    public ImageData(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("Pixel buffer does not match the size");
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    /// <summary>Alpha (0..1) at normalised coordinates, u right and v up.</summary>
    public float AlphaAt(float u, float v)
    {
        var x = Math.Clamp((int)(u * Width), 0, Width - 1);
        var y = Math.Clamp((int)((1 - v) * Height), 0, Height - 1);
        return Rgba[(y * Width + x) * 4 + 3] / 255f;
    }

    /// <summary>A plain colour image, for panels and tests.</summary>
    public static ImageData Solid(int width, int height, Color color)
    {
        var px = new byte[width * height * 4];
        for (var i = 0; i < px.Length; i += 4)
        {
            px[i] = (byte)(color.R * 255);
            px[i + 1] = (byte)(color.G * 255);
            px[i + 2] = (byte)(color.B * 255);
            px[i + 3] = (byte)(color.A * 255);
        }
        return new ImageData(width, height, px);
    }
}

/// <summary>
/// A picture: an image and its resource path. The desktop backend keeps its texture in <see cref="BackendHandle"/>.
/// A picture loaded from a file knows its size from the file's header and decodes its pixels the first time
/// something needs them (a draw, a hit test), so the pictures of tables and templates that nothing shows
/// yet cost no memory; <see cref="ReleasePixels"/> gives them back again.
/// </summary>
public sealed class Sprite
{
    private readonly Func<ImageData>? _decode;
    private ImageData? _image;

    public Sprite(string path, ImageData image)
    {
        Path = path;
        _image = image;
        Width = image.Width;
        Height = image.Height;
    }

    /// <param name="decode">Makes the pixels; called again after <see cref="ReleasePixels"/>. It must give an image of the size given here.</param>
    public Sprite(string path, int width, int height, Func<ImageData> decode)
    {
        Path = path;
        Width = width;
        Height = height;
        _decode = decode;
    }

    public string Path { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>The pixels, decoded now if they are not yet.</summary>
    public ImageData Image => _image ??= _decode!();

    /// <summary>Whether the pixels are in memory now.</summary>
    public bool IsDecoded => _image != null;

    public Vector2 Size => new(Width, Height);

    /// <summary>Owned by the renderer (a GPU texture); the runtime never reads it, only lets it go (<see cref="ReleaseBackendHandle"/>).</summary>
    public object? BackendHandle { get; set; }

    /// <summary>
    /// Lets the renderer's copy go (a texture is disposed); the renderer makes a new one if the picture is
    /// drawn again. True when there was one.
    /// </summary>
    public bool ReleaseBackendHandle()
    {
        if (BackendHandle == null) return false;
        (BackendHandle as IDisposable)?.Dispose();
        BackendHandle = null;
        return true;
    }

    /// <summary>Lets the decoded pixels go when they can be decoded again from the file; true when they went.</summary>
    public bool ReleasePixels()
    {
        if (_decode == null || _image == null) return false;
        _image = null;
        return true;
    }

    public override string ToString() => $"Sprite '{Path}'";
}

/// <summary>A sound: PCM 16-bit samples with their format; the audio backend keeps its own handle.</summary>
public sealed class AudioClip
{
    public AudioClip(string path, byte[] wavBytes, int sampleRate, int channels, int sampleCount)
    {
        Path = path;
        WavBytes = wavBytes;
        SampleRate = sampleRate;
        Channels = channels;
        SampleCount = sampleCount;
    }

    public string Path { get; }

    /// <summary>The whole WAV file, as the desktop backend hands it to its decoder.</summary>
    public byte[] WavBytes { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    /// <summary>Samples per channel.</summary>
    public int SampleCount { get; }
    public double Length => SampleRate > 0 ? (double)SampleCount / SampleRate : 0;

    public object? BackendHandle { get; set; }

    public override string ToString() => $"AudioClip '{Path}' ({Length:0.00}s)";
}

/// <summary>A text file from content.</summary>
public sealed class TextAsset
{
    public TextAsset(string path, string text)
    {
        Path = path;
        Text = text;
    }

    public string Path { get; }
    public string Text { get; }
}
