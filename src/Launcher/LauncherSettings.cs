using Microsoft.Extensions.Configuration;
using TwistEndings.Runtime.Hosting;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Launcher;

/// <summary>
/// What the launcher reads from the layered settings (<see cref="LaunchLayers"/>): the settings file, the
/// environment over it, the command line over both. Every value is optional: a missing or unusable one
/// keeps its default and an unusable one is logged. Keys this program does not know are left for the parts
/// of the game that read them.
/// </summary>
public sealed class LauncherSettings
{
    public int FormatVersion { get; set; } = 1;
    /// <summary>"auto" (the system's language) or a language code such as "zh-CN".</summary>
    public string Language { get; set; } = "auto";
    public string Channel { get; set; } = "Other";
    /// <summary>Empty: the default data folder (XDG data home on Linux).</summary>
    public string DataDir { get; set; } = "";
    public int WindowWidth { get; set; } = 540;
    public int WindowHeight { get; set; } = 960;
    public bool Fullscreen { get; set; }
    public bool VSync { get; set; } = true;
    public bool MuteOnFocusLoss { get; set; } = true;

    /// <summary>The folder of the file these settings came from (a relative data folder is taken from there); null when not from a file.</summary>
    public string? FileFolder { get; set; }

    /// <summary>The settings file at <paramref name="path"/> alone.</summary>
    public static LauncherSettings Load(string path) =>
        From(new ConfigurationBuilder().AddSettingsFile(path, warnIfMissing: true).Build(), FolderOf(path));

    /// <summary>Settings given as JSON text alone.</summary>
    public static LauncherSettings Parse(string json, string source = "the settings") =>
        From(new ConfigurationBuilder().AddSettingsJson(json, source).Build(), null);

    public static string FolderOf(string settingsPath) => Path.GetDirectoryName(Path.GetFullPath(settingsPath))!;

    /// <summary>Reads the launcher's keys from <paramref name="settings"/> (any layering; keys in any case).</summary>
    public static LauncherSettings From(IConfiguration settings, string? fileFolder)
    {
        var s = new LauncherSettings { FileFolder = fileFolder };
        var root = new SettingsReader(settings, "Settings");
        s.FormatVersion = root.Int("formatVersion", s.FormatVersion, 1, int.MaxValue);
        if (s.FormatVersion > 1) Log.Warning($"Settings: format version {s.FormatVersion} is newer than this program knows (1); reading what it can");
        s.Language = root.Text("language", s.Language);
        s.Channel = root.Text("channel", s.Channel);
        s.DataDir = root.Text("dataDir", s.DataDir, allowEmpty: true);
        if (root.Section("window") is { } window)
        {
            s.WindowWidth = window.Int("width", s.WindowWidth, 160, 16384);
            s.WindowHeight = window.Int("height", s.WindowHeight, 284, 16384);
            s.Fullscreen = window.Bool("fullscreen", s.Fullscreen);
            s.VSync = window.Bool("vsync", s.VSync);
        }
        if (root.Section("audio") is { } audio)
            s.MuteOnFocusLoss = audio.Bool("muteOnFocusLoss", s.MuteOnFocusLoss);
        return s;
    }
}
