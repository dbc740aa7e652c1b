using System.Globalization;
using Microsoft.Extensions.Configuration;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Runtime.Hosting;

/// <summary>
/// Typed values from one section of the settings. A value that is missing keeps its default; one that
/// cannot be used (not a number, out of range, not true or false, an object where a value belongs) keeps
/// its default too and is one warning naming the key, so a typo in the file never stops the game.
/// </summary>
public sealed class SettingsReader
{
    private readonly IConfiguration _section;
    private readonly string _label;
    private readonly string _path;

    /// <param name="section">the configuration (or a section of it) the keys are read from</param>
    /// <param name="label">starts each warning, e.g. "Settings" or "Advert settings"</param>
    /// <param name="path">the section's place in the file, written before each key in warnings ("ads.")</param>
    public SettingsReader(IConfiguration section, string label, string path = "")
    {
        _section = section;
        _label = label;
        _path = path;
    }

    /// <summary>The sub-section <paramref name="key"/>, or null (with a warning) when the file gives a plain value there.</summary>
    public SettingsReader? Section(string key)
    {
        var section = _section.GetSection(key);
        if (section.Value is { } plain && plain.Length > 0)
        {
            Log.Warning($"{_label}: '{_path}{key}' must be an object; its defaults are kept");
            return null;
        }
        return new SettingsReader(section, _label, $"{_path}{key}.");
    }

    public string Text(string key, string fallback, bool allowEmpty = false) =>
        Text(key, fallback, _ => true, "a non-empty text", allowEmpty);

    /// <summary>A text that must also pass <paramref name="usable"/>; otherwise a warning naming <paramref name="rule"/>, and the fallback.</summary>
    public string Text(string key, string fallback, Func<string, bool> usable, string rule, bool allowEmpty = false)
    {
        if (!TryValue(key, out var text, fallback)) return fallback;
        text = text.Trim();
        if (allowEmpty && text.Length == 0) return "";
        if (text.Length > 0 && usable(text)) return text;
        return Keep(key, rule, $"\"{fallback}\"", fallback);
    }

    /// <summary>
    /// The section <paramref name="name"/> of <paramref name="settings"/>, read with <paramref name="label"/>
    /// in its warnings. A plain value where the section should be is a warning, and every key keeps its default.
    /// </summary>
    public static SettingsReader ForSection(IConfiguration settings, string name, string label = "Settings") =>
        new SettingsReader(settings, label).Section(name)
        ?? new SettingsReader(new ConfigurationBuilder().Build(), label, name + ".");

    public int Int(string key, int fallback, int min, int max)
    {
        if (!TryValue(key, out _, fallback)) return fallback;
        if (TryBind<int>(key, out var n) && n >= min && n <= max) return n;
        return Keep(key, $"a whole number from {min} to {max}", fallback.ToString(CultureInfo.InvariantCulture), fallback);
    }

    public double Number(string key, double fallback, double min, double max)
    {
        if (!TryValue(key, out _, fallback)) return fallback;
        if (TryBind<double>(key, out var x) && double.IsFinite(x) && x >= min && x <= max) return x;
        return Keep(key, $"a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}",
            fallback.ToString(CultureInfo.InvariantCulture), fallback);
    }

    public bool Bool(string key, bool fallback)
    {
        if (!TryValue(key, out _, fallback)) return fallback;
        if (TryBind<bool>(key, out var b)) return b;
        return Keep(key, "true or false", fallback ? "true" : "false", fallback);
    }

    /// <summary>True when <paramref name="key"/> has a value; an object there is a warning and counts as none.</summary>
    private bool TryValue<T>(string key, out string value, T fallback)
    {
        var section = _section.GetSection(key);
        value = section.Value ?? "";
        if (section.Value != null) return true;
        if (section.GetChildren().Any()) Keep(key, "a value, not an object", Convert.ToString(fallback, CultureInfo.InvariantCulture) ?? "", fallback);
        return false;
    }

    /// <summary>The binder's conversion (invariant culture), with a failure as false instead of an exception.</summary>
    private bool TryBind<T>(string key, out T value)
    {
        try
        {
            value = _section.GetValue<T>(key)!;
            return true;
        }
        catch (InvalidOperationException)
        {
            value = default!;
            return false;
        }
    }

    private T Keep<T>(string key, string rule, string shown, T fallback)
    {
        Log.Warning($"{_label}: '{_path}{key}' must be {rule}; keeping {shown}");
        return fallback;
    }
}
