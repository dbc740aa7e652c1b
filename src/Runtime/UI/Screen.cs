using System.Numerics;

namespace TwistEndings.Runtime.UI;

/// <summary>
/// The game's screen: the 640 x 1136 portrait reference layout. Screen points are in reference pixels,
/// origin at the lower-left corner, y up. The desktop backend letterboxes this into the window.
/// </summary>
public static class GameScreen
{
    public const float Width = 640;
    public const float Height = 1136;
    public static readonly Vector2 Size = new(Width, Height);
    public static readonly Vector2 Center = new(Width / 2, Height / 2);

    public static bool Contains(Vector2 p) => p.X >= 0 && p.Y >= 0 && p.X <= Width && p.Y <= Height;
}
