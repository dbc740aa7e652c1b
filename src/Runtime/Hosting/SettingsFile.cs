using Microsoft.Extensions.Configuration;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Runtime.Hosting;

/// <summary>
/// The game's settings file, <c>content/settings.json</c>: JSON with <c>//</c> comments and trailing commas,
/// read into a configuration whose keys ignore case ("window:width"). Every part of the game that has
/// settings reads its section from here, so the launcher and the adverts agree on how the file is read.
/// </summary>
public static class SettingsFile
{
    public const string FileName = "settings.json";

    /// <summary>
    /// Adds the file at <paramref name="path"/> as a layer. A missing file adds nothing (a warning when
    /// <paramref name="warnIfMissing"/>); one that cannot be read or is not a JSON object is an error line
    /// starting with <paramref name="label"/> and adds nothing, so every value keeps its default.
    /// </summary>
    public static IConfigurationBuilder AddSettingsFile(this IConfigurationBuilder builder, string path, string label = "Settings file", bool warnIfMissing = false)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
            {
                if (warnIfMissing) Log.Warning($"{label}: {path} not found; using defaults");
                return builder;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{label}: {path} could not be read ({ex.Message}); using defaults");
            return builder;
        }
        return builder.AddSettingsJson(bytes, path, label);
    }

    /// <summary>Adds settings given as JSON text (<paramref name="source"/> names them in log lines).</summary>
    public static IConfigurationBuilder AddSettingsJson(this IConfigurationBuilder builder, string json, string source = "the settings", string label = "Settings file") =>
        builder.AddSettingsJson(System.Text.Encoding.UTF8.GetBytes(json), source, label);

    private static IConfigurationBuilder AddSettingsJson(this IConfigurationBuilder builder, byte[] json, string source, string label)
    {
        // tried alone first, so that a broken file is one error line instead of an exception at Build()
        // (a chained configuration would do it once, but it drops empty values)
        try
        {
            new ConfigurationBuilder().AddJsonStream(new MemoryStream(json)).Build();
            return builder.AddJsonStream(new MemoryStream(json));
        }
        catch (Exception ex) when (ex is FormatException or InvalidDataException or System.Text.Json.JsonException)
        {
            Log.Error($"{label}: {source} could not be read ({(ex.InnerException ?? ex).Message}); using defaults");
            return builder;
        }
    }

    /// <summary>One section of a content folder's settings file, for a part of the game that reads only its own keys.</summary>
    public static SettingsReader ReadSection(string contentRoot, string name, string label = "Settings") =>
        SettingsReader.ForSection(Read(contentRoot, label), name, label);

    /// <summary>One section of settings given as JSON text.</summary>
    public static SettingsReader ParseSection(string json, string name, string label = "Settings") =>
        SettingsReader.ForSection(new ConfigurationBuilder().AddSettingsJson(json, "the settings file", label).Build(), name, label);

    /// <summary>The settings file of a content folder, alone.</summary>
    public static IConfigurationRoot Read(string contentRoot, string label = "Settings file") =>
        new ConfigurationBuilder().AddSettingsFile(Path.Combine(contentRoot, FileName), label).Build();
}
