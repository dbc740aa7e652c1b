using TwistEndings.Game.Core;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Time;
using TwistEndings.Runtime.Input;
using TwistEndings.Runtime.Logging;
using TwistEndings.Runtime.Physics2D;

namespace TwistEndings.Game.Puzzle;

/// <summary>
/// A drop area of the bag (the combine slot or an item slot), with a trigger shape on its object. An item
/// released over the empty combine slot goes in; a second item released over the filled combine slot is
/// combined with it by the level's first matching recipe (both leave, the product comes in with its popup),
/// or, when no recipe takes that pair, both stay and the combine slot shakes. The item of the combine slot
/// dragged and released over any drop area, its own included, goes back into the bag while there is room;
/// a click on it only holds it.
/// </summary>
public sealed class CQBagHeCheng : Component, ITriggerHandler
{
    /// <summary>A drag ghost is over this area.</summary>
    public bool iscan;

    /// <summary>This area is the combine slot.</summary>
    public bool isHCItem;

    private int _overlaps;

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (!CQUseItem.IsDragGhost(other)) return;
        _overlaps++;
        Log.Info("进入合成范围 " + other.GameObject.Name);
        iscan = true;
    }

    public void OnTriggerExit2D(Collider2D other)
    {
        if (!CQUseItem.IsDragGhost(other)) return;
        Log.Info("退出使用范围");
        _overlaps = Math.Max(0, _overlaps - 1);
        NextFrame.Run(this, () =>
        {
            if (_overlaps == 0) iscan = false;
        });
    }

    protected override void OnDisable()
    {
        _overlaps = 0;
        iscan = false;
    }

    protected override void Update()
    {
        if (!DropRelease.Take(this, ref iscan, out var bag)) return;
        bag.DropAnswered(); // the bag's own areas answer every drop themselves (or it is a put-back)
        if (bag.selecthc) FromCombineSlot(bag);
        else if (isHCItem) IntoCombineSlot(bag);
    }

    /// <summary>The combine slot's item dropped here (an item slot or the combine slot itself): back into the bag if there is room.</summary>
    private void FromCombineSlot(BagCon bag)
    {
        // a click on the combine slot's item holds it where it is: its press and release are over its
        // own slot too, and moving it would take the held item out of the slot the player clicked
        if (isHCItem && bag.selectionClicked) return;
        if (bag.hcItem == BagCon.NoItem) return;
        if (bag.items.Count < bag.maxcount)
        {
            bag.items.Add(bag.hcItem);
            bag.hcItem = BagCon.NoItem;
            Log.Info("here");
            bag.UpdateShow(BagCon.NoItem);
        }
        else
        {
            bag.ReactToFullBag();
        }
        Log.Info("从合成到普通格子");
    }

    /// <summary>An item of the bag dropped on the combine slot: it goes in, or is combined with what is there.</summary>
    private void IntoCombineSlot(BagCon bag)
    {
        var dropped = bag.selectItem;
        if (!bag.items.Contains(dropped)) return;
        if (bag.hcItem == BagCon.NoItem)
        {
            bag.hcItem = dropped;
            bag.items.Remove(dropped);
            bag.UpdateShow(dropped);
        }
        else
        {
            Log.Info("判断可否合成");
            if (bag.TryRecipe(bag.hcItem, dropped, out var product, out var recipe))
            {
                bag.items.Remove(dropped);
                if (bag.focusItem == dropped || bag.focusItem == bag.hcItem) bag.SetFocusItem(BagCon.NoItem);
                var combined = bag.hcItem;
                NextFrame.Run(bag, () =>
                {
                    if (bag.hcItem == combined) bag.hcItem = BagCon.NoItem;
                    bag.selectItem = BagCon.NoItem;
                    bag.UpdateShow(BagCon.NoItem);
                });
                PuzzleSounds.PlayEffect(PuzzleSounds.Combine);
                bag.GetItem(product);
                CQ.SaveGameDic(ProgressKeys.ItemUnlocked + product, 1);
                if (recipe == 2) Log.Info("合成道具图鉴解锁");
            }
            else
            {
                bag.ReactToWrongPair();
            }
        }
        Log.Info("放入合成");
    }
}
