/*
 * Defines the launcher's flags and turns an argument list into a LaunchOptions record. Flags that
 * need it check their own value in a parser or validator; Define gathers all flags into one root
 * command and adds the rules between them. Parse runs that command, collects the problems as
 * messages and copies the values out, and HelpText prints from the same definition. Only the
 * arguments are looked at here: the environment variables and settings file named in the help are
 * not read. LevelScenePath maps a level file to its content path.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace TwistEndings.Launcher;

/// <summary>What the command line asked for; null fields were not given.</summary>
public sealed record LaunchOptions
{
    public string? DataDir { get; init; }
    public string? Language { get; init; }
    public string? Channel { get; init; }
    public (int Width, int Height)? Window { get; init; }
    /// <summary>
    /// A switch has no null state: false means it was not given or was given as false.
    /// </summary>
    public bool Fullscreen { get; init; }
    public bool Headless { get; init; }
    /// <summary>
    /// Null when not given; Parse does not fill in the default of 5 that the help names.
    /// </summary>
    public double? Seconds { get; init; }
    public string? ScreenshotPath { get; init; }
    public double? ScreenshotAfter { get; init; }
    public bool Help { get; init; }
    public bool Demo { get; init; }
    public int? Level { get; init; }
    public string? LevelFile { get; init; }
    public bool Watch { get; init; }
}

/// <summary>
/// The launcher's command line: one definition that parses, checks and writes <c>--help</c>. A new flag is
/// an option field here, listed in <see cref="Definition"/> and read in <see cref="Parse"/>;
/// docs/desktop.md shows the generated help.
/// </summary>
public static class CommandLine
{
    public static readonly Option<string?> DataDir = PathOption("--data-dir", "DIR",
        "The player's data folder (saves, preferences, log, screenshots); also TWIST_DATA_DIR");
    public static readonly Option<string?> Language = new("--lang")
    {
        HelpName = "CODE",
        Description = "Language, e.g. zh-CN, en, ko; \"auto\" follows the system; also TWIST_LANG",
    };
    public static readonly Option<string?> Channel = new("--channel")
    {
        HelpName = "ID",
        Description = "Distribution channel (default: the settings file's, \"Other\")",
    };
    public static readonly Option<(int Width, int Height)?> Window = new("--window")
    {
        HelpName = "WxH",
        Description = "Window size in pixels, e.g. 540x960",
        CustomParser = r => TryParseSize(r.Tokens[0].Value, out var w, out var h)
            ? (w, h)
            : Fail<(int, int)?>(r, $"--window expects WIDTHxHEIGHT between 160x284 and 16384x16384, not '{r.Tokens[0].Value}'"),
    };
    public static readonly Option<bool> Fullscreen = new("--fullscreen") { Description = "Start in fullscreen (borderless)" };
    public static readonly Option<bool> Headless = new("--headless")
    {
        Description = "Run without a window on a virtual clock, log to the console",
    };
    public static readonly Option<double?> Seconds = SecondsOption("--seconds", "How long a headless run lasts (default 5)");
    public static readonly Option<string?> Screenshot = PathOption("--screenshot", "PATH",
        "Save a PNG of the window after --after seconds, then quit");
    public static readonly Option<double?> After = SecondsOption("--after", "Seconds of play before the screenshot (default 2)");
    public static readonly Option<bool> Demo = new("--demo") { Description = "Show the renderer's demo scene instead of the game" };
    /// <summary>
    /// NumberStyles.None takes digits only, so "7" passes while "+7", "-1" and " 7" are refused
    /// before the range is tested.
    /// </summary>
    public static readonly Option<int?> Level = new("--level")
    {
        HelpName = "N",
        Description = "Open level N as soon as the selection is up, as its button would",
        CustomParser = r => int.TryParse(r.Tokens[0].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is >= 1 and <= MaxLevel
            ? n
            : Fail<int?>(r, $"--level expects a level number from 1 to {MaxLevel}, not '{r.Tokens[0].Value}'"),
    };
    /// <summary>
    /// Only the ending is checked here, in exact case; whether the file lies in the content folder
    /// is for LevelScenePath to tell.
    /// </summary>
    public static readonly Option<string?> LevelFile = new("--level-file")
    {
        HelpName = "PATH",
        Description = "Open a level scene file of the content folder, e.g. content/Levels/Level1.scene.json",
        CustomParser = r => r.Tokens[0].Value.EndsWith(SceneExtension, StringComparison.Ordinal)
            ? r.Tokens[0].Value
            : Fail<string?>(r, $"--level-file expects a {SceneExtension} file, not '{r.Tokens[0].Value}'"),
    };
    public static readonly Option<bool> Watch = new("--watch")
    {
        Description = "With --level or --level-file: show the level again whenever its file is saved",
    };

    /// <summary>The whole command line; its help is what <c>--help</c> prints.</summary>
    public static RootCommand Definition { get; } = Define();

    /// <summary>
    /// Static initialisers run in textual order, so the option fields must stay above Definition:
    /// this method would otherwise put nulls into the command. An option left out of the list is
    /// unknown to the parser.
    /// </summary>
    private static RootCommand Define()
    {
        var root = new RootCommand("""
            Twist Endings

            Environment: TWIST_DATA_DIR (data folder), TWIST_LANG (language), TWIST_CONTENT (content folder).
            A flag wins over the environment, which wins over content/settings.json.
            Keys: F11 or Alt+Enter fullscreen, F12 screenshot, Esc back.
            Exit codes: 0 done, 1 an error (see the log), 2 a bad command line, 3 no usable graphics device.
            """)
        {
            DataDir, Language, Channel, Window, Fullscreen, Headless, Seconds, Screenshot, After, Level, LevelFile, Watch, Demo,
        };
        // the launcher prints nothing but its help; a version flag would be a second way out of Parse
        foreach (var version in root.Options.OfType<VersionOption>().ToList()) root.Options.Remove(version);
        // GetResult is non-null when the option was on the line, whatever its value, so "--after
        // 0" without --screenshot is still an error. The rules are tested independently, so one
        // line can report several.
        root.Validators.Add(r =>
        {
            if (r.GetResult(After) != null && r.GetResult(Screenshot) == null) r.AddError("--after only goes with --screenshot");
            if (r.GetResult(Seconds) != null && r.GetResult(Headless) == null) r.AddError("--seconds only goes with --headless");
            if (r.GetResult(Headless) != null && r.GetResult(Screenshot) != null)
                r.AddError("--screenshot needs the window; it cannot go with --headless");
            if (r.GetResult(Level) != null && r.GetResult(LevelFile) != null) r.AddError("--level and --level-file cannot go together");
            if (r.GetResult(Watch) != null && r.GetResult(Level) == null && r.GetResult(LevelFile) == null)
                r.AddError("--watch only goes with --level or --level-file");
        });
        return root;
    }

    /// <summary>Parses the arguments; problems are collected in <paramref name="errors"/>.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args, out List<string> errors)
    {
        var result = Definition.Parse(args);
        // an unknown token in our own words; the library's line for it is left out
        var unknown = result.UnmatchedTokens;
        // For an unknown "--foo" the library's message quotes '--foo', which is how it is
        // recognised and dropped here; the next line adds one message per unknown token.
        errors = result.Errors.Select(e => e.Message).Where(m => !unknown.Any(t => m.Contains($"'{t}'", StringComparison.Ordinal))).ToList();
        errors.AddRange(unknown.Select(t => $"Unknown option '{t}'"));
        var help = result.Action is System.CommandLine.Help.HelpAction;
        // All fields but Help stay unset here, so a caller has to look at errors before it uses
        // the options.
        if (result.Errors.Count > 0) return new LaunchOptions { Help = help }; // values of a failed parse cannot be read
        return new LaunchOptions
        {
            DataDir = result.GetValue(DataDir),
            Language = result.GetValue(Language),
            Channel = result.GetValue(Channel),
            Window = result.GetValue(Window),
            Fullscreen = result.GetValue(Fullscreen),
            Headless = result.GetValue(Headless),
            Seconds = result.GetValue(Seconds),
            ScreenshotPath = result.GetValue(Screenshot),
            ScreenshotAfter = result.GetValue(After),
            Demo = result.GetValue(Demo),
            Level = result.GetValue(Level),
            LevelFile = result.GetValue(LevelFile),
            Watch = result.GetValue(Watch),
            Help = help,
        };
    }

    /// <summary>The generated help text (what <c>--help</c> prints).</summary>
    public static string HelpText()
    {
        var output = new StringWriter();
        // Runs --help through the same definition with the output captured, so the text follows
        // the options without a second copy to maintain.
        Definition.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = output, Error = output });
        return output.ToString();
    }

    public const int MaxLevel = 25;
    public const string SceneExtension = ".scene.json";

    /// <summary>
    /// The content path of a level scene file ("Levels/Level1"), or null when the file is not a scene file
    /// inside the content folder (a level is built from the content folder's pictures and templates).
    /// </summary>
    public static string? LevelScenePath(string file, string contentRoot)
    {
        // The trailing separator is cut and one is added back below, so "content" and "content/"
        // act alike and a sibling such as "content2" does not pass as inside.
        var root = Path.GetFullPath(contentRoot).TrimEnd(Path.DirectorySeparatorChar);
        var full = Path.GetFullPath(file);
        // GetFullPath has resolved any "..", so content/../Level1.scene.json fails the prefix
        // test. Both comparisons are case-sensitive.
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !full.EndsWith(SceneExtension, StringComparison.Ordinal))
            return null;
        var relative = Path.GetRelativePath(root, full).Replace('\\', '/');
        // Cuts the 11 characters of the extension: "Levels/Level1.scene.json" becomes
        // "Levels/Level1".
        return relative[..^SceneExtension.Length];
    }

    /// <summary>
    /// "540x960" and "540X960" both give 540 and 960; "540x", "540 x 960" and "1x2x3" fail, since
    /// there must be two parts of digits only. On failure the outputs may hold a parsed number, as
    /// "100x960" leaves width at 100, so read them only after true.
    /// </summary>
    public static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.Trim().ToLowerInvariant().Split('x');
        return parts.Length == 2
               && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
               && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
               && width is >= 160 and <= 16384 && height is >= 284 and <= 16384;
    }

    /// <summary>
    /// A blank value is an error, while other values are kept untrimmed. With no value at all there
    /// is no token to test here.
    /// </summary>
    private static Option<string?> PathOption(string name, string helpName, string description)
    {
        var option = new Option<string?>(name) { HelpName = helpName, Description = description };
        option.Validators.Add(r =>
        {
            if (r.Tokens.Count == 1 && r.Tokens[0].Value.Trim().Length == 0) r.AddError($"{name} must not be empty");
        });
        return option;
    }

    /// <summary>
    /// The invariant culture makes the point the decimal sign on every system: "1.5" and "1e3"
    /// pass, "1,5" does not. IsFinite turns away "NaN" and infinities.
    /// </summary>
    private static Option<double?> SecondsOption(string name, string description) => new(name)
    {
        HelpName = "S",
        Description = description,
        CustomParser = r => double.TryParse(r.Tokens[0].Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var s)
                            && double.IsFinite(s) && s is >= 0 and <= 86400
            ? s
            : Fail<double?>(r, $"{name} expects a number of seconds from 0 to 86400, not '{r.Tokens[0].Value}'"),
    };

    /// <summary>
    /// Lets a parser report and return in one expression. The default is null for the nullable
    /// types used here; without the added error that null would read as an option not given.
    /// </summary>
    private static T? Fail<T>(ArgumentResult result, string message)
    {
        result.AddError(message);
        return default;
    }
}
