using System.Text.Json;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Launcher;

/// <summary>
/// The game's settings file, <c>content/settings.json</c> (JSON; comments and trailing commas allowed).
/// Every value is optional: a missing or unusable one keeps its default and an unusable one is logged.
/// Keys this program does not know are left for the parts of the game that read them.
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

    public static readonly JsonDocumentOptions JsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static LauncherSettings Load(string path)
    {
        var s = new LauncherSettings { FileFolder = Path.GetDirectoryName(Path.GetFullPath(path)) };
        if (!File.Exists(path))
        {
            Log.Warning($"Settings file {path} not found; using defaults");
            return s;
        }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), JsonOptions);
            s.Apply(doc.RootElement, path);
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"Settings file {path} could not be read ({ex.Message}); using defaults");
        }
        return s;
    }

    public static LauncherSettings Parse(string json, string source = "settings")
    {
        var s = new LauncherSettings();
        using var doc = JsonDocument.Parse(json, JsonOptions);
        s.Apply(doc.RootElement, source);
        return s;
    }

    private void Apply(JsonElement root, string source)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            Log.Error($"{source}: the settings must be a JSON object; using defaults");
            return;
        }
        FormatVersion = Int(root, "formatVersion", FormatVersion, 1, int.MaxValue, source);
        if (FormatVersion > 1) Log.Warning($"{source}: format version {FormatVersion} is newer than this program knows (1); reading what it can");
        Language = Str(root, "language", Language, source);
        Channel = Str(root, "channel", Channel, source);
        DataDir = Str(root, "dataDir", DataDir, source, allowEmpty: true);
        if (Obj(root, "window", source) is { } window)
        {
            WindowWidth = Int(window, "width", WindowWidth, 160, 16384, source + " window");
            WindowHeight = Int(window, "height", WindowHeight, 284, 16384, source + " window");
            Fullscreen = Bool(window, "fullscreen", Fullscreen, source + " window");
            VSync = Bool(window, "vsync", VSync, source + " window");
        }
        if (Obj(root, "audio", source) is { } audio)
            MuteOnFocusLoss = Bool(audio, "muteOnFocusLoss", MuteOnFocusLoss, source + " audio");
    }

    private static JsonElement? Obj(JsonElement parent, string name, string source)
    {
        if (!parent.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind == JsonValueKind.Object) return v;
        Log.Warning($"{source}: '{name}' must be an object; its defaults are kept");
        return null;
    }

    private static string Str(JsonElement parent, string name, string fallback, string source, bool allowEmpty = false)
    {
        if (!parent.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return fallback;
        if (v.ValueKind == JsonValueKind.String && (allowEmpty || v.GetString()!.Trim().Length > 0)) return v.GetString()!.Trim();
        Log.Warning($"{source}: '{name}' must be a{(allowEmpty ? "" : " non-empty")} text; keeping \"{fallback}\"");
        return fallback;
    }

    private static int Int(JsonElement parent, string name, int fallback, int min, int max, string source)
    {
        if (!parent.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return fallback;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) && n >= min && n <= max) return n;
        Log.Warning($"{source}: '{name}' must be a whole number from {min} to {max}; keeping {fallback}");
        return fallback;
    }

    private static bool Bool(JsonElement parent, string name, bool fallback, string source)
    {
        if (!parent.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return fallback;
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
        Log.Warning($"{source}: '{name}' must be true or false; keeping {fallback.ToString().ToLowerInvariant()}");
        return fallback;
    }
}
