using System.Globalization;
using TwistEndings.Runtime.Hosting;

namespace TwistEndings.Launcher;

/// <summary>The values a run starts with, after flags, environment and settings file have had their say.</summary>
public sealed record ResolvedLaunch(string DataDir, string Language, string Channel);

public static class Startup
{
    /// <summary>Command line first, then the environment (TWIST_DATA_DIR, TWIST_LANG), then the settings file, then defaults.</summary>
    public static ResolvedLaunch Resolve(LaunchOptions flags, LauncherSettings settings, Func<string, string?> env, Func<string> systemLanguage)
    {
        var dataDir = FirstNonEmpty(flags.DataDir, env("TWIST_DATA_DIR"), settings.DataDir) ?? DataFolder.Default(); // TWIST_DATA_DIR was empty: the XDG (or app-data) default
        var language = FirstNonEmpty(flags.Language, env("TWIST_LANG"), settings.Language) ?? "auto";
        if (language.Equals("auto", StringComparison.OrdinalIgnoreCase)) language = systemLanguage();
        if (string.IsNullOrWhiteSpace(language)) language = "en";
        var channel = FirstNonEmpty(flags.Channel, settings.Channel) ?? "Other";
        return new ResolvedLaunch(Path.GetFullPath(ExpandHome(dataDir, env)), language, channel);
    }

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

    private static string? FirstNonEmpty(params string?[] values)
    {
        foreach (var v in values)
            if (!string.IsNullOrWhiteSpace(v)) return v.Trim();
        return null;
    }
}
