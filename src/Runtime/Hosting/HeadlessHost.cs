using System.Numerics;
using TwistEndings.Runtime.Input;
using TwistEndings.Runtime.Logging;
using TwistEndings.Runtime.HostSystem;
using TwistEndings.Runtime.Time;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Runtime.Hosting;

public sealed class HostTimeoutException : Exception
{
    public HostTimeoutException(string message) : base(message) { }
}

/// <summary>
/// Runs the game without a window, on a virtual clock with a fixed step, for tests and the launcher's
/// headless mode. Taps and drags go through the real pointer dispatch at an object's on-screen centre.
/// Every host gets a fresh temporary data folder unless one is given.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly bool _ownsDataDir;
    private Vector2 _pointer = GameScreen.Center;
    private bool _down;

    /// <param name="configure">Adjusts the app's options (language, link opener...) before the app is made.</param>
    public HeadlessHost(string? contentRoot = null, string? dataDir = null, float fixedStep = 1f / 60f,
        Action<GameAppOptions>? configure = null)
    {
        _ownsDataDir = dataDir == null;
        dataDir ??= Path.Combine(Path.GetTempPath(), "twist-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        FixedStep = fixedStep;
        WallClock = new ManualTimeProvider();
        Logs = new MemoryLogSink();
        // A headless run never launches a browser: links are only recorded.
        var options = new GameAppOptions { ContentRoot = contentRoot, DataDir = dataDir, WallClock = WallClock, LinkOpener = Links };
        configure?.Invoke(options);
        options.LogSink = Logs;
        App = new GameApp(options);
    }

    public GameApp App { get; }
    public GameWorld World => App.World;
    public float FixedStep { get; }
    public ManualTimeProvider WallClock { get; }
    public MemoryLogSink Logs { get; }

    /// <summary>The links the game asked to open (unless the options plugged in another opener).</summary>
    public RecordingLinkOpener Links { get; } = new();
    public string DataDir => App.DataDir;

    public HeadlessHost Boot(IGameBoot boot)
    {
        App.Boot(boot);
        return this;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            App.Input.SetPointer(_pointer, _down);
            App.Step(FixedStep);
        }
    }

    public void AdvanceSeconds(double seconds) => Step((int)Math.Ceiling(seconds / FixedStep - 1e-6));

    /// <summary>Steps until the condition holds; fails with the description after <paramref name="maxFrames"/>.</summary>
    public int RunUntil(Func<bool> condition, int maxFrames, string description)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Step();
        }
        if (condition()) return maxFrames;
        throw new HostTimeoutException($"Timed out after {maxFrames} frames waiting for: {description}");
    }

    // ---- objects ----

    /// <summary>An object by path from the scene roots, inactive ones included; fails when missing.</summary>
    public GameObject Get(string path) =>
        World.FindIncludingInactive(path) ?? throw new InvalidOperationException($"No object at '{path}'");

    public GameObject? Find(string path) => World.FindIncludingInactive(path);

    /// <summary>The screen point at the centre of an object's rect.</summary>
    public Vector2 ScreenCenterOf(GameObject obj)
    {
        var canvas = obj.GetComponentInParent<Canvas>()
                     ?? throw new InvalidOperationException($"'{obj.Path}' is not on a canvas");
        var center = obj.Transform.TransformPoint(obj.Transform.LocalRect.Center);
        return canvas.CanvasToScreen(center);
    }

    // ---- pointer ----

    public void MovePointer(Vector2 screen, int frames = 1)
    {
        _pointer = screen;
        Step(frames);
    }

    public void Press(Vector2 screen)
    {
        _pointer = screen;
        _down = true;
        Step();
    }

    public void Release(Vector2? screen = null)
    {
        if (screen != null) _pointer = screen.Value;
        _down = false;
        Step();
    }

    public void TapAt(Vector2 screen)
    {
        Press(screen);
        Release(screen);
    }

    /// <summary>Taps an object at its on-screen centre; whatever is on top there receives the tap.</summary>
    public void Tap(string path) => Tap(Get(path));

    public void Tap(GameObject obj)
    {
        if (!obj.ActiveInHierarchy) throw new InvalidOperationException($"Cannot tap '{obj.Path}': it is not active");
        TapAt(ScreenCenterOf(obj));
    }

    /// <summary>Presses at <paramref name="from"/>, moves in steps to <paramref name="to"/>, releases there.</summary>
    public void DragAt(Vector2 from, Vector2 to, int steps = 10)
    {
        Press(from);
        for (var i = 1; i <= steps; i++) MovePointer(Vector2.Lerp(from, to, (float)i / steps));
        Release(to);
    }

    public void Drag(string fromPath, string toPath, int steps = 10) =>
        DragAt(ScreenCenterOf(Get(fromPath)), ScreenCenterOf(Get(toPath)), steps);

    public void Drag(string fromPath, Vector2 to, int steps = 10) => DragAt(ScreenCenterOf(Get(fromPath)), to, steps);

    // ---- keyboard ----

    public void TypeText(string text)
    {
        App.Input.AddText(text);
        Step();
    }

    public void PressKey(Key key)
    {
        App.Input.PressKey(key);
        Step();
    }

    public void Dispose()
    {
        App.Dispose();
        if (_ownsDataDir)
        {
            try { Directory.Delete(DataDir, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
