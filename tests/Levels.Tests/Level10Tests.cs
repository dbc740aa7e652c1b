/*
 * Plays level 10 in a hosted game and checks its two endings, what they save and how the level
 * answers the moves in between. A playthrough starts with each test; DragRock, ShakePalm and Feed
 * act on it and hand it back, so they chain, and FeedAllFive strings them into the winning path.
 * The tests then read the scene through At and Shown, the bag through the playthrough and the save
 * through CQ. Order matters: a banana must first be shaken down, uncovered or rolled free, and
 * four things fill the bag. To catch a short-lived bubble or outro, a test taps through the host
 * and advances the clock itself.
 */
using System.Numerics;
using TwistEndings.Game.Core;
using TwistEndings.Game.Puzzle;
using TwistEndings.Runtime;
using TwistEndings.Runtime.UI;
using TwistEndings.TestSupport;

namespace TwistEndings.Levels.Tests;

/// <summary>Level 10, Long Tail: both endings as a player reaches them, the five bananas put away, and the tail they grow.</summary>
public class Level10Tests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case starts the level
    /// afresh and Dispose ends that playthrough.
    /// </summary>
    private readonly Playthrough _level = GameTestHost.Play(10);

    public void Dispose() => _level.Dispose();

    private GameTestHost Game => _level.Game;

    private const string Beach = "Content/Beach/";

    /// <summary>
    /// Paths are given from the beach down, so "Tail/TailBody" stands for the body under
    /// Content/Beach/Tail.
    /// </summary>
    private GameObject At(string path) => Game.Host.Get(Game.P(Beach + path));

    /// <summary>
    /// Asks for the whole chain of parents, so an object whose own flag is on still counts as
    /// hidden while its parent is off.
    /// </summary>
    private bool Shown(string path) => At(path).ActiveInHierarchy;

    /// <summary>One ending's walkthrough: the moves from the level's start to the result panel.</summary>
    public sealed record Walkthrough(int Ending, string Result, string Title, Action<Playthrough> Moves)
    {
        /// <summary>
        /// Names the test case by its ending in the results, in place of the record's generated
        /// text with its delegate.
        /// </summary>
        public override string ToString() => $"ending {Ending}: {Title}";
    }

    /// <summary>Presses on the rock and lets go over its place beside it (<paramref name="aside"/>), or a little way off.</summary>
    private static Playthrough DragRock(Playthrough p, bool aside = true)
    {
        var host = p.Game.Host;
        var from = host.ScreenCenterOf(p.Object("Rock"));
        // The hit ends on the centre of RockMoved, the rolled rock's place; the miss ends 60
        // across and 30 down or up from the start, still a real drag but short of that place.
        var to = aside ? host.ScreenCenterOf(host.Get(p.Game.P(Beach + "RockMoved"))) : from + new Vector2(60, -30);
        host.DragAt(from, to);
        p.Game.Settle();
        return p;
    }

    /// <summary>
    /// Three shakes bring the bananas down; with fewer, Banana1 to Banana3 stay hidden and can't be
    /// picked up.
    /// </summary>
    private static Playthrough ShakePalm(Playthrough p, int times)
    {
        for (var i = 0; i < times; i++) p.Tap("Shake");
        p.Game.Settle();
        return p;
    }

    /// <summary>
    /// All five bananas go by the one item name "Banana" in the bag, whichever object they came
    /// from, so the bag must hold at least as many as are fed.
    /// </summary>
    private static Playthrough Feed(Playthrough p, int bananas)
    {
        for (var i = 0; i < bananas; i++) p.Use("Banana", on: "Monkey");
        return p;
    }

    /// <summary>The walkthrough up to the fifth banana: the palm's three, fed; then the basket's and the rock's.</summary>
    private static Playthrough FeedAllFive(Playthrough p)
    {
        // The first three are fed before the other two are collected, because the bag takes four
        // things and five bananas would not fit at once.
        ShakePalm(p, 3).PickUp("Banana1").PickUp("Banana2").PickUp("Banana3");
        Feed(p, 3);
        p.Tap("Lid").PickUp("BananaInBasket");
        DragRock(p).PickUp("BananaUnderRock");
        return Feed(p, 2);
    }

    public static TheoryData<Walkthrough> Endings() => new()
    {
        new(25, "win", "Tail Slide", p => FeedAllFive(p).Tap("LongTail")),
        new(26, "fail", "Coconut Bonk", p => p.PickUp("Coconut").Use("Coconut", on: "Monkey")),
    };

    /// <summary>
    /// The rows carry delegates, which can't be serialized for test discovery, so they are
    /// enumerated only when the tests run.
    /// </summary>
    [Theory]
    [MemberData(nameof(Endings), DisableDiscoveryEnumeration = true)]
    public void Each_ending_shows_its_card_records_its_star_and_only_the_win_opens_the_next_level(Walkthrough walkthrough)
    {
        walkthrough.Moves(_level);
        _level.ExpectEnding(walkthrough.Ending);
        var won = walkthrough.Result == "win";
        var card = won ? "Win" : "Die";
        Assert.Equal(walkthrough.Title, Game.Host.Get($"UICanvas/UIRoot/WinOrDie/{card}/Title").GetComponent<Text>()!.Value);
        Assert.Equal(won, CQ.checkKeyExist("level10Cleared"));
        // The frontier stands at 9 when the level starts: a fail leaves it there and a win moves
        // it to 10, which goes with the new mark on level 11.
        Assert.Equal(won ? 10 : 9, CQ.LoadGameData("nowlockLevel"));
        Assert.Equal(won ? 1 : 0, CQ.LoadGameData("LevelNewCheck11"));
        Assert.Equal(won, SQLHandler.Instance!.GetSystemData("friend.monkey", false)); // he comes to the party
    }

    public static TheoryData<int, string> Outros() => new()
    {
        { 25, "Friend/StairsBubble" }, // down the tail, and the friend points at the stairs behind the bush
        { 26, "Bonk" }, // the coconut on the party hat
    };

    [Theory]
    [MemberData(nameof(Outros))]
    public void The_outro_plays_its_joke_for_two_seconds_before_the_card(int ending, string joke)
    {
        // The last move goes through the host or Game.Drop, not the playthrough, so that the clock
        // is in the test's hands: 2.3 seconds on, the joke must still be up and the result panel
        // still hidden.
        if (ending == 25)
        {
            FeedAllFive(_level);
            Game.Host.Tap(_level.Object("LongTail"));
        }
        else
        {
            _level.PickUp("Coconut");
            Game.Drop(_level.Item("Coconut"), Beach + "Monkey/DropArea");
        }
        Game.Host.AdvanceSeconds(2.3);
        Assert.True(Shown(joke));
        Assert.False(Game.Scene.winOrDieRoot!.ActiveSelf);
        _level.ExpectEnding(ending);
    }

    /// <summary>Where the tail's tip hangs, in the page's own units.</summary>
    private float TailTip()
    {
        // Position gives the body's centre, so half its height is taken off to reach the lower
        // end. For instance, a tail at 100 with its body at -20 and 40 high has its tip at 100 -
        // 20 - 20 = 60.
        var tail = At("Tail");
        var body = At("Tail/TailBody").Transform;
        return tail.Transform.LocalPosition.Y + body.LocalPosition.Y - body.SizeDelta.Y / 2;
    }

    /// <summary>
    /// Ruler and Tail are both direct children of the beach, so adding the ruler's height to the
    /// notch's gives a value that can be compared with TailTip.
    /// </summary>
    private float Notch(int n) => At("Ruler").Transform.LocalPosition.Y + At($"Ruler/Notch{n}").Transform.LocalPosition.Y;

    [Fact]
    public void Each_banana_grows_the_tail_one_notch_of_the_ruler_and_the_fifth_reaches_the_root()
    {
        Assert.False(Shown("Tail")); // nothing to see before the first banana
        // Four bananas fill the bag; the rock's has to wait until some are eaten.
        ShakePalm(_level, 3).PickUp("Banana1").PickUp("Banana2").PickUp("Banana3").Tap("Lid").PickUp("BananaInBasket");
        for (var n = 1; n <= 4; n++)
        {
            Feed(_level, 1);
            Assert.True(Shown("Tail"));
            // The last argument is the number of decimal places, so notch and tip need to agree to
            // a tenth of a unit.
            Assert.Equal(Notch(n), TailTip(), 1);
            Assert.False(Shown("Tail/LongTail"));
        }

        _level.Tap("ShortTail"); // the short tail only curls
        Assert.Equal(1, Game.Runs("Tail"));
        Assert.False(Game.Scene.winOrDieRoot!.ActiveSelf);

        DragRock(_level).PickUp("BananaUnderRock");
        Feed(_level, 1);
        Assert.Equal(Notch(4), TailTip(), 1); // the fifth does not stretch it: it curls round the root
        Assert.True(Shown("Tail/LongTail"));
        var curl = At("Tail/LongTail/Curl").Transform;
        // The curl hangs three levels below the beach, so its height is the sum of three local
        // positions.
        Assert.Equal(Notch(5), At("Tail").Transform.LocalPosition.Y + At("Tail/LongTail").Transform.LocalPosition.Y + curl.LocalPosition.Y, 1);
        Assert.Equal(5, Game.Runs("Munch"));
    }

    [Fact]
    public void The_palm_drops_its_bananas_on_the_third_shake_and_only_wobbles_after()
    {
        for (var shake = 1; shake <= 2; shake++)
        {
            // Tapped through the host so the bubble can be seen 1.2 seconds in; once the scene
            // settles, the first banana must still be hidden.
            Game.Host.Tap(_level.Object("Shake"));
            Game.Host.AdvanceSeconds(1.2); // the shake and its falling leaf, then the bananas sway
            Assert.True(Shown("Friend/NearlyBubble"));
            Game.Settle();
            Assert.False(Shown("Banana1"));
        }
        _level.Tap("Shake");
        Game.Settle();
        Assert.All(new[] { "Banana1", "Banana2", "Banana3" }, b => Assert.True(Shown(b)));
        Assert.False(Shown("Palm/CrownBananas"));
        Assert.Equal(1, Game.Runs("PalmDrop"));

        // A later tap lands on another object, ShakenPalm, and PalmDrop stays at one run, so the
        // palm can't give its bananas twice.
        _level.Tap("ShakenPalm");
        Game.Settle();
        Assert.Equal(1, Game.Runs("ShakenPalm"));
        Assert.Equal(1, Game.Runs("PalmDrop"));
    }

    [Fact]
    public void A_missed_drag_of_the_rock_thuds_back_and_a_roll_aside_shows_the_banana_under_it()
    {
        var start = At("Rock").Transform.LocalPosition;
        // A miss must leave no trace but the thud: the rock is back at its exact start and the
        // banana stays covered.
        DragRock(_level, aside: false);
        Assert.Equal(1, Game.Runs("RockThud"));
        Assert.Equal(start, At("Rock").Transform.LocalPosition);
        Assert.False(Shown("BananaUnderRock"));

        Game.Host.Tap(_level.Object("Rock")); // a press without a drag is a miss too
        Game.Host.AdvanceSeconds(0.5);
        Assert.True(Shown("Friend/HeavyBubble"));
        Game.Settle();
        // The count runs on through the test: one thud for the short drag and a second for the
        // bare press.
        Assert.Equal(2, Game.Runs("RockThud"));

        DragRock(_level);
        Assert.Equal(1, Game.Runs("RockRolled"));
        Assert.Equal(2, Game.Runs("RockThud")); // the page-wide miss answer stays quiet on a hit
        Assert.False(Shown("Rock"));
        Assert.True(Shown("RockMoved"));
        _level.PickUp("BananaUnderRock");
        Assert.True(_level.Holds("Banana"));
    }

    [Fact]
    public void The_basket_shows_its_banana_once_the_lid_is_open()
    {
        // Hidden at first and collectable only through the lid, which is swapped for LidOpen when
        // tapped.
        Assert.False(Shown("Basket/BananaInBasket"));
        _level.Tap("Lid");
        Assert.False(Shown("Basket/Lid"));
        Assert.True(Shown("Basket/LidOpen"));
        _level.PickUp("BananaInBasket");
        Assert.True(_level.Holds("Banana"));
    }

    [Fact]
    public void With_four_things_in_hand_the_fifth_stays_put_until_one_is_used()
    {
        // Three bananas and the coconut make four, a full bag.
        ShakePalm(_level, 3).PickUp("Banana1").PickUp("Banana2").PickUp("Banana3").PickUp("Coconut");
        Assert.Equal(4, _level.Bag.items.Count);
        _level.Tap("Lid");
        // A bare tap, as the pickup is meant to be refused: the banana stays in the basket and the
        // count stays at 4.
        Game.Host.Tap(_level.Object("BananaInBasket"));
        Game.Settle();
        Assert.True(Shown("Basket/BananaInBasket"));
        Assert.Equal(4, _level.Bag.items.Count);

        // Feeding one leaves three, and the basket's banana makes four again.
        Feed(_level, 1).PickUp("BananaInBasket");
        Assert.False(Shown("Basket/BananaInBasket"));
        Assert.Equal(4, _level.Bag.items.Count);
    }

    [Theory]
    [InlineData("AskMonkey", "ThrowBubble")]
    [InlineData("Wave", "Friend/PointUp")]
    [InlineData("Ruler", "Ruler/Glint")]
    public void Taps_answer_with_a_line_or_a_gesture(string tap, string answer)
    {
        Game.Host.Tap(_level.Object(tap));
        // The answer is looked at after 0.4 seconds, while it is up, and again once all has
        // settled, when it must be gone without having ended the level.
        Game.Host.AdvanceSeconds(0.4);
        Assert.True(Shown(answer));
        Game.Settle();
        Assert.False(Shown(answer));
        Assert.False(Game.Scene.winOrDieRoot!.ActiveSelf);
    }

    [Theory]
    [InlineData("Coconut")]
    [InlineData("Banana")]
    public void The_friend_sends_what_he_is_given_up_to_the_monkey(string item)
    {
        // A banana can be had only after the third shake, while the coconut is there from the
        // start.
        if (item == "Banana") ShakePalm(_level, 3).PickUp("Banana1");
        else _level.PickUp("Coconut");
        Game.Drop(_level.Item(item), Beach + "Friend/DropArea");
        Game.Host.AdvanceSeconds(0.4);
        Assert.True(Shown("Friend/NotMeBubble"));
        Game.Settle();
        // The friend refuses the gift without using it up, so a wrong drop can't cost the player
        // an item the endings need.
        Assert.True(_level.Holds(item));
        Assert.False(Game.Scene.winOrDieRoot!.ActiveSelf);
    }

    [Fact]
    public void Leaving_level_10_after_its_ending_asks_for_a_rating()
    {
        _level.PickUp("Coconut");
        // Checked before the ending as well, so that the panel found open afterwards is known to
        // come from it.
        Assert.False(Game.Scene.pinJia!.ActiveSelf);
        _level.Use("Coconut", on: "Monkey").ExpectEnding(26);
        Assert.True(Game.Scene.pinJia.ActiveSelf); // the level has gone with its ending
        Game.Host.Tap("UICanvas/UIRoot/PinJia/Card/Later");
        Assert.False(Game.Scene.pinJia.ActiveSelf);
    }
}
