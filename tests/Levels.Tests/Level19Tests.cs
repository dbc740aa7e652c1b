/*
 * Plays level 19, where a torch and a battery combine into a shining torch and a dark corner is
 * lit only by tapping it while that torch is held. LightTheTorch brings a test to that point; from
 * there the shelf yields the jars for Grandpa, the sheet shows a coat, and the mouse hole ends the
 * level. Moves on _level use display names and run until things are quiet, so bubbles are checked
 * another way: a raw tap or Game.Drop, a few frames, the check, then Game.Settle to see the line
 * gone. Game.Drop and the bag work with item numbers instead of names.
 */
using System.Numerics;
using TwistEndings.Game.Core;
using TwistEndings.Game.Puzzle;
using TwistEndings.Runtime;
using TwistEndings.Runtime.UI;
using TwistEndings.TestSupport;

namespace TwistEndings.Levels.Tests;

/// <summary>Level 19, The Cellar: every ending, reached as a player reaches it, and the answers of the dark corners, the web and Grandpa.</summary>
public class Level19Tests : IDisposable
{
    private readonly Playthrough _level = GameTestHost.Play(19);
    private GameTestHost Game => _level.Game;

    public void Dispose() => _level.Dispose();

    private const string Cellar = "Content/Cellar/";
    /// <summary>
    /// These three are the covers of darkness, not the corners behind them: Shown(Shelf) is true
    /// while the shelf is still dark and turns false once it is lit.
    /// </summary>
    private const string Shelf = Cellar + "LeftCorner/Dark";
    private const string Hole = Cellar + "MouseHole/Dark";
    private const string Sheet = Cellar + "SheetCorner/Dark";
    /// <summary>
    /// Numbers under which the bag stores the items and Game.Drop takes them; Playthrough knows the
    /// same items by names such as "Shining Torch".
    /// </summary>
    private const int Torch = 27, Battery = 28, ShiningTorch = 29, Jam = 30, Pickles = 31;

    /// <summary>The torch from the stairs, the battery from the toolbox, put together.</summary>
    private static Playthrough LightTheTorch(Playthrough p) => p
        .PickUp("Torch").Tap("Toolbox").PickUp("Battery")
        .Combine("Torch", "Battery")
        .Expect(q => Assert.True(q.Holds("Shining Torch")));

    private bool Shown(string path) => Game.Host.Get(Game.P(path)).ActiveInHierarchy;

    /// <summary>Taps and looks a few frames on, while a line is still up (a settled tap has let it go again).</summary>
    private void TapAndLook(string path)
    {
        Game.Host.Tap(Game.P(path));
        Game.Host.Step(6);
    }

    /// <summary>
    /// Result is compared with "win" alone, so any other text counts as a loss and leads to the Die
    /// card.
    /// </summary>
    public sealed record Walkthrough(int Ending, string Result, string Title, Action<Playthrough> Moves, string Says)
    {
        public override string ToString() => $"ending {Ending}: {Says}";
    }

    /// <summary>
    /// Ending 47 comes twice: the second row lights the sheet corner before the shelf, to show that
    /// the detour spoils nothing and that a single Hold serves both taps.
    /// </summary>
    public static TheoryData<Walkthrough> Endings() => new()
    {
        new(47, "win", "Strawberry Jam", p => LightTheTorch(p).Hold("Shining Torch").Tap(Shelf)
            .PickUp("JamJar").Use("Strawberry Jam", on: "Grandpa"), "the jam for Grandpa"),
        new(48, "fail", "Pickle Toast", p => LightTheTorch(p).Hold("Shining Torch").Tap(Shelf)
            .PickUp("PicklesJar").Use("Pickles", on: "Grandpa"), "the pickles for Grandpa"),
        new(49, "fail", "Mouse Disco", p => LightTheTorch(p).Hold("Shining Torch").Tap(Hole), "the torch on the mouse hole"),
        new(47, "win", "Strawberry Jam", p => LightTheTorch(p).Hold("Shining Torch").Tap(Sheet).Tap(Shelf)
            .PickUp("JamJar").Use("Strawberry Jam", on: "Grandpa"), "the coat first, then the jam"),
    };

    /// <summary>
    /// The rows hold delegates, which xUnit can't serialize, so they are enumerated only when the
    /// test runs.
    /// </summary>
    [Theory]
    [MemberData(nameof(Endings), DisableDiscoveryEnumeration = true)]
    public void Each_ending_shows_its_card_records_its_star_and_only_the_jam_opens_the_next_level(Walkthrough walkthrough)
    {
        walkthrough.Moves(_level);
        _level.ExpectEnding(walkthrough.Ending);
        var won = walkthrough.Result == "win";
        var card = Game.Scene.winOrDieRoot!.Find(won ? "Win" : "Die")!;
        Assert.Equal(walkthrough.Title, card.Find("Title")!.GetComponent<Text>()!.Value);
        Assert.Equal(won, CQ.checkKeyExist("level19Cleared"));
        // A win with the jam moves the mark from 18 to 19 and flags level 20 as new; the two
        // losing endings leave 18 and 0.
        Assert.Equal(won ? 19 : 18, CQ.LoadGameData("nowlockLevel"));
        Assert.Equal(won ? 1 : 0, CQ.LoadGameData("LevelNewCheck20"));
    }

    /// <summary>
    /// The text only names the case and opens the failure messages; what is checked depends on the
    /// number.
    /// </summary>
    public static TheoryData<int, string> Outros() => new()
    {
        { 47, "jam on the toast, a hum, the mice's thank-you note" },
        { 48, "pickles on the toast and a folded face" },
        { 49, "the mirror ball, the party, Grandpa still waiting" },
    };

    [Theory]
    [MemberData(nameof(Outros))]
    public void Each_outro_plays_its_joke_with_the_endings_own_picture_for_two_seconds_before_the_card(int ending, string says)
    {
        LightTheTorch(_level).Hold("Shining Torch");
        // everything up to the last move, then the last move alone, so the outro is watched from its first frame
        switch (ending)
        {
            case 47: _level.Tap(Shelf).PickUp("JamJar"); Game.Drop(Jam, Cellar + "Grandpa/DropArea"); break;
            case 48: _level.Tap(Shelf).PickUp("PicklesJar"); Game.Drop(Pickles, Cellar + "Grandpa/DropArea"); break;
            // The disco needs no item dropped: the shining torch is already held, so a tap on the
            // hole is the whole last move.
            default: Game.Host.Tap(Game.P(Hole)); break;
        }
        var picture = Game.Host.App.Resources.LoadOrThrow<EndingCatalog>(EndingCatalog.Path).Find(ending)!.Picture!.Path;
        // Read once the last move is done, so any time the drag itself takes is not counted
        // towards the two seconds.
        var start = Game.Host.World.Clock.Time;
        // Looks only at images under the cellar, so the same sprite elsewhere in the level would
        // not count as the outro's picture.
        var (cardAfter, pictureSeconds) = Game.WatchOutro(start, () => Game.Level!.Find("Content/Cellar")!.GetComponentsInChildren<Image>().Any(i => i.Sprite?.Path == picture));
        Assert.True(cardAfter >= 2.0, $"{says}: the card came {cardAfter:0.00} s after the move");
        Assert.True(pictureSeconds >= 1.4, $"{says}: {picture} was on screen {pictureSeconds:0.00} s");
        _level.ExpectEnding(ending);
    }

    /// <summary>
    /// The plain torch gets the missing-battery line at the shelf and at the hole alike. With
    /// nothing or just the battery in hand, the shelf and the sheet say it is too dark, while the
    /// hole sends its bouncer.
    /// </summary>
    public static TheoryData<string?, string, string> DarkCorners() => new()
    {
        // what is held, the corner tapped, what answers
        { null, Shelf, "TooDarkBubble" },
        { null, Sheet, "TooDarkBubble" },
        { null, Hole, "MouseHole/BouncerBubble" },
        { "Torch", Shelf, "NoBatteryBubble" },
        { "Torch", Hole, "NoBatteryBubble" },
        { "Battery", Sheet, "TooDarkBubble" },
        { "Battery", Hole, "MouseHole/BouncerBubble" },
    };

    [Theory]
    [MemberData(nameof(DarkCorners))]
    public void A_dark_corner_without_the_shining_torch_held_answers_and_stays_dark(string? held, string corner, string answer)
    {
        // Both items are in the bag in each case, even when nothing is held, so the answer can
        // differ only by what is held and where the tap lands.
        _level.PickUp("Torch").Tap("Toolbox").PickUp("Battery");
        if (held != null) _level.Hold(held);
        var sounds = SoundController.instance!.EffectsStarted;

        TapAndLook(corner);

        Assert.True(Shown(Cellar + answer), $"{corner} did not answer with {answer}");
        Assert.True(SoundController.instance.EffectsStarted > sounds, "no sound");
        // At the hole the line isn't enough: the bouncer himself must stand at the door too.
        if (answer.Contains("Bouncer")) Assert.True(Shown(Cellar + "MouseHole/Bouncer"), "no bouncer at the door");
        Game.Settle();
        Assert.False(Shown(Cellar + answer));
        // Checks the three covers together, so lighting a corner other than the tapped one fails
        // as well.
        Assert.True(Shown(Shelf) && Shown(Hole) && Shown(Sheet), "a corner was lit without the shining torch");
        Assert.False(Game.Scene.winOrDieRoot!.ActiveSelf);
        Assert.Contains(Torch, Game.Bag.items);
    }

    [Fact]
    public void The_torch_is_held_with_a_ring_and_a_second_click_lets_go()
    {
        LightTheTorch(_level).Hold("Shining Torch");
        Assert.Equal(ShiningTorch, Game.Bag.focusItem);
        Assert.True(Game.Bag.focusRing!.ActiveSelf, "no ring round the held torch");

        // Hold is a toggle: on an item already held it clears the focus to NoItem, and the torch
        // stays in the bag without lighting anything.
        _level.Hold("Shining Torch");
        Assert.Equal(BagCon.NoItem, Game.Bag.focusItem);
        TapAndLook(Shelf);
        Assert.True(Shown(Cellar + "TooDarkBubble"), "a torch let go of still lit the corner");
    }

    [Fact]
    public void The_party_sign_is_readable_in_the_dark_and_a_tap_on_it_meets_the_bouncer_not_the_disco()
    {
        var sign = Game.Host.Get(Game.P(Cellar + "MouseHole/PartySign"));
        var cover = Game.Host.Get(Game.P(Hole));
        Assert.True(sign.ActiveInHierarchy && cover.ActiveInHierarchy);
        var drawn = sign.Parent!.Children.ToList();
        Assert.True(drawn.IndexOf(sign) > drawn.IndexOf(cover), "the sign lies under the darkness"); // drawn after it, so on top
        Assert.Equal("PRIVATE PARTY — NO LIGHTS!", sign.Find("Text")!.GetComponent<Text>()!.Value);
        Assert.True(Game.Host.Get(Game.P(Cellar + "MouseHole/PartySign/NoEntry")).ActiveInHierarchy);

        // the party lights flicker through the hole
        var light = Game.Host.Get(Game.P(Cellar + "MouseHole/PartyLights/Light")).GetComponent<Image>()!;
        // Opacity is sorted into tenths, so 0.84 counts as 8 and 0.86 as 9. More than two
        // different tenths must turn up within 40 frames; a light that only switched between on
        // and off would give two and fail.
        var alphas = new HashSet<int>();
        for (var i = 0; i < 40; i++)
        {
            Game.Host.Step();
            alphas.Add((int)MathF.Round(light.Color.A * 10));
        }
        Assert.True(alphas.Count > 2, "the party lights do not flicker");

        _level.PickUp("Torch").Hold("Torch"); // the plain torch, before its battery
        TapAndLook(Cellar + "MouseHole/PartySign");
        Assert.True(Shown(Cellar + "NoBatteryBubble"));
        Game.Settle();
        // The torch is still in hand from the step before, so this Hold lets it go before the
        // battery is fetched and the two are combined.
        _level.Hold("Torch").Tap("Toolbox").PickUp("Battery").Combine("Torch", "Battery");
        _level.Hold("Shining Torch").Hold("Shining Torch"); // held, and let go again
        TapAndLook(Cellar + "MouseHole/PartySign");
        Assert.True(Shown(Cellar + "MouseHole/BouncerBubble"));
        Assert.Equal("Members only. And no flash!", Game.Host.Get(Game.P(Cellar + "MouseHole/BouncerBubble/Text")).GetComponent<Text>()!.Value);
        Game.Settle();
        // Counts starts of the ending's sequence, so a disco that had begun without reaching its
        // card yet would fail too.
        Assert.Equal(0, Game.Runs("Ending49"));
    }

    public static TheoryData<string, string> CornersAwayFromTheParty() => new()
    {
        { Shelf, Sheet },
        { Sheet, Shelf },
    };

    /// <summary>
    /// Both orders are played, since lighting one corner must neither use up the torch nor make the
    /// player let go of it.
    /// </summary>
    [Theory]
    [MemberData(nameof(CornersAwayFromTheParty))]
    public void A_player_who_heeds_the_sign_lights_every_other_corner_and_never_starts_the_disco(string first, string second)
    {
        LightTheTorch(_level).Hold("Shining Torch").Tap(first).Tap(second);

        Assert.False(Shown(Shelf) || Shown(Sheet), "a corner stayed dark under the shining torch");
        // The hole's cover is still up: lighting the other two corners must not spill over to the
        // party.
        Assert.True(Shown(Hole), "the party was lit up");
        Assert.Equal(0, Game.Runs("Ending49"));
        Assert.False(Game.Scene.winOrDieRoot!.ActiveSelf);
        Assert.Equal(ShiningTorch, Game.Bag.focusItem); // still held for the next corner

        // The level can still be won after both corners are lit; the jam can be reached because
        // the shelf is lit in either order.
        _level.PickUp("JamJar").Use("Strawberry Jam", on: "Grandpa").ExpectEnding(47);
    }

    [Fact]
    public void The_ghost_in_the_corner_is_a_coat_and_says_so_again_when_tapped()
    {
        Assert.True(Shown(Cellar + "SheetCorner/GhostHint"));
        LightTheTorch(_level).Hold("Shining Torch");
        Game.Host.Tap(Game.P(Sheet));
        // The coat's line comes up some time after the tap and goes again by itself, so the test
        // runs until it appears instead of guessing a number of frames.
        Game.Host.RunUntil(() => Shown(Cellar + "SheetCorner/CoatBubble"), 120, "the coat's line");
        Assert.Equal("Boo?… oh. It's a coat on a hanger.", Game.Host.Get(Game.P(Cellar + "SheetCorner/CoatBubble/Text")).GetComponent<Text>()!.Value);
        Game.Settle();
        Assert.False(Shown(Cellar + "SheetCorner/GhostHint"));
        Game.ExpectWobbleWithSound(Cellar + "SheetCorner/Coat");
        // The wobble comes at once, but the line is given three more frames to appear.
        Game.Host.Step(3);
        Assert.True(Shown(Cellar + "SheetCorner/CoatBubble"));
    }

    [Fact]
    public void The_web_takes_taps_only_on_its_threads_and_the_jars_are_taken_between_them()
    {
        LightTheTorch(_level).Hold("Shining Torch").Tap(Shelf);
        Assert.Equal(1, CQ.LoadGameData(ProgressKeys.ItemUnlocked + Jam)); // seen on the shelf: in the gallery
        var web = Game.Host.Get(Game.P(Cellar + "LeftCorner/Cobweb"));
        var jam = Game.Host.Get(Game.P(Cellar + "LeftCorner/JamJar"));

        // the hub, where every thread meets, between the two jars
        Game.Host.TapAt(Game.Host.ScreenCenterOf(web));
        Game.Host.Step(6);
        Assert.True(Shown(Cellar + "LeftCorner/SpiderBubble"), "the spider did not answer a tap on its web");
        Assert.Equal("Mind my web!", Game.Host.Get(Game.P(Cellar + "LeftCorner/SpiderBubble/Text")).GetComponent<Text>()!.Value);
        Game.Settle();
        Assert.True(jam.ActiveSelf);
        Assert.DoesNotContain(Jam, Game.Bag.items);

        // the jar's middle is under the web's rect, between its threads
        var webRect = web.Transform.Size / 2;
        // Web and jar share the parent LeftCorner, so their local positions can be subtracted
        // directly. The jar counts as behind the web when the offset is under half the web's size
        // on both axes: for a web of 200 by 160, an offset of (60, -30) passes against (100, 80).
        // Only then does picking up the jar below prove that the gaps let taps through.
        var local = jam.Transform.LocalPosition - web.Transform.LocalPosition;
        Assert.True(MathF.Abs(local.X) < webRect.X && MathF.Abs(local.Y) < webRect.Y, "the jar is not behind the web");
        _level.PickUp("JamJar");
        Assert.Contains(Jam, Game.Bag.items);
        Assert.True(Game.Host.Get(Game.P(Cellar + "LeftCorner/PicklesJar")).ActiveSelf);
    }

    public static TheoryData<int, string> WrongItemsForGrandpa() => new()
    {
        { Torch, "Grandpa/BrokenBubble" },
        { Battery, "Grandpa/NotJamBubble" },
        { ShiningTorch, "Grandpa/NotJamBubble" },
    };

    /// <summary>
    /// The plain torch is the one item here with its own joke, where Grandpa also shows a torch of
    /// his own; the battery and the shining torch share the line for things that aren't jam.
    /// </summary>
    [Theory]
    [MemberData(nameof(WrongItemsForGrandpa))]
    public void Grandpa_answers_what_is_not_jam_and_gives_it_back(int item, string answer)
    {
        _level.PickUp("Torch").Tap("Toolbox").PickUp("Battery");
        // Combining replaces the parts with the shining torch, so it is done only for the case
        // that drops it.
        if (item == ShiningTorch) _level.Combine("Torch", "Battery");
        Game.Drop(item, Cellar + "Grandpa/DropArea");
        Game.Host.Step(8);
        Assert.True(Shown(Cellar + answer), $"item {item}: no {answer}");
        if (item == Torch) Assert.True(Shown(Cellar + "Grandpa/OwnTorch"), "he did not shine it in his own face");
        Game.Settle();
        // Checked after settling, when the refused item has had time to return to the bag.
        Assert.Contains(item, Game.Bag.items);
        Assert.False(Game.Scene.winOrDieRoot!.ActiveSelf);
    }

    /// <summary>
    /// Either torch dragged onto the dark gets the hint to hold it up, and the battery gets the
    /// line about the dark. None of them may light a corner, since only a tap with the torch held
    /// does that.
    /// </summary>
    public static TheoryData<int, string, string> DropsOnTheDark() => new()
    {
        { ShiningTorch, Hole, "HoldUpBubble" }, // dragged, not held: no disco, but how to hold it
        { ShiningTorch, Shelf, "HoldUpBubble" },
        { Torch, Sheet, "HoldUpBubble" },
        { Battery, Shelf, "TooDarkBubble" },
    };

    [Theory]
    [MemberData(nameof(DropsOnTheDark))]
    public void An_item_dragged_onto_a_dark_corner_is_answered_and_given_back(int item, string corner, string answer)
    {
        _level.PickUp("Torch").Tap("Toolbox").PickUp("Battery");
        if (item == ShiningTorch) _level.Combine("Torch", "Battery");
        // The drop goes to a DropArea under the cover itself, so it is the darkness that receives
        // the item.
        Game.Drop(item, corner + "/DropArea");
        Game.Host.Step(8);
        Assert.True(Shown(Cellar + answer), $"item {item} on {corner}: no {answer}");
        Game.Settle();
        Assert.Contains(item, Game.Bag.items);
        Assert.True(Shown(corner), "a dragged torch lit the corner");
        Assert.Equal(0, Game.Runs("Ending49"));
    }

    [Fact]
    public void The_toolbox_opens_once_and_rattles_after()
    {
        Assert.False(Shown(Cellar + "Battery"));
        _level.Tap("Toolbox");
        Assert.True(Shown(Cellar + "Battery"));
        _level.PickUp("Battery");
        var sounds = SoundController.instance!.EffectsStarted;
        _level.Tap("Toolbox");
        Assert.True(SoundController.instance.EffectsStarted > sounds, "the empty toolbox made no sound");
        // Exactly one run after two taps: the first tap opened the box without a rattle, and the
        // second rattled it.
        Assert.Equal(1, Game.Runs("ToolboxRattle"));
        Assert.False(Shown(Cellar + "Battery"));
    }

    [Theory]
    [InlineData("Grandpa", "Grandpa/FetchBubble")]
    [InlineData("Bulb", "BulbBubble")]
    public void Grandpa_and_the_dead_bulb_answer_a_tap_with_a_wobble_a_sound_and_a_line(string prop, string line)
    {
        Game.ExpectWobbleWithSound(Cellar + prop);
        // Looked at straight after the wobble, without settling, because the line would be gone by
        // then.
        Assert.True(Shown(Cellar + line));
    }
}
