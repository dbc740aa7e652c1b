using TwistEndings.Runtime;
using TwistEndings.Runtime.Input;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Game.Puzzle;

/// <summary>What every drop area does when the mouse is let go: is a held or dragged item being dropped on it now?</summary>
internal static class DropRelease
{
    /// <summary>
    /// True, with the level's bag, when a carried item was released over the area this frame. Clears the
    /// area's over-it flag on release either way.
    /// </summary>
    public static bool Take(Component area, ref bool iscan, out BagCon bag)
    {
        bag = null!;
        if (!iscan) return false;
        var input = area.World.Service<InputState>();
        if (input == null || !input.PrimaryReleasedThisFrame) return false;
        iscan = false;
        var current = BagCon.Current;
        if (current == null) return false;
        Log.Info("selectItem = " + current.selectItem);
        if (current.selectItem == BagCon.NoItem) return false;
        bag = current;
        return true;
    }
}
