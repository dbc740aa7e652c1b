using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using TwistEndings.Runtime.Desktop.Audio;
using TwistEndings.Runtime.Desktop.Input;
using TwistEndings.Runtime.Desktop.SdlInterop;
using TwistEndings.Runtime.Desktop.Rendering;
using TwistEndings.Runtime.Hosting;
using TwistEndings.Runtime.Logging;
using TwistEndings.Runtime.UI;
using Key = TwistEndings.Runtime.Input.Key;
using NVector2 = System.Numerics.Vector2;
using XColor = Microsoft.Xna.Framework.Color;

namespace TwistEndings.Runtime.Desktop.Hosting;

/// <summary>How the window starts and behaves.</summary>
public sealed class DesktopOptions
{
    public string Title { get; set; } = "Twist Endings";

    /// <summary>Window size when nothing was remembered (the settings file's size).</summary>
    public int DefaultWidth { get; set; } = 540;
    public int DefaultHeight { get; set; } = 960;
    public bool DefaultFullscreen { get; set; }

    /// <summary>A size asked for on the command line: wins over the remembered one.</summary>
    public (int Width, int Height)? ExplicitSize { get; set; }
    public bool? ExplicitFullscreen { get; set; }

    /// <summary>
    /// The smallest window the player can shrink it to: at 360 x 640 the screen is drawn at 0.56 of its size,
    /// where the smallest texts (22 px) are still about 12 px high.
    /// </summary>
    public (int Width, int Height) MinimumSize { get; set; } = (DesktopGame.MinWindowWidth, DesktopGame.MinWindowHeight);

    public bool MuteOnFocusLoss { get; set; } = true;
    public bool VSync { get; set; } = true;

    /// <summary>Remembers the window between runs (null: nothing is remembered).</summary>
    public IWindowStateStore? WindowStore { get; set; }

    /// <summary>Where F12 puts its pictures (a "screenshots" folder in the data folder by default).</summary>
    public string? ScreenshotFolder { get; set; }

    /// <summary>Saves one screenshot of the window to this file after <see cref="ScreenshotAfterSeconds"/> of game time, then quits.</summary>
    public string? ScreenshotPath { get; set; }
    public double ScreenshotAfterSeconds { get; set; }
}

/// <summary>
/// The game's desktop window on MonoGame: feeds mouse, keyboard and typed text into the runtime's input,
/// steps the shared <see cref="GameApp"/> once per update and draws its screen letterboxed into the window.
/// F11 or Alt+Enter toggle fullscreen (borderless, no mode switch), F12 saves a screenshot, Esc is the
/// game's back action. Window size and place are remembered.
/// </summary>
public sealed class DesktopGame : Game
{
    public const int MinWindowWidth = 360;
    public const int MinWindowHeight = 640;

    private readonly GraphicsDeviceManager _graphics;
    private readonly DesktopOptions _options;
    private readonly WindowState? _stored;
    private readonly bool[] _keysDown = new bool[Enum.GetValues<Key>().Length];
    private bool _resizePending;
    private (int Width, int Height) _lastClientSize = (-1, -1);
    private bool _fullscreenTogglePending;
    private readonly HashSet<Keys> _keysHeldByEvents = new();
    private InputField? _inputMethodField;
    private (int Width, int Height) _windowedSize;
    private Point? _windowedPosition;
    private string? _captureTo;
    private bool _quitAfterCapture;
    private XColor[]? _captureBuffer;
    private bool _mutedForFocus;
    private bool _drawThroughTarget;
    private RenderTarget2D? _frameTarget;
    private SpriteBatch? _blit;

    public DesktopGame(GameApp app, DesktopOptions? options = null)
    {
        App = app;
        _options = options ?? new DesktopOptions();
        _stored = _options.WindowStore?.Load();
        var start = ResolveStart(_options, _stored, PrimaryDisplaySize());
        _windowedSize = start.Size;
        _graphics = new GraphicsDeviceManager(this)
        {
            HardwareModeSwitch = false,
            SynchronizeWithVerticalRetrace = _options.VSync,
            PreferMultiSampling = false,
            PreferredBackBufferWidth = start.Size.Width,
            PreferredBackBufferHeight = start.Size.Height,
            IsFullScreen = false,
        };
        if (start.Fullscreen) _fullscreenTogglePending = true; // entered after the window exists
        _windowedPosition = start.Position;

        IsMouseVisible = true;
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60);
        Window.Title = _options.Title;
        Window.AllowUserResizing = true;
        Window.ClientSizeChanged += (_, _) => _resizePending = true; // applied in Update, never here
        Window.TextInput += OnTextInput;
        Window.KeyDown += OnKeyDown;
        Window.KeyUp += OnKeyUp;
        Activated += (_, _) => OnFocusChanged(true);
        Deactivated += (_, _) => OnFocusChanged(false);

        _quitAfterCapture = _options.ScreenshotPath != null;
    }

    public GameApp App { get; }
    public UiRenderer Renderer { get; private set; } = null!;
    public GraphicsDeviceManager Graphics => _graphics;
    public DesktopOptions Options => _options;

    /// <summary>How the screen sits in the window now (from the back buffer's size).</summary>
    public Letterbox Letterbox
    {
        get
        {
            var pp = GraphicsDevice.PresentationParameters;
            return Letterbox.For(pp.BackBufferWidth, pp.BackBufferHeight);
        }
    }

    public bool IsFullscreen => _graphics.IsFullScreen;

    // ---- start-up ----

    /// <summary>The window's first size, fullscreen flag and place: command line, then remembered, then settings; fitted to the display.</summary>
    public static ((int Width, int Height) Size, bool Fullscreen, Point? Position) ResolveStart(
        DesktopOptions options, WindowState? stored, (int Width, int Height)? display)
    {
        (int W, int H) size;
        Point? position = null;
        var fitToDisplay = true;
        if (options.ExplicitSize is { } explicitSize)
        {
            size = explicitSize;
            fitToDisplay = false;
        }
        else if (stored != null)
        {
            size = (stored.Width, stored.Height);
            if (stored.X is { } x && stored.Y is { } y) position = new Point(x, y);
        }
        else size = (options.DefaultWidth, options.DefaultHeight);
        var (minW, minH) = options.MinimumSize;
        size = (Math.Max(minW, size.W), Math.Max(minH, size.H));

        if (fitToDisplay && display is { } d && d.Width > 0 && d.Height > 0)
        {
            // leave room for the desktop's panels: at most 90 % of the display, aspect kept
            var k = MathF.Min(1f, MathF.Min(d.Width * 0.9f / size.W, d.Height * 0.9f / size.H));
            if (k < 1f) size = (Math.Max(minW, (int)(size.W * k)), Math.Max(minH, (int)(size.H * k)));
        }
        var fullscreen = options.ExplicitFullscreen ?? stored?.Fullscreen ?? options.DefaultFullscreen;
        return (size, fullscreen, position);
    }

    private static (int, int)? PrimaryDisplaySize()
    {
        try
        {
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            return mode.Width > 0 && mode.Height > 0 ? (mode.Width, mode.Height) : null;
        }
        catch (Exception)
        {
            return null;
        }
    }

    protected override void Initialize()
    {
        base.Initialize();
        Renderer = new UiRenderer(GraphicsDevice, FontLibrary.Load(App.ContentRoot));
        App.World.SetService<ITextHeightMeasurer>(new FontTextMeasurer(Renderer.Fonts));
        App.World.SetService<ITextWidthMeasurer>(new FontWidthMeasurer(Renderer.Fonts));
        App.World.SetService<IClipboard>(new SdlClipboard());
        // SDL's offscreen driver keeps the surface it was created with when the window is resized, so
        // there each frame is drawn into a texture of the back buffer's size, and screenshots read that
        _drawThroughTarget = string.Equals(Sdl.CurrentVideoDriver(), "offscreen", StringComparison.OrdinalIgnoreCase);
        if (_drawThroughTarget && !string.Equals(NativeEnvironment.Get("SDL_VIDEODRIVER"), "offscreen", StringComparison.OrdinalIgnoreCase))
        {
            // SDL falls back to drawing nowhere when there is no display: an invisible game helps nobody
            throw new NoSuitableGraphicsDeviceException(
                "There is no display to open the window on (DISPLAY and WAYLAND_DISPLAY are not set). " +
                "To run without a display on purpose, set SDL_VIDEODRIVER=offscreen or use --headless.");
        }
        if (_drawThroughTarget) Log.Info("Video: SDL offscreen driver; frames are drawn through an off-screen texture");
        MouseButtonEvents.Install();
        TextEditingEvents.Install();
        Sdl.SetWindowMinimumSize(Window.Handle, _options.MinimumSize.Width, _options.MinimumSize.Height);
        if (_windowedPosition is { } p && IsOnSomeDisplay(p, _windowedSize)) Window.Position = p;
        try
        {
            var icon = WindowIcon.Build(App.Resources);
            Sdl.SetWindowIcon(Window.Handle, icon.Width, icon.Height, icon.Rgba);
        }
        catch (Exception ex)
        {
            Log.Warning($"The window icon could not be set: {ex.Message}");
        }
    }

    private static bool IsOnSomeDisplay(Point p, (int Width, int Height) size)
    {
        var displays = Sdl.DisplayBounds();
        if (displays.Count == 0) return true;
        foreach (var (x, y, w, h) in displays)
        {
            // at least a good part of the title bar is reachable
            var visibleW = Math.Min(p.X + size.Width, x + w) - Math.Max(p.X, x);
            if (visibleW >= 80 && p.Y >= y && p.Y < y + h - 40) return true;
        }
        return false;
    }

    // ---- frame ----

    protected override void Update(GameTime gameTime)
    {
        ApplyWindowChanges();
        PumpInput();
        var dt = (float)Math.Clamp(gameTime.ElapsedGameTime.TotalSeconds, 0, 0.1);
        App.Step(dt);
        if (App.QuitRequested) Exit();
        if (_quitAfterCapture && _captureTo == null && App.World.Clock.Time >= _options.ScreenshotAfterSeconds)
            _captureTo = _options.ScreenshotPath;
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        if (_drawThroughTarget) DrawThroughTarget();
        else Renderer.Draw(App.World, Letterbox);
        base.Draw(gameTime);
        if (_captureTo != null)
        {
            var path = _captureTo;
            _captureTo = null;
            SaveBackBuffer(path);
            if (_quitAfterCapture && path == _options.ScreenshotPath)
            {
                _quitAfterCapture = false;
                Exit();
            }
        }
    }

    private void DrawThroughTarget()
    {
        var pp = GraphicsDevice.PresentationParameters;
        if (_frameTarget == null || _frameTarget.Width != pp.BackBufferWidth || _frameTarget.Height != pp.BackBufferHeight)
        {
            _frameTarget?.Dispose();
            _frameTarget = new RenderTarget2D(GraphicsDevice, pp.BackBufferWidth, pp.BackBufferHeight, false,
                SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        }
        GraphicsDevice.SetRenderTarget(_frameTarget);
        Renderer.Draw(App.World, Letterbox);
        GraphicsDevice.SetRenderTarget(null);
        GraphicsDevice.Clear(XColor.Black);
        _blit ??= new SpriteBatch(GraphicsDevice);
        _blit.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        _blit.Draw(_frameTarget, Microsoft.Xna.Framework.Vector2.Zero, XColor.White);
        _blit.End();
    }

    /// <summary>Asks for a screenshot of the window at the end of the next draw.</summary>
    public void RequestScreenshot(string? path = null) => _captureTo = path ?? NextScreenshotPath();

    private string NextScreenshotPath()
    {
        var folder = _options.ScreenshotFolder ?? Path.Combine(App.DataDir, "screenshots");
        return Path.Combine(folder, $"twist-endings-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
    }

    /// <summary>The back buffer's pixels (what the window shows), RGBA, row 0 at the top.</summary>
    public byte[] ReadBackBuffer(out int width, out int height) =>
        MemoryMarshal.AsBytes(ReadBackBufferColors(out width, out height).AsSpan(0, width * height)).ToArray();

    private XColor[] ReadBackBufferColors(out int width, out int height)
    {
        var pp = GraphicsDevice.PresentationParameters;
        width = pp.BackBufferWidth;
        height = pp.BackBufferHeight;
        if (_frameTarget != null && (_frameTarget.Width != width || _frameTarget.Height != height)) _frameTarget = null;
        if (_captureBuffer == null || _captureBuffer.Length != width * height) _captureBuffer = new XColor[width * height];
        if (_drawThroughTarget && _frameTarget != null) _frameTarget.GetData(_captureBuffer);
        else GraphicsDevice.GetBackBufferData(_captureBuffer);
        return _captureBuffer;
    }

    private void SaveBackBuffer(string path)
    {
        try
        {
            var pixels = ReadBackBufferColors(out var w, out var h);
            PngWriter.Write(GraphicsDevice, path, w, h, pixels);
            Log.Info($"Screenshot saved: {path}");
            Log.Info($"Memory at this screenshot: resident {Environment.WorkingSet / 1048576.0:0.0} MB, " +
                     $"sprite textures {Textures.LiveBytes / 1048576.0:0.0} MB, managed heap {GC.GetTotalMemory(false) / 1048576.0:0.0} MB " +
                     $"({GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0:0.0} MB committed)");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"Screenshot could not be saved to {path}: {ex.Message}");
        }
    }

    // ---- window ----

    private void ApplyWindowChanges()
    {
        if (_fullscreenTogglePending)
        {
            _fullscreenTogglePending = false;
            SetFullscreen(!IsFullscreen);
            _lastClientSize = (-1, -1); // look at what the system actually gave us next frame
        }
        // the back buffer follows the window: after a resize by the player, and whenever the system gave
        // the window another size than asked (a window manager that refuses fullscreen, a tiling desktop)
        var b = Window.ClientBounds;
        if (b.Width <= 0 || b.Height <= 0) return;
        if (!_resizePending && (b.Width, b.Height) == _lastClientSize) return;
        _resizePending = false;
        _lastClientSize = (b.Width, b.Height);
        var pp = GraphicsDevice.PresentationParameters;
        if (b.Width == pp.BackBufferWidth && b.Height == pp.BackBufferHeight) return;
        var full = IsFullscreen;
        _graphics.PreferredBackBufferWidth = full ? b.Width : Math.Max(_options.MinimumSize.Width, b.Width);
        _graphics.PreferredBackBufferHeight = full ? b.Height : Math.Max(_options.MinimumSize.Height, b.Height);
        _graphics.ApplyChanges();
        if (!full) _windowedSize = (_graphics.PreferredBackBufferWidth, _graphics.PreferredBackBufferHeight);
    }

    public void ToggleFullscreen() => _fullscreenTogglePending = true;

    /// <summary>
    /// Fullscreen is a request to the window manager, and with none (a bare X server) nothing would resize
    /// the window while SDL takes it for the display's size. So the window first becomes a borderless one
    /// over the whole display by itself, then asks for fullscreen; either way it ends up the display's size,
    /// and the back buffer and the letterbox follow. Leaving restores the frame, size and place.
    /// </summary>
    private void SetFullscreen(bool on)
    {
        if (on == _graphics.IsFullScreen) return;
        if (on)
        {
            var pp = GraphicsDevice.PresentationParameters;
            _windowedSize = (pp.BackBufferWidth, pp.BackBufferHeight);
            _windowedPosition = Window.Position;
            var display = DisplayOfWindow();
            Window.IsBorderless = true;
            _graphics.PreferredBackBufferWidth = display.Width;
            _graphics.PreferredBackBufferHeight = display.Height;
            _graphics.ApplyChanges();
            Window.Position = new Point(display.X, display.Y);
            _graphics.IsFullScreen = true;
            _graphics.ApplyChanges();
        }
        else
        {
            // SDL puts the window back at the size it had before fullscreen (the display's): resize after it
            _graphics.IsFullScreen = false;
            _graphics.ApplyChanges();
            Window.IsBorderless = false;
            _graphics.PreferredBackBufferWidth = _windowedSize.Width;
            _graphics.PreferredBackBufferHeight = _windowedSize.Height;
            _graphics.ApplyChanges();
            if (_windowedPosition is { } p) Window.Position = p;
        }
    }

    /// <summary>The bounds of the display the window is on (the adapter's mode at the origin when SDL cannot tell).</summary>
    private (int X, int Y, int Width, int Height) DisplayOfWindow()
    {
        if (Sdl.WindowDisplayBounds(Window.Handle) is { } d) return d;
        var mode = GraphicsDevice.Adapter.CurrentDisplayMode;
        return (0, 0, mode.Width, mode.Height);
    }

    private void SaveWindowState()
    {
        if (_options.WindowStore == null) return;
        var full = IsFullscreen;
        Point? pos = full ? _windowedPosition : Window.Position;
        var size = full ? _windowedSize : (GraphicsDevice?.PresentationParameters.BackBufferWidth ?? _windowedSize.Width,
            GraphicsDevice?.PresentationParameters.BackBufferHeight ?? _windowedSize.Height);
        _options.WindowStore.Save(new WindowState
        {
            Width = size.Item1,
            Height = size.Item2,
            X = pos?.X,
            Y = pos?.Y,
            Fullscreen = full,
        });
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        SaveWindowState();
        base.OnExiting(sender, args);
    }

    // ---- input ----

    internal void OnFocusChanged(bool active)
    {
        var input = App.Input;
        input.Suspended = !active;
        if (!active) ReleaseAllKeys();
        if (_options.MuteOnFocusLoss && App.Audio.Backend is MonoGameAudioBackend audio)
        {
            if (!active && !audio.Muted)
            {
                audio.Muted = true;
                _mutedForFocus = true;
            }
            else if (active && _mutedForFocus)
            {
                audio.Muted = false;
                _mutedForFocus = false;
            }
        }
    }

    private void ReleaseAllKeys()
    {
        _keysHeldByEvents.Clear();
        MouseButtonEvents.Clear();
        for (var k = 1; k < _keysDown.Length; k++)
        {
            _keysDown[k] = false;
            App.Input.SetKey((Key)k, false);
        }
    }

    /// <summary>
    /// Key presses as events: the window's own keys act here, and a game key tapped faster than a frame
    /// still counts as pressed (polling alone would miss it). Auto-repeat is ignored.
    /// </summary>
    internal void OnKeyDown(object? sender, InputKeyEventArgs e)
    {
        if (!_keysHeldByEvents.Add(e.Key)) return;
        var alt = _keysHeldByEvents.Contains(Keys.LeftAlt) || _keysHeldByEvents.Contains(Keys.RightAlt);
        switch (e.Key)
        {
            case Keys.F11:
            case Keys.Enter when alt:
                ToggleFullscreen();
                return;
            case Keys.F12:
                RequestScreenshot();
                break;
        }
        var key = KeyMap.ToKey(e.Key);
        if (key != Key.None) App.Input.PressKey(key);
    }

    internal void OnKeyUp(object? sender, InputKeyEventArgs e) => _keysHeldByEvents.Remove(e.Key);

    /// <summary>Committed characters from the system's text input (any script); Backspace repeats arrive here too.</summary>
    internal void OnTextInput(object? sender, TextInputEventArgs e)
    {
        var c = e.Character;
        if (c == '\b') App.Input.PressKey(Key.Backspace); // key repeat arrives here
        else if (!char.IsControl(c)) App.Input.AddText(c.ToString());
    }

    /// <summary>Opens the input method's candidate list under a field that takes the focus.</summary>
    private void PlaceInputMethod(InputField field)
    {
        var canvas = field.GameObject.GetComponentInParent<Canvas>();
        if (canvas == null) return;
        var rect = field.Transform.LocalRect;
        var a = Letterbox.ScreenToWindow(canvas.CanvasToScreen(field.Transform.TransformPoint(new NVector2(rect.X, rect.YMax))));
        var b = Letterbox.ScreenToWindow(canvas.CanvasToScreen(field.Transform.TransformPoint(new NVector2(rect.XMax, rect.Y))));
        var pp = GraphicsDevice.PresentationParameters;
        var client = Window.ClientBounds;
        var sx = pp.BackBufferWidth > 0 && client.Width > 0 ? (float)client.Width / pp.BackBufferWidth : 1f;
        var sy = pp.BackBufferHeight > 0 && client.Height > 0 ? (float)client.Height / pp.BackBufferHeight : 1f;
        Sdl.SetTextInputRect((int)(MathF.Min(a.X, b.X) * sx), (int)(MathF.Min(a.Y, b.Y) * sy),
            (int)(MathF.Abs(b.X - a.X) * sx), (int)(MathF.Abs(b.Y - a.Y) * sy));
    }

    /// <summary>The input method's composition (text being composed, cursor in it); empty text when it ends.</summary>
    internal void OnTextEditing(string text, int cursor) => App.Input.SetComposition(text, cursor);

    /// <summary>A window pixel (e.g. the mouse) to a screen point, through the letterbox.</summary>
    public NVector2 WindowToScreen(int x, int y, out bool inside)
    {
        var pp = GraphicsDevice.PresentationParameters;
        var client = Window.ClientBounds;
        // the mouse is in window units, the back buffer in pixels (they differ on high-density displays)
        var sx = client.Width > 0 ? (float)pp.BackBufferWidth / client.Width : 1f;
        var sy = client.Height > 0 ? (float)pp.BackBufferHeight / client.Height : 1f;
        if (_graphics.IsFullScreen) sx = sy = 1f;
        return Letterbox.WindowToScreen(new NVector2(x * sx, y * sy), out inside);
    }

    private void PumpInput()
    {
        var input = App.Input;
        var active = IsActive;
        input.Suspended = !active;
        var mouse = Mouse.GetState(Window);
        var (x, y, down) = (mouse.X, mouse.Y, mouse.LeftButton == ButtonState.Pressed);
        // one press or release per frame from the event queue, so a click quicker than a frame is not lost
        if (MouseButtonEvents.TryTake(out var e)) (x, y, down) = (e.X, e.Y, e.Down);
        var pos = WindowToScreen(x, y, out var inside);
        input.SetPointer(pos, active && down, inside && active);
        if (TextEditingEvents.TryTake(out var composition)) input.SetComposition(composition.Text, composition.Cursor);
        if (!ReferenceEquals(InputField.Focused, _inputMethodField))
        {
            _inputMethodField = InputField.Focused;
            if (_inputMethodField != null) PlaceInputMethod(_inputMethodField);
        }

        if (!active)
        {
            MouseButtonEvents.Clear();
            return;
        }
        var kb = Keyboard.GetState();
        var alt = kb.IsKeyDown(Keys.LeftAlt) || kb.IsKeyDown(Keys.RightAlt);
        Array.Clear(_keysDown);
        var pairs = KeyMap.All;
        for (var i = 0; i < pairs.Count; i++)
            if (kb.IsKeyDown(pairs[i].From)) _keysDown[(int)pairs[i].To] = true;
        if (alt) _keysDown[(int)Key.Enter] = false; // Alt+Enter belongs to the window
        for (var k = 1; k < _keysDown.Length; k++) input.SetKey((Key)k, _keysDown[k]);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            _frameTarget?.Dispose();
            _blit?.Dispose();
            Renderer?.Fonts.Dispose();
            Renderer?.Dispose();
        }
        base.Dispose(disposing);
    }
}
