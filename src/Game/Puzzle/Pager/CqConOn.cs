/*
 * Sets the bag's ismove through CqConOff.SetPaging, so MoveBtn works again, for arrows and
 * ChangeGameMoveIndex alike.
 */
using TwistEndings.Game.Nodes;

namespace TwistEndings.Game.Puzzle;

/// <summary>Switches the level's paging back on.</summary>
public sealed class CqConOn : NodeCompleteAction
{
    public override string GetTypeName() => "沙雕系/开启场景移动操作";

    protected override void OnComplete()
    {
        CqConOff.SetPaging(GameObject, true);
        FinishActing = true;
    }
}
