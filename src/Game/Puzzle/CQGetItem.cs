using TwistEndings.Game.Core;
using TwistEndings.Game.Nodes;
using TwistEndings.Runtime.Logging;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Puzzle;

/// <summary>
/// Picks an item up into the level's bag: hands the item to the bag, writes the item's gallery key and,
/// unless it is a super item that can be taken again and again, takes it only once and stops the
/// object's picture from taking taps. Every pick-up plays the pick-up sound. When the bag is full the
/// item stays where it is (the bag answers with its full-bag notice), so it can be taken later.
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
            var bag = BagCon.Current;
            if (bag == null)
            {
                Log.Warning($"CQGetItem on '{GameObject.Path}': no bag in this level for item {itemIndex}");
            }
            else if (!bag.GetItem(itemIndex))
            {
                FinishActing = true;
                return;
            }
            else
            {
                CQ.SaveGameDic(ProgressKeys.ItemUnlocked + itemIndex, 1);
                if (!thisIsSuperItem)
                {
                    isGet = true;
                    var image = GetComponent<Image>();
                    if (image != null) image.RaycastTarget = false;
                }
            }
        }
        PuzzleSounds.PlayEffect(PuzzleSounds.Pickup);
        FinishActing = true;
    }
}
