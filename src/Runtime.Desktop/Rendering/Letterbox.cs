using System.Numerics;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Runtime.Desktop.Rendering;

/// <summary>
/// Fits the 640 x 1136 portrait screen into a window of any size, centred, keeping its aspect; the rest of
/// the window is bars. Maps screen points (reference pixels, origin lower-left, y up) to window pixels
/// (origin top-left, y down) and back.
/// </summary>
public readonly record struct Letterbox(int WindowWidth, int WindowHeight, int X, int Y, int Width, int Height, float Scale)
{
    public static Letterbox For(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        var scale = Math.Min(windowWidth / GameScreen.Width, windowHeight / GameScreen.Height);
        var w = Math.Clamp((int)MathF.Round(GameScreen.Width * scale), 1, windowWidth);
        var h = Math.Clamp((int)MathF.Round(GameScreen.Height * scale), 1, windowHeight);
        return new Letterbox(windowWidth, windowHeight, (windowWidth - w) / 2, (windowHeight - h) / 2, w, h, scale);
    }

    /// <summary>Pixels per reference pixel, horizontally and vertically (equal up to rounding).</summary>
    public float ScaleX => Width / GameScreen.Width;
    public float ScaleY => Height / GameScreen.Height;

    /// <summary>Screen point to a pixel of the game's viewport (origin at the viewport's top-left).</summary>
    public Vector2 ScreenToViewport(Vector2 screen) => new(screen.X * ScaleX, (GameScreen.Height - screen.Y) * ScaleY);

    /// <summary>The matrix form of <see cref="ScreenToViewport"/> (row vectors).</summary>
    public Matrix3x2 ScreenToViewportMatrix =>
        Matrix3x2.CreateScale(ScaleX, -ScaleY) * Matrix3x2.CreateTranslation(0, GameScreen.Height * ScaleY);

    public Vector2 ScreenToWindow(Vector2 screen) => ScreenToViewport(screen) + new Vector2(X, Y);

    /// <summary>A window pixel (e.g. the mouse) to a screen point; <paramref name="inside"/> is false over the bars and outside the window.</summary>
    public Vector2 WindowToScreen(Vector2 window, out bool inside)
    {
        var vx = (window.X - X) / ScaleX;
        var vy = (window.Y - Y) / ScaleY;
        var screen = new Vector2(vx, GameScreen.Height - vy);
        inside = GameScreen.Contains(screen)
                 && window.X >= 0 && window.Y >= 0 && window.X <= WindowWidth && window.Y <= WindowHeight;
        return screen;
    }
}
