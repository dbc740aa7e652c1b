using System.Text.Json;
using System.Text.Json.Serialization;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Runtime.Desktop.Hosting;

/// <summary>Where the window was and how big: restored at the next start.</summary>
public sealed record WindowState
{
    public int Width { get; init; }
    public int Height { get; init; }
    /// <summary>Top-left corner on the desktop; null lets the system place the window.</summary>
    public int? X { get; init; }
    public int? Y { get; init; }
    public bool Fullscreen { get; init; }
}

/// <summary>Keeps the window's state between runs.</summary>
public interface IWindowStateStore
{
    WindowState? Load();
    void Save(WindowState state);
}

/// <summary>
/// The window's state in a small <c>window.json</c> in the data folder, replaced atomically (written to a
/// temporary file, then renamed). A damaged file is logged and ignored, and the window opens at its default.
/// </summary>
public sealed class JsonWindowStateStore : IWindowStateStore
{
    private static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    public JsonWindowStateStore(string dataDir) => FilePath = Path.Combine(dataDir, "window.json");

    public string FilePath { get; }

    public WindowState? Load()
    {
        if (!File.Exists(FilePath)) return null;
        try
        {
            var state = JsonSerializer.Deserialize<WindowState>(File.ReadAllText(FilePath), Json);
            if (state == null || state.Width <= 0 || state.Height <= 0 || state.Width > 16384 || state.Height > 16384)
            {
                Log.Warning($"Window state in {FilePath} is not usable; the window opens at its default size");
                return null;
            }
            return state;
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warning($"Window state in {FilePath} could not be read ({ex.Message}); the window opens at its default size");
            return null;
        }
    }

    public void Save(WindowState state)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            var tmp = FilePath + ".tmp";
            File.WriteAllText(tmp, JsonSerializer.Serialize(state, Json));
            File.Move(tmp, FilePath, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Window state could not be saved to {FilePath}: {ex.Message}");
        }
    }
}
