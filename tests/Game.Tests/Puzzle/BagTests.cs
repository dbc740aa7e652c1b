/*
 * Plays the bag level through simulated taps and drags, covering pick-up, the popup, holding an
 * item and dropping it on targets. A pick-up puts the item in the list, shows it in the first free
 * item slot and opens the popup, which has to be closed before the level takes the next tap. A
 * drag selects the item, and a target then uses it up, answers it or refuses it. Checks on shakes
 * and sounds step a few frames, while checks on lasting results wait until the level settles.
 */
using System.Numerics;
using TwistEndings.Game.Core;
using TwistEndings.Game.Puzzle;
using TwistEndings.Runtime;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Tests.Puzzle;

/// <summary>Picking items up into the bag's slots, the full bag, super items and the item popup.</summary>
public class PickUpTests : IDisposable
{
    private readonly PuzzleWorld _w = new("BagLevel");

    public void Dispose() => _w.Dispose();

    [Fact]
    public void A_level_opens_with_an_empty_bag_in_slot_order_and_the_popup_closed()
    {
        Assert.Equal(BagCon.SlotOrder, _w.Bag.Slots.Select(s => s.GameObject.Name));
        // Slot 0 is the combine slot, so picked-up items begin at slot 1. The tests below rely on
        // this shift when they name a slot.
        Assert.True(_w.Bag.Slots[0].isHeChengItem);
        Assert.All(_w.Bag.Slots.Skip(1), s => Assert.False(s.isHeChengItem));
        Assert.All(_w.Bag.Slots, s => Assert.False(s.GameObject.ActiveSelf));
        Assert.Empty(_w.Bag.items);
        Assert.Equal(BagCon.NoItem, _w.Bag.hcItem);
        Assert.False(_w.Popup.GameObject.ActiveSelf);
        Assert.Equal(4, _w.Bag.maxcount);
        Assert.Same(_w.Bag, BagCon.instance);
    }

    /// <summary>
    /// The ids in the last row are out of numerical order on purpose: the slots follow the order of
    /// the taps, not the ids.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Bread" }, new[] { 1 })]
    [InlineData(new[] { "Bread", "Honey" }, new[] { 1, 2 })]
    [InlineData(new[] { "Candle", "Bread", "Key", "Honey" }, new[] { 5, 1, 4, 2 })]
    public void Pick_ups_fill_the_item_slots_in_the_order_they_came_with_their_pictures_and_gallery_keys(string[] taps, int[] expected)
    {
        foreach (var t in taps)
        {
            _w.Tap("Content/" + t);
            _w.Settle();
            var item = _w.Bag.items[^1];
            Assert.True(_w.Popup.GameObject.ActiveSelf);
            Assert.Equal(item, _w.Popup.ShownItem);
            Assert.Same(CQ.instance!.items[item], _w.Popup.Picture!.Sprite);
            Assert.True(_w.Playing(PuzzleSounds.Pickup));
            // An open popup takes the next tap for itself, so leaving it open would lose the next
            // pick-up in the loop.
            _w.ClosePopup();
        }

        Assert.Equal(expected, _w.Bag.items);
        Assert.Equal(expected, _w.SlotItems());
        for (var k = 0; k < expected.Length; k++)
        {
            // The list counts from 0 and the item slots from 1. In the last row k = 2 is the key,
            // id 4, and its picture belongs in slot 3.
            Assert.Same(CQ.instance!.items[expected[k]], _w.Bag.Slots[k + 1].Picture!.Sprite);
            Assert.Equal(1, CQ.LoadGameData("itemislock" + expected[k]));
        }
        Assert.False(_w.Bag.Slots[0].GameObject.ActiveSelf);
    }

    [Fact]
    public void The_fifth_pick_up_tap_is_ignored_and_the_item_stays_where_it_is_while_the_bag_says_it_is_full()
    {
        foreach (var t in new[] { "Bread", "Honey", "Key", "Candle" }) _w.PickUp("Content/" + t);

        _w.Tap("Content/Coin");
        _w.Settle();

        Assert.Equal(new[] { 1, 2, 4, 5 }, _w.Bag.items);
        Assert.False(_w.Popup.GameObject.ActiveSelf);
        // The start log is counted to tell a tap that was held back from a node that ran and then
        // failed to add its item.
        Assert.Equal(0, _w.Host.Logs.Lines.Count(l => l == "Coin" + TwistEndings.Game.Nodes.NodeController.StartedLog)); // its node never ran
        Assert.True(_w.Shown("BagCon/Bag/FullNotice")); // but the tap is answered: a tap that does nothing is a bug
        Assert.True(_w.Playing(PuzzleSounds.Wrong));
        Assert.False(_w.Get("Content/Coin").GetComponent<CQGetItem>()!.isGet);
        Assert.False(CQ.checkKeyExist("itemislock6"));
        Assert.True(_w.Shown("BagCon/Bag/FullNotice")); // the bag says why the tap took nothing
        Assert.True(_w.Playing(PuzzleSounds.Wrong));
    }

    [Fact]
    public void A_pick_up_run_into_a_full_bag_keeps_the_item_out_says_so_and_can_be_taken_later()
    {
        foreach (var t in new[] { "Bread", "Honey", "Key", "Candle" }) _w.PickUp("Content/" + t);
        var coin = _w.Get("Content/Coin");

        // Running the node directly goes round the check on taps, so the pick-up action itself has
        // to notice that the bag is full.
        coin.GetComponent<TwistEndings.Game.Nodes.NodeController>()!.CheckCompletion(); // a script runs it anyway
        _w.Settle();

        Assert.Equal(new[] { 1, 2, 4, 5 }, _w.Bag.items);
        Assert.False(_w.Popup.GameObject.ActiveSelf);
        Assert.True(_w.Shown("BagCon/Bag/FullNotice"));
        Assert.True(_w.Playing(PuzzleSounds.Wrong));
        // The coin must stay untaken, tappable and without an unlock key, or the second attempt
        // below could not succeed.
        Assert.False(coin.GetComponent<CQGetItem>()!.isGet);
        Assert.True(coin.GetComponent<Image>()!.RaycastTarget);
        Assert.False(CQ.checkKeyExist("itemislock6"));

        _w.Host.AdvanceSeconds(_w.Bag.noticeSeconds + 0.1);
        Assert.False(_w.Shown("BagCon/Bag/FullNotice"));
        // Slot 3 holds the third item of 1, 2, 4, 5, the key. Using it leaves 1, 2, 5, and the
        // coin, id 6, then goes to the end.
        _w.DragSlotTo(3, "Door"); // the key opens the door and leaves the bag
        _w.Settle();
        _w.PickUp("Content/Coin");
        Assert.Equal(new[] { 1, 2, 5, 6 }, _w.Bag.items);
    }

    [Fact]
    public void A_script_giving_an_item_into_a_full_bag_unlocks_nothing()
    {
        foreach (var t in new[] { "Bread", "Honey", "Key", "Candle" }) _w.PickUp("Content/" + t);
        var items = _w.World.RootContainer.Resolve<TwistEndings.Game.Nodes.InventoryManager>();

        // This way in has no scene object or tap behind it, so the full bag has to be respected by
        // the inventory call as well.
        items.GetItem(new TwistEndings.Game.Nodes.ItemInfo { itemIndex = 6 }, null);

        Assert.Equal(new[] { 1, 2, 4, 5 }, _w.Bag.items);
        Assert.False(CQ.checkKeyExist("itemislock6"));
        Assert.True(_w.Shown("BagCon/Bag/FullNotice"));
    }

    [Fact]
    public void A_taken_item_runs_again_with_only_its_sound_and_stops_taking_taps()
    {
        _w.PickUp("Content/Bread");
        var bread = _w.Get("Content/Bread");
        Assert.True(bread.GetComponent<CQGetItem>()!.isGet);
        Assert.False(bread.GetComponent<Image>()!.RaycastTarget);
        // Without this wait the sound check at the end could be met by the first pick-up, even if
        // the second run were silent.
        _w.Host.AdvanceSeconds(3); // the first pick-up sound is over

        bread.GetComponent<TwistEndings.Game.Nodes.NodeController>()!.CheckCompletion();
        _w.Settle();

        Assert.Equal(new[] { 1 }, _w.Bag.items);
        Assert.False(_w.Popup.GameObject.ActiveSelf);
        Assert.True(_w.Playing(PuzzleSounds.Pickup));
    }

    [Fact]
    public void A_super_item_can_be_taken_again_and_again()
    {
        for (var i = 0; i < 3; i++) _w.PickUp("Content/Tap");

        // Copies of one id each take a place of their own, so three taps fill three of the four
        // places.
        Assert.Equal(new[] { 7, 7, 7 }, _w.Bag.items);
        Assert.False(_w.Get("Content/Tap").GetComponent<CQGetItem>()!.isGet);
    }

    [Fact]
    public void An_item_without_a_picture_shows_the_stand_in_picture()
    {
        _w.PickUp("Content/Nine");

        Assert.Equal(new[] { 9 }, _w.Bag.items);
        Assert.NotNull(_w.Bag.missingItemPicture);
        Assert.Same(_w.Bag.missingItemPicture, _w.Bag.Slots[1].Picture!.Sprite);
    }
}

/// <summary>The item-obtained popup: opens with the item, closes on a tap anywhere, shows items one at a time.</summary>
public class ItemPopupTests : IDisposable
{
    private readonly PuzzleWorld _w = new("BagLevel");

    public void Dispose() => _w.Dispose();

    [Theory]
    [InlineData(0.5f, 0.5f)]  // on the card
    [InlineData(0.05f, 0.95f)] // on the dimmed screen, far from the card
    [InlineData(0.9f, 0.1f)]  // over the bag
    public void A_tap_anywhere_closes_the_popup(float x, float y)
    {
        _w.Tap("Content/Bread");
        _w.Settle();
        Assert.True(_w.Popup.GameObject.ActiveSelf);

        // The row's values are fractions of the screen size, so the taps keep their relative
        // places at any resolution.
        _w.Host.TapAt(new Vector2(GameScreen.Size.X * x, GameScreen.Size.Y * y));
        _w.Host.Step();

        Assert.False(_w.Popup.GameObject.ActiveSelf);
        Assert.Equal(BagCon.NoItem, _w.Popup.ShownItem);
    }

    [Fact]
    public void Esc_closes_the_popup_with_whatever_waited_behind_it()
    {
        _w.Bag.GetItem(1);
        _w.Bag.GetItem(2);
        _w.Host.Step();

        _w.Host.PressKey(TwistEndings.Runtime.Input.Key.Escape);

        Assert.False(_w.Popup.GameObject.ActiveSelf);
        // Esc drops the items still waiting to be shown, but not from the bag: both stay in the
        // list. The next item then appears at once, which shows that nothing old is left in front
        // of it.
        Assert.Equal(0, _w.Popup.Waiting);
        Assert.Equal(new[] { 1, 2 }, _w.Bag.items);
        _w.Bag.GetItem(4);
        Assert.Equal(4, _w.Popup.ShownItem);
    }

    [Fact]
    public void While_the_popup_is_open_the_level_takes_no_taps()
    {
        _w.Tap("Content/Bread");
        _w.Settle();

        _w.Tap("Content/Honey"); // lands on the popup, which closes
        _w.Settle();

        Assert.Equal(new[] { 1 }, _w.Bag.items);
        Assert.False(_w.Popup.GameObject.ActiveSelf);
    }

    [Fact]
    public void Items_that_come_while_the_popup_is_open_are_shown_one_after_another()
    {
        _w.Bag.GetItem(1);
        _w.Bag.GetItem(2);
        _w.Host.Step();
        Assert.Equal(1, _w.Popup.ShownItem);
        // Waiting leaves out the item on show, so two items give one shown and one waiting.
        Assert.Equal(1, _w.Popup.Waiting);

        _w.ClosePopup();
        Assert.True(_w.Popup.GameObject.ActiveSelf);
        Assert.Equal(2, _w.Popup.ShownItem);
        Assert.Same(CQ.instance!.items[2], _w.Popup.Picture!.Sprite);

        _w.ClosePopup();
        Assert.False(_w.Popup.GameObject.ActiveSelf);
    }
}

/// <summary>Dragging an item out of its slot, holding an item with a click, and dropping on targets.</summary>
public class DragAndUseTests : IDisposable
{
    private readonly PuzzleWorld _w = new("BagLevel");

    public void Dispose() => _w.Dispose();

    [Fact]
    public void The_ghost_follows_the_pointer_and_the_selection_lives_one_frame_past_the_release()
    {
        _w.PickUp("Content/Key");
        var slot = _w.Bag.Slots[1];
        var from = _w.Host.ScreenCenterOf(slot.GameObject);
        var to = new Vector2(400, 700);

        _w.Host.Press(from);
        // The press alone selects the item and swaps the slot's picture for the ghost, before the
        // pointer has moved.
        Assert.Equal(4, _w.Bag.selectItem);
        Assert.True(slot.isgs);
        Assert.False(slot.Picture!.Enabled);
        Assert.True(slot.z!.ActiveSelf);
        _w.Host.MovePointer(from + new Vector2(0, 30));
        _w.Host.MovePointer(to);
        var canvas = slot.GameObject.GetComponentInParent<Canvas>()!;
        // The ghost sits at the pointer's place on the canvas plus the slot's offset v, so the
        // screen point has to be converted before the two are compared.
        Assert.Equal(canvas.ScreenToCanvas(to) + new Vector2(slot.v.X, slot.v.Y), slot.z.Transform.Position);

        _w.Host.Release(to);
        Assert.False(slot.isgs);
        // The selection outlasts the release by one frame, so a target that handles the drop in
        // that time can still read which item was dragged. Clearing it on release would leave the
        // target with no item.
        Assert.Equal(4, _w.Bag.selectItem);
        _w.Host.Step();
        Assert.Equal(BagCon.NoItem, _w.Bag.selectItem);
        Assert.False(slot.z.ActiveSelf);
        Assert.Equal(Vector3.Zero, slot.z.Transform.LocalPosition);
        Assert.True(slot.Picture.Enabled);
        Assert.Equal(new[] { 4 }, _w.Bag.items); // dropped on nothing: it stays
    }

    [Fact]
    public void A_drag_cut_short_by_the_bag_being_hidden_drops_nothing()
    {
        _w.PickUp("Content/Key");
        var slot = _w.Bag.Slots[1];
        _w.Host.Press(_w.ScreenOf("BagCon/Bag/Slots/i1"));
        _w.Host.MovePointer(_w.ScreenOf("Door"));
        _w.Host.MovePointer(_w.ScreenOf("Door"));

        var canvas = _w.Host.Get("SceneCanvas"); // a language switch shows the canvases afresh
        // Hiding the canvas in mid-drag must end the drag for good. The release that follows is
        // still over the door, so a selection left behind would open it.
        canvas.SetActive(false);
        canvas.SetActive(true);
        _w.Host.Release();
        _w.Settle();

        Assert.False(slot.isgs);
        Assert.False(slot.z!.ActiveSelf);
        Assert.Equal(BagCon.NoItem, _w.Bag.selectItem);
        Assert.Equal(new[] { 4 }, _w.Bag.items);
        Assert.False(_w.Shown("Door/Open"));
    }

    [Fact]
    public void A_click_holds_an_item_with_a_ring_a_second_click_or_a_drag_lets_go()
    {
        _w.PickUp("Content/Key");
        _w.PickUp("Content/Candle");
        var ring = _w.Get("BagCon/Bag/Areas/Ring");

        // Item slots count from 1, so slot 2 holds the second pick-up, the candle, id 5.
        _w.Host.Tap(_w.Slot(2));
        Assert.Equal(5, _w.Bag.focusItem);
        Assert.True(ring.ActiveSelf);
        Assert.Equal(_w.Bag.Slots[2].Transform.Position, ring.Transform.Position);
        Assert.Equal(new Vector2(_w.Bag.heldScale), _w.Bag.Slots[2].Transform.Scale);
        Assert.Equal(Vector2.One, _w.Bag.Slots[1].Transform.Scale);

        // Clicking another slot moves the hold and the ring there directly; only a click on the
        // held slot itself lets go.
        _w.Host.Tap(_w.Slot(1));
        Assert.Equal(4, _w.Bag.focusItem);
        Assert.Equal(_w.Bag.Slots[1].Transform.Position, ring.Transform.Position);

        _w.Host.Tap(_w.Slot(1));
        Assert.Equal(BagCon.NoItem, _w.Bag.focusItem);
        Assert.False(ring.ActiveSelf);
        Assert.Equal(Vector2.One, _w.Bag.Slots[1].Transform.Scale);

        _w.Host.Tap(_w.Slot(2));
        Assert.Equal(5, _w.Bag.focusItem);
        _w.Host.Press(_w.Host.ScreenCenterOf(_w.Get("BagCon/Bag/Slots/i1")));
        // The press could still turn out to be a click, so the hold on 5 survives it. The hold
        // ends once the pointer moves and the press becomes a drag.
        Assert.Equal(5, _w.Bag.focusItem);
        _w.Host.MovePointer(new Vector2(320, 700));
        Assert.Equal(BagCon.NoItem, _w.Bag.focusItem);
        _w.Host.Release();
        Assert.Equal(BagCon.NoItem, _w.Bag.focusItem);
        Assert.False(ring.ActiveSelf);
    }

    [Theory]
    // pick-up, target, the target's marker that shows, the item stays in the bag, the target shakes
    [InlineData("Key", "Door", "Door/Open", false, false)]         // the right item, used up
    [InlineData("Candle", "Door", null, true, true)]               // a wrong item: it stays, the door shakes
    [InlineData("Bread", "Content/Bear", "Content/Bear/GrumbleBubble", true, false)] // answered by the bear's grumble
    [InlineData("Key", "Content/Bear", null, true, true)]          // the bear does not answer keys: it shakes
    public void An_item_released_over_a_target_is_used_answered_or_refused(string pickUp, string target, string? marker, bool stays, bool shakes)
    {
        _w.PickUp("Content/" + pickUp);
        var item = _w.Bag.items[0];
        var targetObj = _w.Get(target);
        var rest = targetObj.Transform.LocalPosition;

        _w.DragSlotTo(1, target);
        // Three frames are enough to catch the target in mid-shake; settling first would let it
        // come back to rest and hide the difference.
        _w.Host.Step(3);

        Assert.Equal(stays ? new[] { item } : Array.Empty<int>(), _w.Bag.items);
        if (marker != null) Assert.True(_w.Shown(marker));
        // The door may be open only in the row that expects it, so a refused item that opens it
        // anyway fails here.
        Assert.False(_w.Shown("Door/Open") && marker != "Door/Open");
        Assert.False(_w.Shown("Content/Bear/Happy"));
        Assert.Equal(shakes, targetObj.Transform.LocalPosition != rest);
        Assert.Equal(shakes, _w.Playing(PuzzleSounds.Wrong));
        _w.Settle();
        _w.Host.AdvanceSeconds(1);
        // The shake must bring the target back to its exact starting place, or repeated refusals
        // would make it drift.
        Assert.Equal(rest, targetObj.Transform.LocalPosition);
    }

    public enum DropSpot { PictureThatTakesNothing, EmptyFloor, BagBar }

    [Theory]
    // where the item is let go, what shakes (a level path, "slot" for the item's own slot, null for nothing), the nope plays
    [InlineData(DropSpot.PictureThatTakesNothing, "Content/Coin", true)]
    [InlineData(DropSpot.EmptyFloor, "slot", true)]
    [InlineData(DropSpot.BagBar, null, false)] // put back into the bag: no complaint
    public void A_drop_that_nothing_takes_is_answered_by_a_shake_and_the_nope(DropSpot spot, string? shakes, bool nope)
    {
        _w.PickUp("Content/Key");
        var slot = _w.Get("BagCon/Bag/Slots/i1");
        // Everything that might shake is watched, not just the expected object, so a shake in the
        // wrong place fails too.
        var watched = new[] { "Content/Coin", "Sign", "Door" }.Select(_w.Get).Append(slot).ToArray();
        var rest = watched.Select(o => o.Transform.LocalPosition).ToArray();
        var to = spot switch
        {
            DropSpot.PictureThatTakesNothing => _w.ScreenOf("Content/Coin"),
            DropSpot.EmptyFloor => (_w.ScreenOf("Sign") + _w.ScreenOf("Door")) / 2,
            _ => _w.ScreenOf("BagCon/Bag/Areas/Area3"),
        };

        // round the left edge, clear of the targets in the middle of the room
        var from = _w.ScreenOf("BagCon/Bag/Slots/i1");
        _w.Host.Press(from);
        foreach (var via in new[] { new Vector2(20, from.Y + 10), new Vector2(20, from.Y + 150), new Vector2(20, to.Y), to })
            _w.Host.MovePointer(via, 3);
        _w.Host.Release(to);
        _w.Host.Step(3);

        Assert.Equal(new[] { 4 }, _w.Bag.items);
        Assert.Equal(nope, _w.Playing(PuzzleSounds.Wrong));
        var expected = shakes == "slot" ? slot : shakes == null ? null : _w.Get(shakes);
        // Moved and expected must agree for each object. For the bag bar nothing is expected, so
        // the comparison is false four times and all four must be at rest.
        for (var i = 0; i < watched.Length; i++)
            Assert.True(ReferenceEquals(watched[i], expected) == (watched[i].Transform.LocalPosition != rest[i]), watched[i].Path);
        _w.Host.AdvanceSeconds(1);
        Assert.Equal(rest, watched.Select(o => o.Transform.LocalPosition).ToArray());
    }

    /// <summary>
    /// With one step the pointer jumps straight from slot to door, so the drop can't depend on
    /// moves in between.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(10)]
    public void A_drop_lands_however_quickly_the_item_is_carried_there(int steps)
    {
        _w.PickUp("Content/Key");

        _w.Host.DragAt(_w.ScreenOf("BagCon/Bag/Slots/i1"), _w.ScreenOf("Door"), steps);
        _w.Settle();

        Assert.True(_w.Shown("Door/Open"));
        Assert.Empty(_w.Bag.items);
    }

    [Fact]
    public void A_flick_across_a_target_that_ends_over_another_drops_only_where_it_was_let_go()
    {
        _w.PickUp("Content/Key");

        _w.Host.Press(_w.ScreenOf("BagCon/Bag/Slots/i1"));
        _w.Host.MovePointer(_w.ScreenOf("Door")); // the door takes the key, but the key only passes over it
        // The pointer passes the door without a release. The door would take this key, so it would
        // open if merely touching it counted as a drop.
        _w.Host.MovePointer(_w.ScreenOf("Content/Elephant"));
        _w.Host.Release(_w.ScreenOf("Content/Elephant"));
        _w.Settle();

        Assert.False(_w.Shown("Door/Open"));
        Assert.Equal(new[] { 4 }, _w.Bag.items); // the elephant takes no key: it stays in the bag
    }

    [Fact]
    public void An_item_resting_in_the_combine_slot_is_not_dropped_anywhere_by_other_drags()
    {
        _w.PickUp("Content/Bread");
        _w.PickUp("Content/Key");
        _w.DragSlotToSlot(1, 0);
        _w.Settle();

        // Bread has gone to the combine slot, so the key has moved up from slot 2 to slot 1. Only
        // the dragged key may reach the door; the bread must stay in the combine slot.
        _w.DragSlotTo(1, "Door");
        _w.Settle();

        Assert.True(_w.Shown("Door/Open"));
        Assert.Equal(1, _w.Bag.hcItem);
        Assert.Empty(_w.Bag.items);
        Assert.False(_w.Shown("BagCon/Bag/WrongPair"));
    }

    [Fact]
    public void A_target_that_needs_three_uses_answers_the_first_two_with_its_small_node_and_the_third_with_its_last()
    {
        for (var i = 0; i < 3; i++) _w.PickUp("Content/Tap");
        var elephant = _w.Get("Content/Elephant").GetComponent<CQUseItem>()!;

        for (var use = 1; use <= 3; use++)
        {
            // The drag starts from slot 1 each time because the remaining items move up after a
            // use.
            _w.DragSlotTo(1, "Content/Elephant");
            _w.Settle();
            Assert.Equal(3 - use, _w.Bag.items.Count);
            Assert.Equal(3 - use, elephant.daishiyongcishu);
            // After uses 1, 2 and 3 the items left and the uses left are both 2, 1, 0, while Sip
            // has run 1, 2 and 2 times. The last use runs Drunk in its place.
            Assert.Equal(Math.Min(use, 2), _w.Runs("Sip"));
            Assert.Equal(use == 3, _w.Shown("Content/Elephant/Happy"));
        }
        Assert.Equal(1, _w.Runs("Drunk"));
    }

    [Theory]
    // the page shown, the sign takes the key
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    public void A_page_bound_target_takes_items_only_while_its_page_is_shown(int page, bool takes)
    {
        _w.PickUp("Content/Key");
        _w.Pager.MoveGame(page, 0);
        _w.Host.Step();

        var sign = _w.Get("Sign");
        var rest = sign.Transform.LocalPosition;
        _w.DragSlotTo(1, "Sign");
        _w.Host.Step(3);

        Assert.Equal(takes, _w.Shown("Sign/Done"));
        // The sign never uses up the key, so the list is the same in each row and only the marker
        // and the sound tell them apart.
        Assert.Equal(new[] { 4 }, _w.Bag.items); // the sign only reads it
        // on another page the sign is not there to refuse it: the drop did nothing, and the bag says so
        Assert.Equal(!takes, _w.Playing(PuzzleSounds.Wrong));
        Assert.Equal(rest, sign.Transform.LocalPosition);
    }

    [Fact]
    public void A_page_bound_target_reached_by_the_arrows_takes_the_item()
    {
        _w.PickUp("Content/Key");
        _w.DragSlotTo(1, "Sign");
        _w.Settle();
        // The level does not open on page 0, so the first drop does nothing. The same drop works
        // once the left arrow has brought page 0 into view.
        Assert.False(_w.Shown("Sign/Done"));

        _w.Tap("MoveCon/Left");
        _w.Settle();
        Assert.Equal(0, _w.Pager.nowMoveIndex);
        _w.DragSlotTo(1, "Sign");
        _w.Settle();

        Assert.True(_w.Shown("Sign/Done"));
    }

    [Fact]
    public void A_drop_while_a_node_runs_is_refused_and_the_item_stays_until_the_level_is_free()
    {
        _w.PickUp("Content/Key");
        _w.Tap("Content/Talker"); // its speech bubble holds the queue for 3 s
        _w.Host.Step(2);
        // Confirms that the talker really holds the queue; otherwise the refusal below would prove
        // nothing.
        Assert.True(_w.Queue.IsBusy);

        _w.DragSlotTo(1, "Door");
        _w.Host.Step(2);
        Assert.Equal(new[] { 4 }, _w.Bag.items);
        Assert.False(_w.Shown("Door/Open"));
        // A refused drop must not cost a use: the door still waits for its one item, and the
        // second drop can open it.
        Assert.Equal(1, _w.Get("Door").GetComponent<CQUseItem>()!.daishiyongcishu);

        _w.Settle();
        _w.DragSlotTo(1, "Door");
        _w.Settle();
        Assert.Empty(_w.Bag.items);
        Assert.True(_w.Shown("Door/Open"));
    }

    [Fact]
    public void The_tap_lock_blocks_taps_but_a_drop_still_uses_the_item()
    {
        _w.PickUp("Content/Key");
        // The lock stays on during the whole drag, so the opened door shows that a drop does not
        // depend on it.
        _w.Bag.isCon = true;

        _w.DragSlotTo(1, "Door");
        _w.Settle();

        Assert.Empty(_w.Bag.items);
        Assert.True(_w.Shown("Door/Open"));
    }

    [Fact]
    public void The_targets_own_node_run_counts_as_a_use_without_taking_an_item()
    {
        _w.PickUp("Content/Key");
        // The door gets a node of its own here, and one frame passes before it is run. The run
        // lowers the uses left from 1 to 0, but with no item selected there is nothing to take
        // from the bag.
        var door = _w.Get("Door").AddComponent<TwistEndings.Game.Nodes.NodeController>();
        _w.Host.Step();

        door.CheckCompletion();
        _w.Settle();

        Assert.Equal(new[] { 4 }, _w.Bag.items); // nothing dragged: nothing taken
        Assert.Equal(0, _w.Get("Door").GetComponent<CQUseItem>()!.daishiyongcishu);
    }
}
