/*
 * Tests the bag's own state, mostly by reading its fields rather than its pictures. The
 * constructor sets up the sound controller and loads the bag fixture, but the bag becomes current
 * and empties its list only on its first frame, so a test calls Start before it fills or reads the
 * bag. Items then arrive by taps on the room's objects, by GetItem or by writing to the list
 * directly. The unlock keys and the sounds show whether a pick-up really took place.
 */
using TwistEndings.Game.Core;
using TwistEndings.Game.Puzzle;
using TwistEndings.Game.Tests.Nodes;
using TwistEndings.Runtime;

namespace TwistEndings.Game.Tests.Puzzle;

/// <summary>The level-wide puzzle state of the bag and the pager, and picking items up into the bag.</summary>
public class BagStateTests : IDisposable
{
    private readonly NodeWorld _w = new();
    private readonly SoundController _sounds;
    /// <summary>
    /// Not readonly, because the new-attempt test destroys the level and loads another one into
    /// this field.
    /// </summary>
    private GameObject _root;

    public BagStateTests()
    {
        _sounds = new GameObject(_w.World, "Sound").AddComponent<SoundController>();
        // The pickup clip sits at index 1 with nothing at index 0, so the position in this array
        // matters as much as the clip.
        _sounds.acs = new[] { null, _w.Host.App.Resources.Load<AudioClip>("Sounds/pickup") };
        _root = _w.Load("Fixtures/Bag");
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Looked up afresh on each use, so after a reload it gives the new level's bag and not the
    /// destroyed one.
    /// </summary>
    private BagCon Bag => _root.Find("Bag")!.GetComponent<BagCon>()!;

    private void Tap(string name)
    {
        _w.Host.Tap("SceneCanvas/Level/Room/" + name);
        _w.Settle();
    }

    [Fact]
    public void The_bag_is_absent_until_its_first_frame_then_starts_empty_with_four_slots_and_finds_its_pager()
    {
        Assert.Null(BagCon.Current);
        _w.Start();

        var bag = Bag;
        Assert.Same(bag, BagCon.Current);
        Assert.Empty(bag.items);        // whatever the scene data held
        Assert.Equal(4, bag.maxcount);
        Assert.False(bag.ismove);       // level data
        Assert.Same(_root.Find("MoveCon")!.GetComponent<GameMoveCon>(), bag.gmc);
        Assert.Equal(0, bag.gmc!.nowMoveIndex);
        // A GameMoveCon made in code starts at 1, which shows that the 0 above comes from the
        // scene data and not from the field's default.
        Assert.Equal(1, new GameMoveCon().nowMoveIndex);
    }

    [Fact]
    public void A_new_attempt_gets_a_new_bag_with_the_start_values()
    {
        _w.Start();
        Tap("Apple");
        Assert.Equal(new[] { 1 }, Bag.items);
        Bag.ismove = false;

        GameObject.Destroy(_root);
        // A frame has to pass before the old bag stops being the current one; the new level is
        // loaded only after that.
        _w.Step();
        Assert.Null(BagCon.Current);
        _root = _w.Load("Fixtures/Bag");
        _w.Step();

        Assert.Empty(Bag.items);
        Assert.Same(Bag, BagCon.Current);
    }

    [Fact]
    public void Picking_up_five_things_keeps_four_the_fifth_tap_is_ignored_by_its_node()
    {
        _w.Start();
        foreach (var name in new[] { "Apple", "Pear", "Plum", "Fig", "Lime" }) Tap(name);

        Assert.Equal(new[] { 1, 2, 3, 4 }, Bag.items);
        // The unlock key is written only for a thing that was kept: the fourth has one, the
        // refused fifth has none.
        Assert.False(CQ.checkKeyExist("itemislock5"));
        Assert.Equal(1, CQ.LoadGameData("itemislock4"));
        Assert.True(Bag.IsFull);
    }

    [Fact]
    public void A_thing_is_picked_up_once_and_a_super_item_again_and_again_each_with_the_pickup_sound()
    {
        _w.Start();
        Tap("Apple");
        Tap("Apple");
        Assert.Equal(new[] { 1 }, Bag.items);
        Assert.False(_root.Find("Apple")!.GetComponent<TwistEndings.Runtime.UI.Image>()!.RaycastTarget);

        Tap("WaterTap");
        Tap("WaterTap");
        Assert.Equal(new[] { 1, 9, 9 }, Bag.items);
        Assert.True(_root.Find("WaterTap")!.GetComponent<TwistEndings.Runtime.UI.Image>()!.RaycastTarget);
        // Four taps give three sounds, one for the apple and two for the water, as the second tap
        // on the apple is ignored.
        Assert.Equal(3, _sounds.EffectSounds.Count(p => p.Clip?.Path == "Sounds/pickup"));
    }

    [Fact]
    public void A_full_bag_keeps_the_item_out_and_shows_no_popup_for_it()
    {
        _w.Start();
        var shown = new List<int>();
        Bag.ItemShown += shown.Add;
        // ToArray makes the five calls happen here and in order; without it the query would not
        // have run when the bag is checked below.
        var kept = new[] { 1, 2, 3, 4, 5 }.Select(Bag.GetItem).ToArray();

        Assert.Equal(new[] { 1, 2, 3, 4 }, Bag.items);
        Assert.Equal(new[] { 1, 2, 3, 4 }, shown);
        Assert.Equal(new[] { true, true, true, true, false }, kept);
    }

    /// <summary>
    /// In the first row no id is given, so the dragged 2 goes. In the fourth, 7 lies in both places
    /// and was dragged from the combine slot, so that slot empties and the bag keeps its own 7.
    /// </summary>
    [Theory]
    // bag, combine slot, dragged item, from the combine slot, used id -> bag after, combine slot after
    [InlineData("1 2", BagCon.NoItem, 2, false, BagCon.NoItem, "1", BagCon.NoItem)]   // the dragged item
    [InlineData("1 2", BagCon.NoItem, BagCon.NoItem, false, 1, "2", BagCon.NoItem)]   // by number
    [InlineData("1", 7, 7, true, BagCon.NoItem, "1", BagCon.NoItem)]                  // out of the combine slot
    [InlineData("7", 7, 7, true, BagCon.NoItem, "7", BagCon.NoItem)]                  // the combine slot's copy goes first
    [InlineData("1", BagCon.NoItem, BagCon.NoItem, false, 3, "1", BagCon.NoItem)]    // neither: only the selection clears
    public void Using_an_item_takes_it_from_the_bag_or_the_combine_slot(string bag, int combine, int dragged, bool fromCombine, int used, string bagAfter, int combineAfter)
    {
        // The first frame empties the bag, so the items must be put in after Start.
        _w.Start();
        Bag.items.AddRange(bag.Split(' ').Select(int.Parse));
        Bag.hcItem = combine;
        Bag.selectItem = dragged;
        Bag.selecthc = fromCombine;

        Bag.UseItem(used);

        Assert.Equal(bagAfter.Split(' ').Select(int.Parse), Bag.items);
        Assert.Equal(combineAfter, Bag.hcItem);
        Assert.Equal(BagCon.NoItem, Bag.selectItem);
    }

    [Fact]
    public void Only_an_item_in_the_bag_can_be_held_and_taking_it_out_lets_go()
    {
        _w.Start();
        Bag.items.AddRange(new[] { 3, 4 });
        Bag.SetFocusItem(8);
        Assert.Equal(BagCon.NoItem, Bag.focusItem);
        Bag.SetFocusItem(4);
        Assert.Equal(4, Bag.focusItem);
        // Using the held item removes it from the bag, and the hold must go with it, since only an
        // item in the bag can be held.
        Bag.UseItem(4);
        Assert.Equal(BagCon.NoItem, Bag.focusItem);
    }
}
