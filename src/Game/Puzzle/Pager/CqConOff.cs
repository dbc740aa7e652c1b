/*
 * Clears the current bag's ismove, which GameMoveCon.MoveBtn checks through PagingOn; slides
 * started by MoveGame, such as CQAniMoveMap's, ignore it.
 */
using TwistEndings.Game.Nodes;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Game.Puzzle;

/// <summary>Switches the level's paging off: the arrows do nothing until <see cref="CqConOn"/> runs.</summary>
public sealed class CqConOff : NodeCompleteAction
{
    public override string GetTypeName() => "沙雕系/禁止场景移动操作";

    protected override void OnComplete()
    {
        SetPaging(GameObject, false);
        FinishActing = true;
    }

    internal static void SetPaging(GameObject from, bool on)
    {
        // Without a bag nothing is stored: PagingOn stays true, and the action still finishes.
        var bag = BagCon.Current;
        if (bag == null) Log.Warning($"'{from.Path}': no bag in this level to switch paging {(on ? "on" : "off")}");
        else bag.ismove = on;
    }
}
