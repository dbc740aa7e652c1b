using TwistEndings.Game.Core;
using TwistEndings.Game.Puzzle;
using TwistEndings.Runtime;
using TwistEndings.Runtime.SceneData;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Game.Nodes;

/// <summary>
/// The item interface on top of the level's bag of item numbers: every <see cref="ItemInfo"/> carries its
/// number; giving an item puts that number in the bag (with the popup) and writes its gallery key, taking
/// it removes the number, and the held item is the one the player clicked in the bag. Records it has
/// seen are remembered so that the held number is answered with the level's own record.
/// </summary>
public sealed class InventoryManager : IInventoryManager
{
    private readonly Dictionary<int, ItemInfoBase> _known = new();

    /// <summary>Raised when a script asks to show the held item's close-up.</summary>
    public event Action<ItemInfoBase>? FocusItemFeatureRequested;

    /// <summary>Where the last item given by a script came from (the popup flies from there).</summary>
    public RectTransform? LastGivenFrom { get; private set; }

    /// <summary>Makes a record known (the level's item records), so the held item is answered with it.</summary>
    public void Register(ItemInfoBase item)
    {
        if (item is ItemInfo info && info.itemIndex != BagCon.NoItem) _known[info.itemIndex] = item;
    }

    public ItemInfoBase? GetFocusItem()
    {
        var bag = BagCon.Current;
        if (bag == null || bag.focusItem == BagCon.NoItem) return null;
        if (!_known.TryGetValue(bag.focusItem, out var item))
        {
            item = new ItemInfo { itemIndex = bag.focusItem };
            _known[bag.focusItem] = item;
        }
        return item;
    }

    /// <summary>Lets go of the held item and redraws the slots.</summary>
    public void ResetItemSlots()
    {
        var bag = BagCon.Current;
        if (bag == null) return;
        bag.SetFocusItem(BagCon.NoItem);
        bag.UpdateShow(BagCon.NoItem);
    }

    public void ShowFocusItemFeature()
    {
        var item = GetFocusItem();
        if (item != null) FocusItemFeatureRequested?.Invoke(item);
    }

    public void GetItem(ItemInfoBase item, RectTransform? tr)
    {
        var number = NumberOf(item, "give");
        Register(item);
        LastGivenFrom = tr;
        var bag = BagCon.Current ?? throw new InvalidOperationException($"No bag in this level to give item {number} to");
        if (bag.GetItem(number)) CQ.SaveGameDic(ProgressKeys.ItemUnlocked + number, 1); // a full bag keeps it out and says so
        else Log.Warning($"Item {number} was not given: the bag is full");
    }

    public void DeleteItem(ItemInfoBase item)
    {
        var number = NumberOf(item, "take");
        var bag = BagCon.Current;
        if (bag == null)
        {
            Log.Warning($"No bag in this level to take item {number} from");
            return;
        }
        if (bag.focusItem == number) bag.SetFocusItem(BagCon.NoItem);
        bag.UseItem(number);
    }

    private static int NumberOf(ItemInfoBase? item, string what)
    {
        if (item is ItemInfo info && info.itemIndex != BagCon.NoItem) return info.itemIndex;
        throw new NodeDataException($"Cannot {what} an item without an item number ({item?.GetType().Name ?? "nothing"})");
    }
}
