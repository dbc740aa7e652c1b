/*
 * Reads one named object of a JSON settings file so that a bad entry costs only its own default.
 * FromFile loads the text for FromText, which parses it and keeps a copy of the section; Text and
 * Number then find a key through TryGet and check its value. What is absent falls back silently,
 * while what is present but unusable also logs a warning.
 */
using System.Text.Json;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Game.ServerClient;

/// <summary>
/// One section of content/settings.json, read leniently: a missing file, section or key gives the
/// default; an unusable value keeps its default and is logged as a warning.
/// </summary>
internal readonly struct SettingsSection
{
    private readonly JsonElement _section;
    private readonly string _name;
    /// <summary>
    /// False when the file or section is missing or unusable; _section is then a default
    /// JsonElement, which throws when enumerated, so TryGet must test this first.
    /// </summary>
    private readonly bool _present;

    private SettingsSection(string name, JsonElement section, bool present)
    {
        _name = name;
        _section = section;
        _present = present;
    }

    public static SettingsSection FromFile(string contentRoot, string name)
    {
        var path = Path.Combine(contentRoot, "settings.json");
        try
        {
            return File.Exists(path) ? FromText(File.ReadAllText(path), name) : new SettingsSection(name, default, false);
        }
        catch (IOException ex)
        {
            Log.Warning($"Settings: {path} could not be read ({ex.Message}); \"{name}\" uses its defaults");
            return new SettingsSection(name, default, false);
        }
    }

    /// <summary>
    /// The section name must match in exact case, unlike the keys, which TryGet compares without
    /// case.
    /// </summary>
    public static SettingsSection FromText(string settingsJson, string name)
    {
        try
        {
            using var doc = JsonDocument.Parse(settingsJson, new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            });
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty(name, out var s))
            {
                // Clone gives the section its own memory: doc is disposed on return, and an
                // uncloned element would throw at the first lookup.
                if (s.ValueKind == JsonValueKind.Object) return new SettingsSection(name, s.Clone(), true);
                Log.Warning($"Settings: \"{name}\" is not an object; using its defaults");
            }
        }
        catch (JsonException ex)
        {
            Log.Warning($"Settings: the settings file is not valid JSON ({ex.Message}); \"{name}\" uses its defaults");
        }
        return new SettingsSection(name, default, false);
    }

    private bool TryGet(string key, out JsonElement value)
    {
        value = default;
        if (!_present) return false;
        foreach (var p in _section.EnumerateObject())
        {
            if (!string.Equals(p.Name, key, StringComparison.OrdinalIgnoreCase)) continue;
            value = p.Value;
            return true;
        }
        return false;
    }

    /// <summary>
    /// The text is trimmed before usable sees it, so " en " gives "en". A blank string gives ""
    /// with allowEmpty, else a warning and the fallback. The rule only words the warning.
    /// </summary>
    public string Text(string key, string fallback, Func<string, bool>? usable = null, string rule = "a non-empty text", bool allowEmpty = false)
    {
        if (!TryGet(key, out var v)) return fallback;
        if (allowEmpty && v.ValueKind == JsonValueKind.String && string.IsNullOrWhiteSpace(v.GetString())) return "";
        if (v.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(v.GetString()))
        {
            var text = v.GetString()!.Trim();
            if (usable == null || usable(text)) return text;
        }
        Log.Warning($"Settings: {_name}.{key} must be {rule}; keeping \"{fallback}\"");
        return fallback;
    }

    public int Number(string key, int fallback, int min, int max)
    {
        if (!TryGet(key, out var v)) return fallback;
        // TryGetInt32 throws on a non-number, so the kind is tested first. With min 1 and max 10,
        // the values 0, 1.5 and "5" all give the fallback, which is itself not range-checked.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var x) && x >= min && x <= max) return x;
        Log.Warning($"Settings: {_name}.{key} must be a whole number from {min} to {max}; keeping {fallback}");
        return fallback;
    }
}
