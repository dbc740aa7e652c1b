using TwistEndings.Game.Core;
using TwistEndings.Game.Nodes;

namespace TwistEndings.Game.Puzzle;

/// <summary>
/// For level scripts: unlocks the item gallery entry of item <see cref="itemIndex"/> (as picking the item
/// up does), so that an item seen but never carried still shows in the gallery, with its new badge.
/// </summary>
public sealed class CQONItemTuJian : NodeCompleteAction
{
    public int itemIndex;

    public override string GetTypeName() => "沙雕系/解锁道具图鉴";

    protected override void OnComplete()
    {
        CQ.SaveGameDic(ProgressKeys.ItemUnlocked + itemIndex, 1);
        FinishActing = true;
    }
}
