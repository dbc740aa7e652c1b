using System.Globalization;

namespace TwistEndings.Launcher;

/// <summary>What the command line asked for; null fields were not given.</summary>
public sealed record LaunchOptions
{
    public string? DataDir { get; init; }
    public string? Language { get; init; }
    public string? Channel { get; init; }
    public (int Width, int Height)? Window { get; init; }
    public bool Fullscreen { get; init; }
    public bool Headless { get; init; }
    public double? Seconds { get; init; }
    public string? ScreenshotPath { get; init; }
    public double? ScreenshotAfter { get; init; }
    public bool Help { get; init; }
    public bool Demo { get; init; }
    public int? Level { get; init; }
    public string? LevelFile { get; init; }
    public bool Watch { get; init; }
}

public static class CommandLine
{
    public const string Usage = """
        Twist Endings

        Usage: TwistEndings [options]
          --data-dir DIR        the player's data folder (saves, preferences, log, screenshots)
          --lang CODE           language, e.g. zh-CN, en, ko; "auto" follows the system
          --channel ID          distribution channel (default: the settings file's, "Other")
          --window WxH          window size in pixels, e.g. 540x960
          --fullscreen          start in fullscreen (borderless)
          --headless            run without a window on a virtual clock, log to the console
          --seconds N           how long a headless run lasts (default 5)
          --screenshot PATH     save a PNG of the window after --after seconds, then quit
          --after S             seconds of play before the screenshot (default 2)
          --level N             open level N as soon as the selection is up
          --level-file PATH     open a level scene file of the content folder (Levels/Level1.scene.json)
          --watch               with --level or --level-file: show the level again when its file changes
          --demo                show the renderer's demo scene instead of the game
          --help                this text

        Environment: TWIST_DATA_DIR (data folder), TWIST_LANG (language), TWIST_CONTENT (content folder).
        Keys: F11 or Alt+Enter fullscreen, F12 screenshot, Esc back.
        """;

    /// <summary>Parses the arguments; problems are collected in <paramref name="errors"/>.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args, out List<string> errors)
    {
        errors = new List<string>();
        var o = new LaunchOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? value = null;
            var eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                value = arg[(eq + 1)..];
                arg = arg[..eq];
            }

            string? Value(List<string> errs)
            {
                if (value != null) return value;
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                errs.Add($"{arg} needs a value");
                return null;
            }

            switch (arg)
            {
                case "--data-dir":
                    if (Value(errors) is { } dir)
                    {
                        if (dir.Trim().Length == 0) errors.Add("--data-dir must not be empty");
                        else o = o with { DataDir = dir };
                    }
                    break;
                case "--lang":
                    if (Value(errors) is { } lang) o = o with { Language = lang };
                    break;
                case "--channel":
                    if (Value(errors) is { } channel) o = o with { Channel = channel };
                    break;
                case "--window":
                    if (Value(errors) is { } size)
                    {
                        if (TryParseSize(size, out var w, out var h)) o = o with { Window = (w, h) };
                        else errors.Add($"--window expects WIDTHxHEIGHT between 160x284 and 16384x16384, not '{size}'");
                    }
                    break;
                case "--fullscreen":
                    o = o with { Fullscreen = true };
                    break;
                case "--headless":
                    o = o with { Headless = true };
                    break;
                case "--demo":
                    o = o with { Demo = true };
                    break;
                case "--level":
                    if (Value(errors) is { } level)
                    {
                        if (int.TryParse(level, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is >= 1 and <= MaxLevel) o = o with { Level = n };
                        else errors.Add($"--level expects a level number from 1 to {MaxLevel}, not '{level}'");
                    }
                    break;
                case "--level-file":
                    if (Value(errors) is { } file)
                    {
                        if (!file.EndsWith(SceneExtension, StringComparison.Ordinal)) errors.Add($"--level-file expects a {SceneExtension} file, not '{file}'");
                        else o = o with { LevelFile = file };
                    }
                    break;
                case "--watch":
                    o = o with { Watch = true };
                    break;
                case "--seconds":
                    if (Value(errors) is { } secs)
                    {
                        if (TryParseSeconds(secs, out var s)) o = o with { Seconds = s };
                        else errors.Add($"--seconds expects a number of seconds from 0 to 86400, not '{secs}'");
                    }
                    break;
                case "--screenshot":
                    if (Value(errors) is { } path)
                    {
                        if (path.Trim().Length == 0) errors.Add("--screenshot needs a file path");
                        else o = o with { ScreenshotPath = path };
                    }
                    break;
                case "--after":
                    if (Value(errors) is { } after)
                    {
                        if (TryParseSeconds(after, out var s)) o = o with { ScreenshotAfter = s };
                        else errors.Add($"--after expects a number of seconds from 0 to 86400, not '{after}'");
                    }
                    break;
                case "--help" or "-h" or "-?":
                    o = o with { Help = true };
                    break;
                default:
                    errors.Add($"Unknown option '{args[i]}'");
                    break;
            }
        }
        if (o.Level != null && o.LevelFile != null) errors.Add("--level and --level-file cannot go together");
        if (o.Watch && o.Level == null && o.LevelFile == null) errors.Add("--watch only goes with --level or --level-file");
        if (o.ScreenshotAfter != null && o.ScreenshotPath == null) errors.Add("--after only goes with --screenshot");
        if (o.Seconds != null && !o.Headless) errors.Add("--seconds only goes with --headless");
        if (o.Headless && o.ScreenshotPath != null) errors.Add("--screenshot needs the window; it cannot go with --headless");
        return o;
    }

    public const int MaxLevel = 25;
    public const string SceneExtension = ".scene.json";

    /// <summary>
    /// The content path of a level scene file ("Levels/Level1"), or null when the file is not a scene file
    /// inside the content folder (a level is built from the content folder's pictures and templates).
    /// </summary>
    public static string? LevelScenePath(string file, string contentRoot)
    {
        var root = Path.GetFullPath(contentRoot).TrimEnd(Path.DirectorySeparatorChar);
        var full = Path.GetFullPath(file);
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !full.EndsWith(SceneExtension, StringComparison.Ordinal))
            return null;
        var relative = Path.GetRelativePath(root, full).Replace('\\', '/');
        return relative[..^SceneExtension.Length];
    }

    public static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.Trim().ToLowerInvariant().Split('x');
        return parts.Length == 2
               && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
               && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
               && width is >= 160 and <= 16384 && height is >= 284 and <= 16384;
    }

    private static bool TryParseSeconds(string text, out double seconds) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds)
        && double.IsFinite(seconds) && seconds >= 0 && seconds <= 86400;
}
