/*
 * Turns the window's size, place and fullscreen flag into integer preferences and back, so Load
 * can rebuild what Save wrote.
 */
using TwistEndings.Runtime.Storage;

namespace TwistEndings.Runtime.Desktop.Hosting;

/// <summary>The window's state kept in the game's preferences ("window.width", "window.x", ...).</summary>
public sealed class PreferencesWindowStateStore : IWindowStateStore
{
    /// <summary>
    /// Marks a missing coordinate, because 0 and negative numbers are real desktop positions.
    /// </summary>
    private const int NoPosition = int.MinValue;
    private readonly Preferences _prefs;

    public PreferencesWindowStateStore(Preferences prefs) => _prefs = prefs;

    public WindowState? Load()
    {
        var width = _prefs.GetInt("window.width");
        var height = _prefs.GetInt("window.height");
        // One bad dimension rejects the whole state: 0 x 960 gives null, and ResolveStart then
        // uses the default size.
        if (width <= 0 || height <= 0 || width > 16384 || height > 16384) return null;
        var x = _prefs.GetInt("window.x", NoPosition);
        var y = _prefs.GetInt("window.y", NoPosition);
        return new WindowState
        {
            Width = width,
            Height = height,
            X = x == NoPosition ? null : x,
            Y = y == NoPosition ? null : y,
            Fullscreen = _prefs.GetInt("window.fullscreen") == 1,
        };
    }

    public void Save(WindowState state)
    {
        _prefs.SetInt("window.width", state.Width);
        _prefs.SetInt("window.height", state.Height);
        // Null is written as the marker, replacing any older coordinate that Load would otherwise
        // bring back.
        _prefs.SetInt("window.x", state.X ?? NoPosition);
        _prefs.SetInt("window.y", state.Y ?? NoPosition);
        _prefs.SetInt("window.fullscreen", state.Fullscreen ? 1 : 0);
    }
}
