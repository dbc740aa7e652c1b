/*
 * Takes a run from command-line arguments to an exit code. Each stage feeds the next: the content
 * folder locates the settings file, the settings layers resolve to a data folder, language and
 * channel, and the data folder holds the log file. A boot object is then chosen and handed to
 * either a headless host or a desktop window. Log sinks are process-wide state, attached as soon
 * as each can exist, so messages before the file sink reach the console alone.
 */
using Microsoft.Xna.Framework.Graphics;
using TwistEndings.Game.Boot;
using TwistEndings.Game.Core;
using TwistEndings.Tools.RendererDemo;
using TwistEndings.Runtime.Desktop.Audio;
using TwistEndings.Runtime.Desktop.Hosting;
using TwistEndings.Runtime.Hosting;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Launcher;

public static class Program
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    /// <summary>
    /// Covers bad flags, an unusable level file and a launch value that cannot be resolved; a data
    /// folder that resolves but cannot be created gives ExitFailure instead.
    /// </summary>
    public const int ExitUsage = 2;
    public const int ExitNoGraphics = 3;

    /// <summary>The build's version, shown on the start screen.</summary>
    private static readonly string? Version = TwistEndings.Runtime.HostSystem.AppServices.VersionOf(typeof(Program).Assembly);

    public static int Main(string[] args) => Run(args, Environment.GetEnvironmentVariable);

    /// <summary>The launcher with the environment variables it reads given (tests pass their own).</summary>
    public static int Run(string[] args, Func<string, string?> environment)
    {
        var flags = CommandLine.Parse(args, out var errors);
        // Help is tested before errors, so --help next to a bad flag still prints the help and
        // returns 0.
        if (flags.Help)
        {
            Console.Write(CommandLine.HelpText());
            return ExitOk;
        }
        if (errors.Count > 0)
        {
            // No log sink is attached yet, so these lines go straight to standard error.
            foreach (var e in errors) Console.Error.WriteLine("twist-endings: " + LogText.Escape(e));
            Console.Error.WriteLine("Try --help.");
            return ExitUsage;
        }

        var console = new ConsoleLogSink();
        Log.AddSink(console);
        string contentRoot;
        // Only a missing folder is handled here; the catch-all further down does not cover this
        // stage, so another exception would leave Run.
        try { contentRoot = ContentLocator.Find(environment); }
        catch (DirectoryNotFoundException ex)
        {
            Log.Error(ex.Message);
            Log.RemoveSink(console);
            return ExitFailure;
        }

        string? levelScene = null;
        if (flags.LevelFile != null)
        {
            levelScene = CommandLine.LevelScenePath(flags.LevelFile, contentRoot);
            // Two separate conditions: the path must map to a scene under the content folder, and
            // the file must exist. File.Exists takes a relative path from the current folder.
            if (levelScene == null || !File.Exists(flags.LevelFile))
            {
                Log.Error($"--level-file: {LogText.Quote(flags.LevelFile)} is not a scene file inside the content folder {contentRoot}");
                Log.RemoveSink(console);
                return ExitUsage;
            }
        }
        // The layers are kept beside the settings because Resolve asks which layer gave a value:
        // "saves" in the settings file lands under the content folder, but --data-dir saves under
        // the current folder.
        var layers = LaunchLayers.Build(Path.Combine(contentRoot, SettingsFile.FileName), flags, environment);
        var settings = layers.Settings;
        ResolvedLaunch launch;
        try
        {
            launch = Startup.Resolve(layers, environment, Startup.SystemLanguage);
        }
        catch (LaunchSettingException ex)
        {
            Log.Error(ex.Message);
            Log.RemoveSink(console);
            return ExitUsage;
        }
        try { Directory.CreateDirectory(launch.DataDir); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The data folder {launch.DataDir} cannot be created: {ex.Message}");
            return ExitFailure;
        }

        // Stays null if the log file cannot be opened; the run then continues with the console
        // sink, and the finally block checks for it.
        FileLogSink? file = null;
        try
        {
            file = new FileLogSink(Path.Combine(launch.DataDir, "logs", "twist-endings.log"));
            Log.AddSink(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"No log file: {ex.Message}");
        }

        Log.Info($"Twist Endings starting: content {contentRoot}, data {launch.DataDir}, language {launch.Language}, channel {launch.Channel}");
        // Resolve returns its warnings instead of logging them; written here, they also reach the
        // log file.
        foreach (var warning in launch.Warnings) Log.Warning(warning);
        // The level flags go only to TwistGameBoot, so they do not influence which level a demo
        // run shows.
        IGameBoot boot = flags.Demo
            ? new DemoBoot { Language = launch.Language, Channel = launch.Channel }
            : new TwistGameBoot(new GameBootOptions
            {
                Language = GameLanguageManager.ParseSetting(launch.Language),
                Channel = launch.Channel,
                StartLevel = flags.Level,
                StartLevelScene = levelScene,
                WatchLevel = flags.Watch,
            });
        try
        {
            return flags.Headless
                ? RunHeadless(contentRoot, launch, boot, flags.Seconds ?? 5)
                : RunWindow(contentRoot, launch, settings, flags, boot);
        }
        catch (NoSuitableGraphicsDeviceException ex)
        {
            Log.Error($"No usable graphics device, the window cannot open: {ex.Message} " +
                      "(the game needs a display and OpenGL 3, or Mesa's software driver; SDL_VIDEODRIVER=offscreen runs without a display)");
            return ExitNoGraphics;
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "The game stopped on an unexpected error");
            return ExitFailure;
        }
        finally
        {
            // Runs after the catch blocks, so their messages still reach the file. The sink is
            // detached before disposal so that no later log line is sent to a closed one.
            if (file != null)
            {
                Log.RemoveSink(file);
                file.Dispose();
            }
            Log.RemoveSink(console);
        }
    }

    /// <summary>The same game without a window, on a virtual clock, as tests run it.</summary>
    private static int RunHeadless(string contentRoot, ResolvedLaunch launch, IGameBoot boot, double seconds)
    {
        using var host = new HeadlessHost(contentRoot, launch.DataDir, configure: o => o.Version = Version);
        host.Boot(boot);
        host.AdvanceSeconds(seconds);
        Log.Info($"Headless run finished: {seconds:0.###} s, {host.World.Frame} frames");
        return ExitOk;
    }

    private static int RunWindow(string contentRoot, ResolvedLaunch launch, LauncherSettings settings, LaunchOptions flags, IGameBoot boot)
    {
        // before anything touches OpenAL: a machine without sound gets the null driver
        var nullDriver = DesktopAudio.PrepareEnvironment();
        var audio = DesktopAudio.CreateBackend(nullDriver);
        // Declared before the game, so on leaving the method the game is disposed first and the
        // app it uses after it.
        using var app = new GameApp(new GameAppOptions { ContentRoot = contentRoot, DataDir = launch.DataDir, AudioBackend = audio, Version = Version });
        app.Boot(boot);
        // Default values come from the settings, Explicit ones from flags. Without --fullscreen
        // the explicit value is null, not false, so it does not override a remembered or
        // configured fullscreen state.
        var options = new DesktopOptions
        {
            DefaultWidth = settings.WindowWidth,
            DefaultHeight = settings.WindowHeight,
            DefaultFullscreen = settings.Fullscreen,
            ExplicitSize = flags.Window,
            ExplicitFullscreen = flags.Fullscreen ? true : null,
            MuteOnFocusLoss = settings.MuteOnFocusLoss,
            VSync = settings.VSync,
            WindowStore = new PreferencesWindowStateStore(app.Preferences),
            ScreenshotPath = flags.ScreenshotPath == null ? null : Path.GetFullPath(flags.ScreenshotPath),
            ScreenshotAfterSeconds = flags.ScreenshotAfter ?? 2,
        };
        using var game = new DesktopGame(app, options);
        game.Run();
        (audio as IDisposable)?.Dispose();
        return ExitOk;
    }
}
