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
