using Microsoft.Xna.Framework.Graphics;
using TwistEndings.Runtime.Desktop.Hosting;
using TwistEndings.Runtime.Desktop.SdlInterop;
using TwistEndings.Runtime.Desktop.Rendering;
using TwistEndings.Runtime.Hosting;
using TwistEndings.Runtime.Time;
using XColor = Microsoft.Xna.Framework.Color;

namespace TwistEndings.Desktop.Tests;

/// <summary>
/// One MonoGame game for the whole test run (MonoGame wants one per process), on SDL's offscreen video
/// driver and OpenAL's null driver, so no display and no sound card are needed. Tests draw their own
/// worlds with its renderer into targets of any size and read the pixels back.
/// </summary>
public sealed class DesktopFixture : IDisposable
{
    public const int WindowWidth = 800;
    public const int WindowHeight = 480;

    private readonly Dictionary<(int, int), RenderTarget2D> _targets = new();

    public DesktopFixture()
    {
        // native code reads these: they must be in the C environment before SDL and OpenAL start
        NativeEnvironment.Set("SDL_VIDEODRIVER", "offscreen");
        NativeEnvironment.Set("ALSOFT_DRIVERS", "null");
        ContentRoot = ContentLocator.Find();
        foreach (var font in new[] { FontLibrary.RegularFile, FontLibrary.FallbackFile })
            if (!File.Exists(Path.Combine(ContentRoot, font)))
                throw new InvalidOperationException($"The desktop tests draw text with {font}; it is missing from {ContentRoot}");
        DataDir = Path.Combine(Path.GetTempPath(), "twist-desktop-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        App = new GameApp(new GameAppOptions { ContentRoot = ContentRoot, DataDir = DataDir, WallClock = new ManualTimeProvider() });
        // a landscape window lower than the player's minimum, so that its letterbox has bars at the sides
        Game = new DesktopGame(App, new DesktopOptions { ExplicitSize = (WindowWidth, WindowHeight), MinimumSize = (WindowWidth, WindowHeight), VSync = false, MuteOnFocusLoss = false });
        Game.IsFixedTimeStep = false;
        Game.RunOneFrame();
    }

    public string ContentRoot { get; }
    public string DataDir { get; }
    public GameApp App { get; }
    public DesktopGame Game { get; }
    public GraphicsDevice Device => Game.GraphicsDevice;
    public UiRenderer Renderer => Game.Renderer;

    /// <summary>Draws a world into a window-sized target and returns its pixels.</summary>
    public Frame Render(GameWorld world, int width = 640, int height = 1136)
    {
        var target = Draw(world, width, height);
        var data = new XColor[width * height];
        target.GetData(data);
        return new Frame(width, height, data, Letterbox.For(width, height));
    }

    /// <summary>Draws a world into a window-sized target without reading it back.</summary>
    public RenderTarget2D Draw(GameWorld world, int width = 640, int height = 1136)
    {
        if (!_targets.TryGetValue((width, height), out var target))
        {
            target = new RenderTarget2D(Device, width, height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
            _targets[(width, height)] = target;
        }
        Device.SetRenderTarget(target);
        Renderer.Draw(world, Letterbox.For(width, height));
        Device.SetRenderTarget(null);
        return target;
    }

    public void Dispose()
    {
        foreach (var t in _targets.Values) t.Dispose();
        Game.Dispose();
        App.Dispose();
        try { Directory.Delete(DataDir, recursive: true); }
        catch (IOException) { }
    }
}

[CollectionDefinition(Name)]
public sealed class DesktopCollection : ICollectionFixture<DesktopFixture>
{
    public const string Name = "Desktop";
}

/// <summary>A drawn frame: pixels, row 0 at the top, and how the screen sat in it.</summary>
public sealed class Frame
{
    public Frame(int width, int height, XColor[] pixels, Letterbox box)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
        Box = box;
    }

    public int Width { get; }
    public int Height { get; }
    public XColor[] Pixels { get; }
    public Letterbox Box { get; }

    public XColor At(int x, int y) => Pixels[y * Width + x];

    /// <summary>The pixel at a screen point (reference pixels, y up).</summary>
    public XColor AtScreen(float x, float y)
    {
        var p = Box.ScreenToWindow(new System.Numerics.Vector2(x, y));
        return At(Math.Clamp((int)p.X, 0, Width - 1), Math.Clamp((int)p.Y, 0, Height - 1));
    }

    /// <summary>Pixels that differ from <paramref name="background"/> inside a screen rect (x, y = lower-left corner).</summary>
    public int CountNot(XColor background, float x, float y, float w, float h, int tolerance = 24)
    {
        var a = Box.ScreenToWindow(new System.Numerics.Vector2(x, y + h));
        var b = Box.ScreenToWindow(new System.Numerics.Vector2(x + w, y));
        var n = 0;
        for (var py = Math.Max(0, (int)a.Y); py < Math.Min(Height, (int)b.Y); py++)
        for (var px = Math.Max(0, (int)a.X); px < Math.Min(Width, (int)b.X); px++)
        {
            var c = At(px, py);
            if (Math.Abs(c.R - background.R) + Math.Abs(c.G - background.G) + Math.Abs(c.B - background.B) > tolerance) n++;
        }
        return n;
    }
}
