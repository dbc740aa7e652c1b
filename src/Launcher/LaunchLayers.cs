using Microsoft.Extensions.Configuration;
using TwistEndings.Runtime.Hosting;

namespace TwistEndings.Launcher;

/// <summary>
/// The launch's one source of settings, in layers: content/settings.json, then the environment over it
/// (TWIST_DATA_DIR, TWIST_LANG), then the command line over both. A blank variable or flag is no layer:
/// the value below it stands. The window flags stay out: a remembered window sits between the file and
/// them (see <c>DesktopOptions</c>).
/// </summary>
public sealed class LaunchLayers
{
    /// <summary>Where a value can come from, top layer first: the flag, the environment variable, the file's key.</summary>
    private static readonly (string Key, string Flag, string? Variable)[] Layered =
    {
        ("dataDir", "--data-dir", "TWIST_DATA_DIR"),
        ("language", "--lang", "TWIST_LANG"),
        ("channel", "--channel", null),
    };

    private readonly Dictionary<string, string?> _flags = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, string?> _environment = new(StringComparer.OrdinalIgnoreCase);

    private LaunchLayers(Action<IConfigurationBuilder> addFile, string? fileFolder, LaunchOptions flags, Func<string, string?> env)
    {
        Given(_flags, "dataDir", flags.DataDir);
        Given(_flags, "language", flags.Language);
        Given(_flags, "channel", flags.Channel);
        foreach (var (key, _, variable) in Layered)
            if (variable != null) Given(_environment, key, env(variable));

        var builder = new ConfigurationBuilder();
        addFile(builder);
        Settings = LauncherSettings.From(builder.AddInMemoryCollection(_environment).AddInMemoryCollection(_flags).Build(), fileFolder);
    }

    /// <summary>The settings as the layers give them.</summary>
    public LauncherSettings Settings { get; }

    /// <summary>The settings file at <paramref name="settingsPath"/> under the environment and the flags.</summary>
    public static LaunchLayers Build(string settingsPath, LaunchOptions flags, Func<string, string?> env) =>
        new(b => b.AddSettingsFile(settingsPath, warnIfMissing: true), LauncherSettings.FolderOf(settingsPath), flags, env);

    /// <summary>Settings file text (in <paramref name="fileFolder"/>, if any) under the environment and the flags (tests).</summary>
    public static LaunchLayers FromJson(string json, LaunchOptions flags, Func<string, string?> env, string? fileFolder = null) =>
        new(b => b.AddSettingsJson(json), fileFolder, flags, env);

    /// <summary>Which layer <paramref name="key"/>'s value comes from, as the player wrote it ("--lang", "TWIST_LANG", the file's key).</summary>
    public string SourceOf(string key)
    {
        var layer = Layered.First(l => l.Key == key);
        if (_flags.ContainsKey(key)) return layer.Flag;
        if (_environment.ContainsKey(key)) return layer.Variable!;
        return FileKey(key);
    }

    public static string FileKey(string key) => $"the settings file's \"{key}\"";

    private static void Given(Dictionary<string, string?> layer, string key, string? value)
    {
        if (!string.IsNullOrWhiteSpace(value)) layer[key] = value;
    }
}
