using TwistEndings.Game.Core;
using TwistEndings.Game.Nodes;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Puzzle;

/// <summary>
/// Picks an item up into the level's bag: writes the item's gallery key, hands the item to the bag and,
/// unless it is a super item that can be taken again and again, takes it only once and stops the
/// object's picture from taking taps. Every run plays the pick-up sound.
/// </summary>
public sealed class CQGetItem : NodeCompleteAction
{
    public int itemIndex;
    public bool isGet;
    public bool thisIsSuperItem;

    public override string GetTypeName() => "沙雕系/得到物品";

    protected override void OnComplete()
    {
        if (!isGet)
        {
            CQ.SaveGameDic("itemislock" + itemIndex, 1);
            BagCon.Current?.GetItem(itemIndex);
            if (!thisIsSuperItem)
            {
                isGet = true;
                var image = GetComponent<Image>();
                if (image != null) image.RaycastTarget = false;
            }
        }
        NodeSounds.PlayEffect(1);
        FinishActing = true;
    }
}
