using TwistEndings.Runtime;

namespace TwistEndings.Game.Puzzle;

/// <summary>
/// The level's scene pager: the page shown (0 left, 1 middle, 2 right). This part holds the page that
/// the node graph and the bag read; the arrows, the camera move and the page nodes extend it.
/// </summary>
public sealed partial class GameMoveCon : Component
{
    /// <summary>The page shown: 0 = left, 1 = middle, 2 = right.</summary>
    public int nowMoveIndex = 1;
}
