/*
 * Checks how a run of the launcher is set up, from raw arguments to exit code and log.
 * CommandLine.Parse turns flags into options, LauncherSettings reads the settings file, and
 * Startup.Resolve lays flags over environment variables over that file. Tests of whole runs call
 * Program.Main or Program.Run in this process and read the exit code and the log file. The
 * settings and input tests capture the log for their own lifetime and must dispose the capture.
 * Files are written under uniquely named temporary folders or files.
 */
using TwistEndings.Launcher;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Desktop.Tests;

/// <summary>
/// Parse reports problems through its errors list and does not throw for them, so these tests look
/// at that list. Where the player has to find the mistake, the error must also name the flag.
/// </summary>
public class CommandLineTests
{
    [Fact]
    public void Every_flag_is_read_in_both_spellings()
    {
        // Both forms are mixed in one call: the value as the next argument, and the value after an
        // equals sign. A switch such as --fullscreen takes no value.
        var o = CommandLine.Parse(new[]
        {
            "--data-dir", "/tmp/d", "--lang=zh-CN", "--channel", "Vivo", "--window", "600x1000", "--fullscreen",
            "--screenshot", "/tmp/s.png", "--after=1.5",
        }, out var errors);
        Assert.Empty(errors);
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.Equal("zh-CN", o.Language);
        Assert.Equal("Vivo", o.Channel);
        Assert.Equal((600, 1000), o.Window);
        Assert.True(o.Fullscreen);
        Assert.Equal("/tmp/s.png", o.ScreenshotPath);
        Assert.Equal(1.5, o.ScreenshotAfter);

        // A headless run is parsed separately because --seconds is accepted only together with
        // --headless.
        var h = CommandLine.Parse(new[] { "--headless", "--seconds", "3" }, out errors);
        Assert.Empty(errors);
        Assert.True(h.Headless);
        Assert.Equal(3, h.Seconds);
    }

    /// <summary>
    /// Some of these values can be parsed and must still be refused: 100x100 is a well-formed size,
    /// and NaN is a valid double that fails every ordinary comparison, so a plain check for below
    /// zero would let it through.
    /// </summary>
    [Theory]
    [InlineData("--window", "abc")]
    [InlineData("--window", "100x100")]
    [InlineData("--window", "-600x1000")]
    [InlineData("--window", "600x")]
    [InlineData("--seconds", "-1")]
    [InlineData("--seconds", "NaN")]
    [InlineData("--after", "soon")]
    [InlineData("--data-dir", "")]
    [InlineData("--bogus", "1")]
    public void Bad_values_and_unknown_flags_are_errors(string flag, string value)
    {
        // The companion flag is added so that the value is what is wrong. Without it --seconds and
        // --after would be refused for standing alone, and the test would pass whatever the value.
        var args = flag is "--seconds" ? new[] { "--headless", flag, value }
            : flag is "--after" ? new[] { "--screenshot", "x.png", flag, value }
            : new[] { flag, value };
        CommandLine.Parse(args, out var errors);
        Assert.NotEmpty(errors);
    }

    [Theory]
    [InlineData("--lang")]
    [InlineData("--after")]
    [InlineData("--screenshot")]
    public void A_flag_missing_its_value_is_an_error(string flag)
    {
        CommandLine.Parse(new[] { flag }, out var errors);
        // The flag is the last argument here, so there is nothing after it to take as a value.
        Assert.Contains(errors, e => e.Contains(flag));
    }

    /// <summary>
    /// The values are good ones, so the error can only come from the missing companion flag.
    /// </summary>
    [Theory]
    [InlineData("--after", "2")]                         // after without a screenshot
    [InlineData("--seconds", "2")]                       // seconds without headless
    public void Flags_that_only_go_with_another_are_refused_alone(string flag, string value)
    {
        CommandLine.Parse(new[] { flag, value }, out var errors);
        Assert.NotEmpty(errors);
    }

    /// <summary>
    /// 0 and 26 are numbers but not levels. The file is refused because its name does not end in
    /// .scene.json.
    /// </summary>
    [Theory]
    [InlineData("--level", "0")]
    [InlineData("--level", "26")]
    [InlineData("--level", "two")]
    [InlineData("--level-file", "Levels/Level1.json")]
    public void A_level_flag_takes_a_real_level_or_a_scene_file(string flag, string value)
    {
        CommandLine.Parse(new[] { flag, value }, out var errors);
        Assert.Contains(errors, e => e.Contains(flag));
    }

    [Fact]
    public void The_author_flags_are_read_and_watch_needs_a_level()
    {
        var o = CommandLine.Parse(new[] { "--level", "3", "--watch" }, out var errors);
        Assert.Empty(errors);
        Assert.Equal((3, true), (o.Level, o.Watch));
        var f = CommandLine.Parse(new[] { "--level-file=content/Levels/Level1.scene.json" }, out errors);
        Assert.Empty(errors);
        Assert.Equal("content/Levels/Level1.scene.json", f.LevelFile);

        // --watch needs something to watch. --level and --level-file both choose the level, so
        // giving both is an error too.
        CommandLine.Parse(new[] { "--watch" }, out errors);
        Assert.Contains(errors, e => e.Contains("--watch"));
        CommandLine.Parse(new[] { "--level", "1", "--level-file", "a.scene.json" }, out errors);
        Assert.NotEmpty(errors);
    }

    /// <summary>
    /// The result is the path below the content folder without .scene.json. The .. is resolved
    /// before the comparison, and the content-old case shows that comparing bare prefixes is not
    /// enough: the match must end at a folder boundary. Null means the file is outside the folder
    /// or not a scene.
    /// </summary>
    [Theory]
    [InlineData("/game/content/Levels/Level1.scene.json", "Levels/Level1")]
    [InlineData("/game/content/../content/Levels/Tutorial.scene.json", "Levels/Tutorial")]
    [InlineData("/game/other/Level1.scene.json", null)]
    [InlineData("/game/content-old/Level1.scene.json", null)]
    [InlineData("/game/content/Levels/Level1.asset.json", null)]
    public void A_level_file_is_named_by_its_path_inside_the_content_folder(string file, string? expected)
    {
        Assert.Equal(expected, CommandLine.LevelScenePath(file, "/game/content"));
    }

    [Fact]
    public void The_help_is_generated_from_the_definition_and_docs_show_every_flag()
    {
        var help = CommandLine.HelpText();
        // The docs folder is expected beside the content folder, so moving either one breaks this
        // test.
        var docs = File.ReadAllText(Path.Combine(TwistEndings.Runtime.Hosting.ContentLocator.Find(), "..", "docs", "desktop.md"));
        // An empty list would make the loop below pass without checking anything.
        Assert.NotEmpty(CommandLine.Definition.Options);
        foreach (var option in CommandLine.Definition.Options)
        {
            Assert.Contains(option.Name, help);
            Assert.Contains(option.Name, docs);
            // An option without a description is allowed, and then only its name is looked for.
            if (option.Description is { } description) Assert.Contains(description, help);
        }
    }

    [Fact]
    public void A_bad_command_line_exits_with_the_usage_code_and_help_with_zero()
    {
        // Main is called in this process and returns its exit code, so it must not end the process
        // itself.
        Assert.Equal(Program.ExitUsage, Program.Main(new[] { "--window", "huge" }));
        Assert.Equal(Program.ExitOk, Program.Main(new[] { "--help" }));
    }
}

/// <summary>
/// The log is part of what is tested here: a good file must log nothing worse than information, and
/// a bad value must leave a line. xUnit creates the class anew for each test, so each test starts
/// with an empty sink.
/// </summary>
public class LauncherSettingsTests : IDisposable
{
    private readonly MemoryLogSink _log = new();

    private readonly IDisposable _capture;

    public LauncherSettingsTests() => _capture = Log.Capture(_log);
    public void Dispose() => _capture.Dispose();

    [Fact]
    public void The_shipped_settings_file_reads_without_complaint()
    {
        var path = Path.Combine(TwistEndings.Runtime.Hosting.ContentLocator.Find(), "settings.json");
        var s = LauncherSettings.Load(path);
        // Anything but an Info entry fails, so a warning about a single key is enough to show that
        // the shipped file is out of step with the reader.
        Assert.DoesNotContain(_log.Entries, e => e.Level != LogLevel.Info);
        Assert.Equal(1, s.FormatVersion);
        Assert.Equal("auto", s.Language);
        Assert.Equal((540, 960), (s.WindowWidth, s.WindowHeight));
        Assert.True(s.MuteOnFocusLoss);
    }

    [Fact]
    public void Values_with_comments_and_trailing_commas_are_read()
    {
        // An unknown part such as someOtherPart is skipped without a warning, as the empty log
        // below shows, since other readers may use the same file.
        var s = LauncherSettings.Parse("""
            { // a comment
              "language": "ko", "channel": "Oppo", "dataDir": "/data",
              "window": { "width": 700, "height": 1200, "fullscreen": true, "vsync": false, },
              "audio": { "muteOnFocusLoss": false },
              "someOtherPart": { "kept": "for whoever reads it" },
            }
            """);
        Assert.Equal(("ko", "Oppo", "/data"), (s.Language, s.Channel, s.DataDir));
        Assert.Equal((700, 1200, true, false), (s.WindowWidth, s.WindowHeight, s.Fullscreen, s.VSync));
        Assert.False(s.MuteOnFocusLoss);
        Assert.Empty(_log.Entries);
    }

    /// <summary>
    /// The cases cover a wrong type, a number too small to use, an object where text belongs, a
    /// section that is no object, and blank text.
    /// </summary>
    [Theory]
    [InlineData("""{ "window": { "width": "wide" } }""", "width")]
    [InlineData("""{ "window": { "height": 10 } }""", "height")]
    [InlineData("""{ "window": 5 }""", "window")]
    [InlineData("""{ "language": { "code": "en" } }""", "language")]
    [InlineData("""{ "language": "  " }""", "language")]
    [InlineData("""{ "audio": { "muteOnFocusLoss": "yes" } }""", "muteOnFocusLoss")]
    public void An_unusable_value_keeps_its_default_and_is_logged(string json, string key)
    {
        var s = LauncherSettings.Parse(json);
        var defaults = new LauncherSettings();
        // All four settings are compared in each case, so one bad value must not disturb the
        // others either.
        Assert.Equal((defaults.WindowWidth, defaults.WindowHeight, defaults.Language, defaults.MuteOnFocusLoss),
            (s.WindowWidth, s.WindowHeight, s.Language, s.MuteOnFocusLoss));
        // The warning has to contain the key, or the player could not tell which line of the file
        // to correct.
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(key));
    }

    [Fact]
    public void The_launcher_and_the_adverts_read_keys_in_any_case_alike()
    {
        // Both readers get the same text, and neither the section names nor the keys are in their
        // usual case. If only one reader ignored case, a file could work for the window and be
        // passed over for the adverts.
        const string json = """{ "Window": { "WIDTH": 700 }, "Language": "ko", "ADS": { "StandIn": false } }""";
        var s = LauncherSettings.Parse(json);
        Assert.Equal((700, "ko"), (s.WindowWidth, s.Language));
        Assert.False(TwistEndings.Game.Ads.AdSettings.Parse(json).StandIn);
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void A_broken_settings_file_gives_defaults_and_an_error_line()
    {
        var path = Path.Combine(Path.GetTempPath(), "twist-settings-" + Guid.NewGuid().ToString("N") + ".json");
        // The text stops where a value should follow, so it is not valid JSON at all. Load must
        // return defaults instead of throwing, and name the file in its error.
        File.WriteAllText(path, "{ \"language\": ");
        try
        {
            var s = LauncherSettings.Load(path);
            Assert.Equal("auto", s.Language);
            Assert.Contains(_log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(path));
        }
        finally { File.Delete(path); }
    }
}

/// <summary>
/// Follows one setting at a time through the layers. A null in the test data means that the layer
/// is silent, and the next one down then decides.
/// </summary>
public class StartupTests
{
    /// <summary>The flags over the environment over a settings file holding <paramref name="file"/>.</summary>
    internal static ResolvedLaunch Resolve(LaunchOptions flags, object file, Dictionary<string, string>? env = null)
    {
        // One lookup serves both the building of the layers and the resolving, so the two cannot
        // see different variables. Without a dictionary each variable counts as unset, and the
        // machine's real environment plays no part.
        string? Env(string k) => env?.GetValueOrDefault(k);
        // The last argument stands for the system's language. A result of fr-FR therefore means
        // that the system was asked.
        return Startup.Resolve(LaunchLayers.FromJson(System.Text.Json.JsonSerializer.Serialize(file), flags, Env), Env, () => "fr-FR");
    }

    [Theory]
    [InlineData("/flag", "/env", "/file", "/flag")]
    [InlineData(null, "/env", "/file", "/env")]
    [InlineData(null, null, "/file", "/file")]
    public void The_data_folder_comes_from_the_flag_then_the_environment_then_the_file(string? flag, string? env, string file, string expected)
    {
        var vars = new Dictionary<string, string>();
        if (env != null) vars["TWIST_DATA_DIR"] = env;
        var r = Resolve(new LaunchOptions { DataDir = flag }, new { dataDir = file }, vars);
        // The resolved folder is absolute, so the expected path is made absolute in the same way.
        // On Windows this adds the drive.
        Assert.Equal(Path.GetFullPath(expected), r.DataDir);
    }

    /// <summary>
    /// In the last row auto is a choice, not a missing value: given as a flag it beats zh-CN in the
    /// file and then asks the system.
    /// </summary>
    [Theory]
    [InlineData("ko", "ru", "zh-CN", "ko")]
    [InlineData(null, "ru", "zh-CN", "ru")]
    [InlineData(null, null, "zh-CN", "zh-CN")]
    [InlineData(null, null, "auto", "fr-FR")]
    [InlineData("auto", null, "zh-CN", "fr-FR")]
    public void The_language_comes_from_the_flag_then_the_environment_then_the_file_and_auto_asks_the_system(
        string? flag, string? env, string file, string expected)
    {
        var vars = new Dictionary<string, string>();
        if (env != null) vars["TWIST_LANG"] = env;
        var r = Resolve(new LaunchOptions { Language = flag }, new { language = file }, vars);
        Assert.Equal(expected, r.Language);
    }

    [Fact]
    public void An_empty_data_folder_setting_means_the_default_one()
    {
        var r = Resolve(new LaunchOptions(), new { dataDir = "" }, new Dictionary<string, string>());
        // The default folder's name follows the platform: lower case with a hyphen on Linux, one
        // word elsewhere. Only the ending is compared, since the rest depends on the user's
        // machine.
        Assert.EndsWith(OperatingSystem.IsLinux() ? "twist-endings" : "TwistEndings", r.DataDir);
        Assert.Equal("Other", r.Channel);
    }

    [Fact]
    public void A_headless_run_boots_the_start_scene_logs_to_a_file_and_exits_zero()
    {
        var dir = Path.Combine(Path.GetTempPath(), "twist-headless-" + Guid.NewGuid().ToString("N"));
        try
        {
            Assert.Equal(Program.ExitOk, Program.Main(new[] { "--headless", "--seconds", "0.5", "--data-dir", dir }));
            var log = File.ReadAllText(Path.Combine(dir, "logs", "twist-endings.log"));
            // Headless time advances in sixtieths of a second, so 0.5 s is 30 frames. Changing the
            // step changes this line.
            Assert.Contains("Headless run finished: 0.5 s, 30 frames", log);
        }
        finally
        {
            // A run that fails early may not have created the folder, and deleting a missing one
            // would throw and hide the real failure.
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}

/// <summary>What the launcher is given from outside (settings, flags, variables) that it cannot use as it stands.</summary>
public class LauncherInputTests : IDisposable
{
    /// <summary>
    /// A new folder name for each test instance keeps runs from finding one another's settings and
    /// logs.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "twist-launch-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink _log = new();
    private readonly IDisposable _capture;

    public LauncherInputTests()
    {
        Directory.CreateDirectory(_dir);
        _capture = Log.Capture(_log);
    }

    public void Dispose()
    {
        // The capture ends even if deleting the folder then throws.
        _capture.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Borrows the layering of StartupTests, so both classes resolve with the same system language,
    /// fr-FR.
    /// </summary>
    private static ResolvedLaunch Resolve(LaunchOptions flags, object file, Dictionary<string, string>? env = null) =>
        StartupTests.Resolve(flags, file, env);

    /// <summary>
    /// Goes through a real file path instead of JSON text, because a relative dataDir can only be
    /// placed when the settings file's folder is known. No environment variables are set.
    /// </summary>
    private static ResolvedLaunch ResolveFile(LaunchOptions flags, string settingsPath) =>
        Startup.Resolve(LaunchLayers.Build(settingsPath, flags, _ => null), _ => null, () => "fr-FR");

    /// <summary>A content folder of one settings file, for runs that stop before the game boots.</summary>
    private Dictionary<string, string> ContentWithSettings(string json)
    {
        var content = Path.Combine(_dir, "content");
        Directory.CreateDirectory(content);
        File.WriteAllText(Path.Combine(content, "settings.json"), json);
        // The folder is handed over as a variable for Program.Run's lookup, so the process's own
        // environment stays unchanged.
        return new Dictionary<string, string> { ["TWIST_CONTENT"] = content };
    }

    /// <summary>
    /// Runs the launcher for a quarter of a second, insists on a good exit and returns the log
    /// file's text. The data folder is the same for each call within a test, and the extra
    /// arguments come last.
    /// </summary>
    private string HeadlessLog(params string[] args)
    {
        var data = Path.Combine(_dir, "data");
        Assert.Equal(Program.ExitOk, Program.Main(["--headless", "--seconds", "0.25", "--data-dir", data, .. args]));
        return File.ReadAllText(Path.Combine(data, "logs", "twist-endings.log"));
    }

    [Fact]
    public void A_nul_in_the_settings_data_folder_is_a_clear_message_and_the_usage_exit_code()
    {
        // The doubled backslash puts the JSON escape into the file as plain characters. The NUL
        // appears only when the JSON is read, so the file itself is well formed.
        var env = ContentWithSettings("{ \"dataDir\": \"saves\\u0000x\" }");
        Assert.Equal(Program.ExitUsage, Program.Run(["--headless", "--seconds", "0"], k => env.GetValueOrDefault(k)));
        // Exactly one error is allowed: the message must name the setting and the reason, without
        // a second line from a later failure.
        var line = Assert.Single(_log.Entries, e => e.Level == LogLevel.Error);
        Assert.Equal("The data folder from the settings file's \"dataDir\" cannot be used: it contains a NUL character", line.Message);
    }

    [Fact]
    public void A_relative_data_folder_in_the_settings_file_is_taken_from_the_settings_file_folder()
    {
        var path = Path.Combine(_dir, "conf", "settings.json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "{ \"dataDir\": \"player/saves\" }");
        // The settings file is in conf, not in the current folder, so the two possible starting
        // points give different results.
        var fromFile = ResolveFile(new LaunchOptions(), path);
        Assert.Equal(Path.Combine(_dir, "conf", "player", "saves"), fromFile.DataDir);

        // a relative flag is the player's own typing: it counts from the current folder
        var fromFlag = ResolveFile(new LaunchOptions { DataDir = "player" }, path);
        Assert.Equal(Path.GetFullPath("player"), fromFlag.DataDir);
    }

    /// <summary>
    /// Each row puts the unknown value in another layer, and the warning must name that layer in
    /// the words a player would recognise: the flag, the variable or the key in the file.
    /// </summary>
    [Theory]
    [InlineData("xx-YY", null, "auto", "--lang")]
    [InlineData(null, "klingon", "auto", "TWIST_LANG")]
    [InlineData(null, null, "zz", "the settings file's \"language\"")]
    public void An_unknown_language_is_one_warning_naming_it_and_the_system_language_is_used(string? flag, string? env, string file, string source)
    {
        var vars = new Dictionary<string, string>();
        if (env != null) vars["TWIST_LANG"] = env;
        var r = Resolve(new LaunchOptions { Language = flag }, new { language = file }, vars);
        Assert.Equal("fr-FR", r.Language);
        var warning = Assert.Single(r.Warnings);
        // The chain of ?? picks the value in the same order as the launcher does: flag, then
        // environment, then file.
        Assert.Contains($"\"{flag ?? env ?? file}\" (from {source})", warning);
    }

    /// <summary>
    /// Besides language tags, a language's name, a number and auto are accepted without a warning.
    /// </summary>
    [Theory]
    [InlineData("de-DE")]
    [InlineData("zh-TW")]
    [InlineData("Japanese")]
    [InlineData("3")]
    [InlineData("auto")]
    public void Known_languages_warn_nothing(string language) =>
        Assert.Empty(Resolve(new LaunchOptions { Language = language }, new { }).Warnings);

    [Fact]
    public void A_run_with_an_unknown_language_logs_the_warning_once()
    {
        var log = HeadlessLog("--lang", "xx-YY");
        // The file is searched line by line and exactly one match is allowed, so a second report
        // of the same warning during the run fails the test.
        Assert.Single(log.Split('\n'), l => l.Contains("Unknown language \"xx-YY\" (from --lang)"));
    }

    [Fact]
    public void A_content_variable_naming_no_folder_is_an_error()
    {
        // The folder is only named and never created. A variable that is set but wrong must stop
        // the run, not lead to a search for content elsewhere.
        var missing = Path.Combine(_dir, "no-content");
        var ex = Assert.Throws<DirectoryNotFoundException>(() => TwistEndings.Runtime.Hosting.ContentLocator.Find(k => k == "TWIST_CONTENT" ? missing : null));
        Assert.Contains("TWIST_CONTENT names \"" + missing + "\", which is not a folder", ex.Message);
        // The same mistake through the whole launcher: the exception becomes an exit code and a
        // log line. The code is ExitFailure, where a bad command line gives ExitUsage.
        Assert.Equal(Program.ExitFailure, Program.Run(["--headless"], k => k == "TWIST_CONTENT" ? missing : null));
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("TWIST_CONTENT names"));
    }

    [Fact]
    public void The_channel_flag_reaches_the_game()
    {
        // Covers the whole way from the argument to the running game, where the resolving tests
        // stop at the launch options.
        var log = HeadlessLog("--channel", "Vivo");
        Assert.Contains("Channel: Vivo", log);
    }

    [Fact]
    public void Outside_text_cannot_forge_a_log_line()
    {
        // The value holds a real line break followed by text shaped like a log entry. Written out
        // as it is, its second half would start a line of its own.
        var log = HeadlessLog("--lang", "en\n12:00:00.000 Error   forged");
        Assert.DoesNotContain(log.Split('\n'), l => l.StartsWith("12:00:00.000 Error", StringComparison.Ordinal));
        // The line break must appear as a backslash and an n, so the value stays readable on a
        // single line.
        Assert.Contains("Unknown language \"en\\n12:00:00.000 Error   forged\"", log);

        var stderr = new StringWriter();
        var before = Console.Error;
        // Console.Error belongs to the whole process, so it is put back in the finally block.
        // Otherwise later tests would write into this string.
        Console.SetError(stderr);
        try { Assert.Equal(Program.ExitUsage, Program.Main(["--bogus\n[error] forged"])); }
        finally { Console.SetError(before); }
        // An unknown option is reported on the error stream, so the same escaping is checked there
        // as well.
        Assert.Contains("Unknown option '--bogus\\n[error] forged'", stderr.ToString());
        Assert.DoesNotContain(stderr.ToString().Split('\n'), l => l.StartsWith("[error] forged", StringComparison.Ordinal));
    }

    [Fact]
    public void The_log_of_the_previous_run_is_kept()
    {
        var data = Path.Combine(_dir, "data");
        // The two runs share one data folder and differ in length, so the seconds in the finishing
        // line tell their logs apart. The second run must move the first log aside before writing
        // its own.
        Assert.Equal(Program.ExitOk, Program.Main(["--headless", "--seconds", "0.5", "--data-dir", data]));
        Assert.Equal(Program.ExitOk, Program.Main(["--headless", "--seconds", "0.25", "--data-dir", data]));
        Assert.Contains("Headless run finished: 0.5 s", File.ReadAllText(Path.Combine(data, "logs", "twist-endings.previous.log")));
        Assert.Contains("Headless run finished: 0.25 s", File.ReadAllText(Path.Combine(data, "logs", "twist-endings.log")));
    }
}
