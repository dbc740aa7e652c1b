using System.Globalization;
using TwistEndings.Game.Core;
using TwistEndings.Runtime.Hosting;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Launcher;

/// <summary>The values a run starts with, after flags, environment and settings file have had their say.</summary>
public sealed record ResolvedLaunch(string DataDir, string Language, string Channel)
{
    /// <summary>What was given but cannot be used, one line each (an unknown language, say); the run goes on.</summary>
    public IReadOnlyList<string> Warnings { get; init; } = Array.Empty<string>();
}

/// <summary>A launch value that the run cannot start with (a data folder that is no path); the launcher exits with the usage code.</summary>
public sealed class LaunchSettingException : Exception
{
    public LaunchSettingException(string message) : base(message) { }
}

public static class Startup
{
    /// <summary>
    /// The data folder, language and channel from the layers (command line over the environment over the
    /// settings file, then defaults). A relative data folder from the settings file is taken from the
    /// settings file's folder; from a flag or the environment, from the current folder. An unknown language
    /// is a warning and the system's language is used.
    /// </summary>
    public static ResolvedLaunch Resolve(LaunchLayers layers, Func<string, string?> env, Func<string> systemLanguage)
    {
        var settings = layers.Settings;
        var warnings = new List<string>();
        var dataDir = DataDir(settings, layers.SourceOf("dataDir"), env);

        var language = Given(settings.Language);
        if (language != null && !GameLanguageManager.TryParseSetting(language, out _))
        {
            warnings.Add($"Unknown language {LogText.Quote(language)} (from {layers.SourceOf("language")}); following the system's language");
            language = null;
        }
        language ??= "auto";
        if (language.Equals("auto", StringComparison.OrdinalIgnoreCase)) language = systemLanguage();
        if (string.IsNullOrWhiteSpace(language)) language = "en";

        var channel = Given(settings.Channel) ?? "Other";
        return new ResolvedLaunch(dataDir, language, channel) { Warnings = warnings };
    }

    private static string DataDir(LauncherSettings settings, string source, Func<string, string?> env)
    {
        var dir = Given(settings.DataDir);
        if (dir == null) return Path.GetFullPath(DataFolder.Default()); // nothing set: the XDG (or app-data) default
        if (Runtime.ResourceStore.PathProblem(dir) is { } problem)
            throw new LaunchSettingException($"The data folder from {source} cannot be used: {problem}");
        dir = ExpandHome(dir, env);
        if (source == SettingsDataDir && !Path.IsPathRooted(dir) && settings.FileFolder != null)
            dir = Path.Combine(settings.FileFolder, dir);
        try
        {
            return Path.GetFullPath(dir);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new LaunchSettingException($"The data folder from {source} cannot be used: {ex.Message}");
        }
    }

    private static readonly string SettingsDataDir = LaunchLayers.FileKey("dataDir");

    /// <summary>The system's language as a culture name ("zh-CN"), or "en" when the system says nothing.</summary>
    public static string SystemLanguage()
    {
        var name = CultureInfo.CurrentUICulture.Name;
        return string.IsNullOrEmpty(name) ? "en" : name;
    }

    private static string ExpandHome(string path, Func<string, string?> env)
    {
        if (path == "~" || path.StartsWith("~/", StringComparison.Ordinal))
        {
            var home = env("HOME") ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return Path.Combine(home, path.Length > 2 ? path[2..] : "");
        }
        return path;
    }

    /// <summary>The value trimmed, or null when it is blank.</summary>
    private static string? Given(string? value) => string.IsNullOrWhiteSpace(value) ? null : value.Trim();
}
