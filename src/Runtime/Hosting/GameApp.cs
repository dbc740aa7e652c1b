using TwistEndings.Runtime.Audio;
using TwistEndings.Runtime.Bridge;
using TwistEndings.Runtime.Input;
using TwistEndings.Runtime.Logging;
using TwistEndings.Runtime.Physics2D;
using TwistEndings.Runtime.HostSystem;
using TwistEndings.Runtime.Storage;
using TwistEndings.Runtime.Tweening;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Runtime.Hosting;

public sealed class GameAppOptions
{
    /// <summary>The content folder; found next to the program or above it when not given.</summary>
    public string? ContentRoot { get; set; }

    /// <summary>The player's data folder (preferences, save file, log).</summary>
    public string? DataDir { get; set; }

    /// <summary>The wall clock; headless runs pass a manual one so everything is deterministic.</summary>
    public TimeProvider? WallClock { get; set; }

    public IAudioBackend? AudioBackend { get; set; }

    /// <summary>The system language chosen by a setting or flag instead of the operating system's.</summary>
    public SystemLanguage? Language { get; set; }

    /// <summary>Where opened links go; null means the system browser. Tests record them instead.</summary>
    public ILinkOpener? LinkOpener { get; set; }

    /// <summary>The version shown to the player (the launcher passes its own); null means "1.0.0".</summary>
    public string? Version { get; set; }

    /// <summary>Log to the console and to the log file in the data folder (the launcher turns this on).</summary>
    public bool WriteLog { get; set; }

    /// <summary>A sink of this app's own: it hears the lines logged while the app's world is current (a test host's capture).</summary>
    public ILogSink? LogSink { get; set; }
}

/// <summary>What the game itself adds at start-up: its scenes, its process-wide services, the first scene.</summary>
public interface IGameBoot
{
    void Configure(GameApp app);

    /// <summary>Build index of the scene to load first.</summary>
    int StartScene { get; }
}

/// <summary>
/// The one game base shared by the desktop window and the headless host: the world with its frame
/// systems, the resources, input, audio and scenes. Backends only feed input, call <see cref="Step"/> and draw.
/// </summary>
public sealed class GameApp : IDisposable
{
    public GameApp(GameAppOptions? options = null)
    {
        options ??= new GameAppOptions();
        ContentRoot = options.ContentRoot ?? ContentLocator.Find();
        DataDir = options.DataDir ?? DataFolder.Default();
        World = new GameWorld(options.WallClock);
        if (options.LogSink != null) World.AddLogSink(options.LogSink);
        Input = new InputState();
        Pointer = new PointerSystem(Input);
        Triggers = new TriggerSystem();
        Scenes = new SceneManager(World);
        Resources = new ResourceStore(ContentRoot);
        SceneData.SceneDataResources.Register(Resources);
        Audio = new AudioService(World, options.AudioBackend ?? new SilentAudioBackend());
        AppServices = new AppServices(new AppServicesOptions
        {
            DataDir = DataDir,
            Version = options.Version,
            Language = options.Language,
            LinkOpener = options.LinkOpener,
            Quit = RequestQuit,
        });
        if (options.WriteLog) _logSession = AppServices.StartLogging();
        Preferences = new Preferences(DataDir);
        SaveFile = new SaveFile(DataDir);
        Java = new JavaBridge(World);
        Tweens = new TweenService(World);

        World.AddSystem(Pointer);
        World.AddSystem(Triggers);
        World.AddSystem(Scenes);
        World.AddSystem(Audio);
        World.AddSystem(Tweens);

        // the frame systems above are bound in the container as they are added; the rest once here
        var c = World.RootContainer;
        c.BindInstance(Input);
        c.BindInstance(Resources);
        c.BindInstance(AppServices);
        c.BindInstance(Preferences);
        c.BindInstance(SaveFile);
        c.BindInstance(Java);
        c.BindInstance(this);
    }

    private readonly IDisposable? _logSession;

    public string ContentRoot { get; }
    public string DataDir { get; }
    public GameWorld World { get; }
    public InputState Input { get; }
    public PointerSystem Pointer { get; }
    public TriggerSystem Triggers { get; }
    public SceneManager Scenes { get; }
    public ResourceStore Resources { get; }
    public AudioService Audio { get; }
    public AppServices AppServices { get; }
    public Preferences Preferences { get; }
    public SaveFile SaveFile { get; }
    public JavaBridge Java { get; }
    public TweenService Tweens { get; }

    /// <summary>Set when the game asked to quit; the backend closes the window.</summary>
    public bool QuitRequested { get; private set; }

    public void RequestQuit()
    {
        Log.Info("Quit requested");
        QuitRequested = true;
    }

    /// <summary>Lets the game register its scenes and services, then loads its first scene.</summary>
    public void Boot(IGameBoot boot)
    {
        boot.Configure(this);
        World.RootContainer.Build();
        Scenes.LoadScene(boot.StartScene);
    }

    public void Step(float dt) => World.Step(dt);

    public void Dispose()
    {
        Preferences.Save();
        World.Dispose();
        _logSession?.Dispose();
    }
}

/// <summary>
/// Finds the content folder: $TWIST_CONTENT, else next to the program or in a folder above it. A
/// TWIST_CONTENT that names no folder is an error: the game would otherwise run other content unnoticed.
/// </summary>
public static class ContentLocator
{
    public const string Variable = "TWIST_CONTENT";

    public static string Find(Func<string, string?>? environment = null)
    {
        var env = (environment ?? Environment.GetEnvironmentVariable)(Variable);
        if (!string.IsNullOrEmpty(env))
        {
            if (Directory.Exists(env)) return Path.GetFullPath(env);
            throw new DirectoryNotFoundException($"{Variable} names {Logging.LogText.Quote(env)}, which is not a folder");
        }
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(candidate) && File.Exists(Path.Combine(candidate, "settings.json"))) return candidate;
        }
        throw new DirectoryNotFoundException("The game's content folder was not found (set TWIST_CONTENT)");
    }
}

/// <summary>The player's data folder: $TWIST_DATA_DIR, else the XDG data home (or the OS's local app data).</summary>
public static class DataFolder
{
    public static string Default()
    {
        var env = Environment.GetEnvironmentVariable("TWIST_DATA_DIR");
        if (!string.IsNullOrEmpty(env)) return env;
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            var baseDir = !string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(home, ".local", "share");
            return Path.Combine(baseDir, "twist-endings");
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "TwistEndings");
    }
}
