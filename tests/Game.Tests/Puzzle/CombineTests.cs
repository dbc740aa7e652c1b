/*
 * Drives a fixture level's bag with simulated pointer drags and script calls, then checks what the
 * bag holds, what its slots show, and what was logged, saved or played. Most tests pick items up,
 * drag one from an item slot to slot 0, the combine slot, and act on that slot from there. Item
 * slots are numbered from 1 in bag order, so taking an item out moves the later ones down and slot
 * 1 soon means another item. Where play goes on after a new item, its popup is closed before the
 * next drag.
 */
using TwistEndings.Game.Core;
using TwistEndings.Game.Puzzle;

namespace TwistEndings.Game.Tests.Puzzle;

/// <summary>
/// The combine slot and the level's recipes (bread + honey = sandwich, candle + coin = 8, nine + key =
/// coin): what goes in, what comes out, what stays, and the answer to a pair that makes nothing.
/// </summary>
public class CombineTests : IDisposable
{
    private readonly PuzzleWorld _w = new("BagLevel");

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Item number to the object under Content that gives it. The products 3 and 8 have no entry,
    /// so PickUp throws for them, while 6 can be both picked up and made.
    /// </summary>
    private static readonly Dictionary<int, string> Source = new()
    {
        [1] = "Bread", [2] = "Honey", [4] = "Key", [5] = "Candle", [6] = "Coin", [9] = "Nine",
    };

    /// <summary>
    /// The order given becomes the bag order: PickUp(1, 2) puts bread in slot 1 and honey in slot
    /// 2, and the slot numbers used in the tests rely on that.
    /// </summary>
    private void PickUp(params int[] items)
    {
        foreach (var i in items) _w.PickUp("Content/" + Source[i]);
    }

    [Fact]
    public void An_item_dropped_on_the_empty_combine_slot_moves_there_out_of_the_item_slots()
    {
        PickUp(1, 2);

        _w.DragSlotToSlot(1, 0);
        _w.Settle();

        Assert.Equal(1, _w.Bag.hcItem);
        Assert.Equal(new[] { 2 }, _w.Bag.items);
        Assert.Equal(new[] { 2 }, _w.SlotItems());
        Assert.True(_w.Bag.Slots[0].GameObject.ActiveSelf);
        Assert.Equal(1, _w.Bag.Slots[0].itemid);
        // The sprite table is indexed by item number, and the slot must show that same sprite
        // object, not merely a similar one.
        Assert.Same(CQ.instance!.items[1], _w.Bag.Slots[0].Picture!.Sprite);
    }

    [Theory]
    // picked up (in order), the one put in the combine slot, the one dropped on it, the product (999: none)
    [InlineData(new[] { 1, 2 }, 1, 2, 3)]
    [InlineData(new[] { 1, 2 }, 2, 1, 3)]     // either order
    [InlineData(new[] { 5, 6, 1 }, 6, 5, 8)]  // the second recipe
    [InlineData(new[] { 9, 4 }, 4, 9, 6)]     // the third recipe
    [InlineData(new[] { 1, 4 }, 1, 4, 999)]   // no recipe for bread and key
    [InlineData(new[] { 1, 5 }, 5, 1, 999)]
    public void The_first_recipe_that_takes_the_pair_makes_its_product(int[] pickUps, int first, int second, int product)
    {
        PickUp(pickUps);
        // Positions count from 0 and item slots from 1. In the row {5, 6, 1} with 6 first, the
        // position is 1, so slot 2 is dragged. An item missing from the row's pick-ups would give
        // -1 + 1 = 0, the combine slot itself.
        _w.DragSlotToSlot(Array.IndexOf(_w.Bag.items.ToArray(), first) + 1, 0);
        _w.Settle();
        // Taken once the first item has left the bag, so it holds only what remains: {5, 1} in the
        // second recipe's row.
        var before = _w.Bag.items.ToArray();

        // The slot is looked up again because the bag has closed up since the first drag; in that
        // row 5 sits at position 0, so slot 1.
        _w.DragSlotToSlot(Array.IndexOf(_w.Bag.items.ToArray(), second) + 1, 0);

        if (product == BagCon.NoItem)
        {
            // Two frames only, so the notice is looked at well before its noticeSeconds have run
            // out.
            _w.Host.Step(2);
            Assert.Equal(first, _w.Bag.hcItem);
            Assert.Equal(before, _w.Bag.items);
            Assert.True(_w.Shown("BagCon/Bag/WrongPair"));
            Assert.True(_w.Playing(PuzzleSounds.Wrong));
            Assert.False(_w.Popup.GameObject.ActiveSelf);
            // The extra 0.1 second puts the check just past the end of the notice.
            _w.Host.AdvanceSeconds(_w.Bag.noticeSeconds + 0.1);
            Assert.False(_w.Shown("BagCon/Bag/WrongPair"));
            return;
        }
        // The popup, the sound and the saved key are checked before the extra step below; the bag
        // and slots are checked after it.
        Assert.True(_w.Popup.GameObject.ActiveSelf);
        Assert.Equal(product, _w.Popup.ShownItem);
        Assert.True(_w.Playing(PuzzleSounds.Combine));
        Assert.Equal(1, CQ.LoadGameData("itemislock" + product));
        _w.Host.Step();
        Assert.Equal(BagCon.NoItem, _w.Bag.hcItem);
        Assert.False(_w.Bag.Slots[0].GameObject.ActiveSelf);
        // The first item is already missing from the earlier list, so only the second is removed,
        // and the product goes to the end: {5, 1} without 5 and with 8 gives {1, 8}.
        var expected = before.Where(i => i != second).Append(product).ToArray();
        Assert.Equal(expected, _w.Bag.items);
        Assert.Equal(expected, _w.SlotItems());
    }

    [Fact]
    public void The_second_recipe_notes_its_gallery_unlock()
    {
        PickUp(5, 6);
        _w.DragSlotToSlot(1, 0);
        _w.Settle();
        // The same slot number as before but another item: with the candle gone, the coin has
        // moved down to slot 1.
        _w.DragSlotToSlot(1, 0);
        _w.Settle();

        Assert.True(_w.Host.Logs.Contains("合成道具图鉴解锁"));
    }

    [Fact]
    public void A_product_with_one_of_its_own_ingredients_makes_nothing_and_loses_nothing()
    {
        PickUp(1, 2);
        _w.DragSlotToSlot(1, 0);
        _w.Settle();
        _w.DragSlotToSlot(1, 0); // the sandwich
        _w.Settle();
        _w.ClosePopup();
        _w.DragSlotToSlot(1, 0); // the sandwich into the combine slot
        _w.Settle();
        PickUp(4);

        _w.Bag.GetItem(1); // another bread, given by a script
        _w.ClosePopup();
        // The bag is now {4, 1}, so slot 2 is the new bread, dropped on the sandwich. No recipe
        // takes 3 with 1, so both must stay where they are.
        _w.DragSlotToSlot(2, 0);
        _w.Settle();

        Assert.Equal(3, _w.Bag.hcItem);
        Assert.Equal(new[] { 4, 1 }, _w.Bag.items);
    }

    [Fact]
    public void The_combine_slots_item_dragged_onto_an_item_slot_goes_back_into_the_bag()
    {
        PickUp(1, 2);
        _w.DragSlotToSlot(1, 0);
        _w.Settle();

        // Slot 3 is empty, as honey is the only item left. The bread is added at the end of the
        // bag, giving {2, 1}, and returns neither to slot 3 nor to its old first place.
        _w.DragSlotToSlot(0, 3);
        _w.Settle();

        Assert.Equal(BagCon.NoItem, _w.Bag.hcItem);
        Assert.Equal(new[] { 2, 1 }, _w.Bag.items);
        Assert.False(_w.Bag.Slots[0].GameObject.ActiveSelf);
        Assert.True(_w.Host.Logs.Contains("从合成到普通格子"));
    }

    [Fact]
    public void The_combine_slots_item_stays_when_the_bag_is_full()
    {
        PickUp(1, 2, 4, 5);
        _w.DragSlotToSlot(1, 0);
        _w.Settle();
        // Moving bread out left {2, 4, 5}, so the coin still fits and makes four. The combine
        // slot's item is not part of that count, and there is no room to take it back.
        PickUp(6);

        _w.DragSlotToSlot(0, 2);
        _w.Host.Step(2);
        Assert.Equal(1, _w.Bag.hcItem);
        Assert.Equal(new[] { 2, 4, 5, 6 }, _w.Bag.items);
        Assert.True(_w.Shown("BagCon/Bag/FullNotice"));
    }

    [Fact]
    public void The_combine_slots_item_dragged_out_and_let_go_over_its_own_slot_goes_back_but_a_click_holds_it()
    {
        PickUp(1, 2);
        _w.DragSlotToSlot(1, 0);
        _w.Settle();

        _w.Host.Tap(_w.Slot(0)); // a click: held where it is
        _w.Settle();
        Assert.Equal(1, _w.Bag.hcItem);
        // A click sets focusItem but leaves hcItem alone, so the item is held and still in the
        // combine slot.
        Assert.Equal(1, _w.Bag.focusItem);
        _w.Host.Tap(_w.Slot(0)); // and let go again
        _w.Settle();

        // The press lands on the slot's own object and the release on the wider area round it.
        // Going 300 away and back makes this a drag, although it ends where it began.
        var slot = _w.Host.ScreenCenterOf(_w.Get("BagCon/Bag/Slots/" + BagCon.SlotOrder[0]));
        var area = _w.Host.ScreenCenterOf(_w.Get("BagCon/Bag/Areas/CombineArea"));
        _w.Host.Press(slot);
        _w.Host.MovePointer(slot + new System.Numerics.Vector2(0, -300), 5); // out over the scene
        _w.Host.MovePointer(area, 5); // and back
        _w.Host.Release(area);
        _w.Settle();

        Assert.Equal(BagCon.NoItem, _w.Bag.hcItem);
        Assert.Equal(new[] { 2, 1 }, _w.Bag.items);
        Assert.True(_w.Host.Logs.Contains("从合成到普通格子"));
    }

    [Fact]
    public void The_combine_slots_item_can_be_used_on_a_target_from_there()
    {
        PickUp(4);
        _w.DragSlotToSlot(1, 0);
        _w.Settle();

        // Dragging from slot 0 uses the item directly, without a trip through the bag, so the door
        // must empty hcItem and leave items untouched.
        _w.DragSlotTo(0, "Door");
        _w.Settle();

        Assert.True(_w.Shown("Door/Open"));
        Assert.Equal(BagCon.NoItem, _w.Bag.hcItem);
        Assert.False(_w.Bag.Slots[0].GameObject.ActiveSelf);
        Assert.Empty(_w.Bag.items);
    }

    [Fact]
    public void The_held_combine_slot_item_taken_by_a_script_is_let_go()
    {
        PickUp(4);
        _w.DragSlotToSlot(1, 0);
        _w.Settle();
        _w.Host.Tap(_w.Slot(0)); // a click holds it where it is
        Assert.Equal(4, _w.Bag.hcItem);
        Assert.Equal(4, _w.Bag.focusItem);
        Assert.True(_w.Shown("BagCon/Bag/Areas/Ring"));

        // No frame is stepped between this call and the checks, so the slot, the focus and the
        // ring must all be cleared inside UseItem.
        _w.Bag.UseItem(4); // a tap on a target that takes it by itself

        Assert.Equal(BagCon.NoItem, _w.Bag.hcItem);
        Assert.Equal(BagCon.NoItem, _w.Bag.focusItem);
        Assert.False(_w.Shown("BagCon/Bag/Areas/Ring"));
    }

    [Fact]
    public void A_made_item_can_be_given_to_the_one_who_wants_it()
    {
        PickUp(1, 2);
        _w.DragSlotToSlot(1, 0);
        _w.Settle();
        _w.DragSlotToSlot(1, 0);
        _w.Settle();
        _w.ClosePopup();

        // The sandwich is the only item left, hence slot 1.
        _w.DragSlotTo(1, "Content/Bear");
        _w.Settle();

        Assert.True(_w.Shown("Content/Bear/Happy"));
        Assert.Empty(_w.Bag.items);
    }

    [Theory]
    // a recipe as written, and whether it combines anything
    [InlineData(new[] { 1, 2, 3 }, true)]
    [InlineData(new[] { 1, 2 }, false)]
    [InlineData(new[] { 1, 2, 3, 4 }, false)]
    [InlineData(new int[0], false)]
    public void Only_a_recipe_of_two_ingredients_and_a_product_counts(int[] recipe, bool combines)
    {
        // The other two recipes are emptied so that only this one can match; its length decides
        // the result.
        _w.Bag.hecheng1 = recipe;
        _w.Bag.hecheng2 = Array.Empty<int>();
        _w.Bag.hecheng3 = Array.Empty<int>();

        // The pair is passed as 2, 1 while the recipe says 1, 2, so the matching row also covers
        // the reversed order. The last result is the recipe's number counted from 1, with 0 for no
        // match.
        Assert.Equal(combines, _w.Bag.TryRecipe(2, 1, out var product, out var which));
        Assert.Equal(combines ? 3 : BagCon.NoItem, product);
        Assert.Equal(combines ? 1 : 0, which);
    }
}
