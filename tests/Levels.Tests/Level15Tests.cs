/*
 * Plays level 15 in the test host and checks what the player sees, what is saved and what stays in
 * the bag. xUnit builds a new instance for each test case, so a case starts with its own
 * Playthrough and Dispose closes it. Moves go through Playthrough's chained helpers, or, where a
 * test has to look at the frames in between, through a raw Game.Drop or Game.Host.Tap followed by
 * stepping the host by hand. Results are then read from the scene, the bag and the static CQ,
 * SQLHandler and SoundController.
 */
using TwistEndings.Game.Core;
using TwistEndings.Game.Puzzle;
using TwistEndings.Runtime.UI;
using TwistEndings.TestSupport;

namespace TwistEndings.Levels.Tests;

/// <summary>Level 15, Thirsty Elephant: every ending, reached as a player reaches it, the sign's drops, the trunk and every answer.</summary>
public class Level15Tests : IDisposable
{
    private readonly Playthrough _level = GameTestHost.Play(15); // levels 1 to 15 open, as after winning level 14
    private GameTestHost Game => _level.Game;

    public void Dispose() => _level.Dispose();

    /// <summary>
    /// Item ids as the bag stores them and as Game.Drop takes them. The Playthrough helpers know
    /// the same two items by name, "Bucket" and "Peanuts", so an id changed here must still match
    /// the item behind that name.
    /// </summary>
    private const int Water = 24;
    private const int Peanuts = 25;

    /// <summary>
    /// Relies on the tap staying in the yard after a pick-up, since it takes from the same object
    /// again and again. Returns the Playthrough so that further moves can be chained; the bag holds
    /// four, which is the most a caller asks for.
    /// </summary>
    private static Playthrough Fill(Playthrough p, int buckets)
    {
        for (var i = 0; i < buckets; i++) p.PickUp("WaterTap");
        return p;
    }

    /// <summary>
    /// True when the object and its parents are active, so a bubble under a hidden parent counts as
    /// not shown.
    /// </summary>
    private bool Shown(string path) => Game.Host.Get(Game.P(path)).ActiveInHierarchy;

    /// <summary>
    /// Counts entries, not stacks. A bucket in the hand is still in the bag's list, so holding one
    /// does not lower the number.
    /// </summary>
    private int Buckets => Game.Bag.items.Count(i => i == Water);

    /// <summary>
    /// Drop1 to Drop3 in order, as indexes 0 to 2: after two sips the result is true, true, false.
    /// </summary>
    private bool[] Drops() =>
        new[] { 1, 2, 3 }.Select(n => Shown($"Content/Enclosure/Sign/Drop{n}/Full")).ToArray();

    /// <summary>One ending's walkthrough: the moves from the level's start to the result panel.</summary>
    public sealed record Walkthrough(int Ending, string Result, string Title, Action<Playthrough> Moves, string Says)
    {
        public override string ToString() => $"ending {Ending}: {Says}";
    }

    /// <summary>
    /// Ending 36 is reached by dragging, by the trunk and by a mix of both, which shows that the
    /// two ways add to one count of sips. The second row for ending 37 picks up two buckets and
    /// gives one, so the sneeze has to win over a sip already taken. Moves are delegates because
    /// this static data is built without a level to play on.
    /// </summary>
    public static TheoryData<Walkthrough> Endings() => new()
    {
        new(36, "win", "Rainbow Shower", p => Fill(p, 3)
            .Use("Bucket", on: "Elephant").Use("Bucket", on: "Elephant").Use("Bucket", on: "Elephant"),
            "three buckets dragged onto the elephant"),
        new(36, "win", "Rainbow Shower", p => Fill(p, 3)
            .Hold("Bucket").Tap("Trunk").Tap("Trunk").Tap("Trunk"),
            "a bucket held and the trunk tapped three times"),
        new(36, "win", "Rainbow Shower", p => Fill(p, 3)
            .Use("Bucket", on: "Elephant").Hold("Bucket").Tap("Trunk").Use("Bucket", on: "Elephant"),
            "dragged, by the trunk, dragged"),
        new(37, "fail", "Achoo!", p => p.PickUp("Peanuts").Use("Peanuts", on: "Elephant"), "peanuts for the elephant"),
        new(37, "fail", "Achoo!", p => Fill(p, 2).Use("Bucket", on: "Elephant").PickUp("Peanuts").Use("Peanuts", on: "Elephant"),
            "peanuts for the elephant after a sip"),
        new(38, "fail", "Wet Lion", p => Fill(p, 1).Use("Bucket", on: "Lion"), "water for the lion"),
    };

    /// <summary>
    /// A Walkthrough carries a delegate, which xUnit cannot serialize, so the rows are listed when
    /// the test runs and not at discovery.
    /// </summary>
    [Theory]
    [MemberData(nameof(Endings), DisableDiscoveryEnumeration = true)]
    public void Each_ending_shows_its_card_records_its_star_and_only_the_win_moves_the_frontier_and_makes_a_friend(Walkthrough walkthrough)
    {
        walkthrough.Moves(_level);
        _level.ExpectEnding(walkthrough.Ending);
        var won = walkthrough.Result == "win";
        var card = Game.Scene.winOrDieRoot!.Find(won ? "Win" : "Die")!;
        Assert.Equal(walkthrough.Title, card.Find("Title")!.GetComponent<Text>()!.Value);
        Assert.Equal(won, CQ.checkKeyExist("level15Cleared"));
        // The save starts with the frontier at 14. Ending 36 moves it to 15 and sets the mark for
        // level 16 to 1; endings 37 and 38 leave 14 and 0.
        Assert.Equal(won ? 15 : 14, CQ.LoadGameData("nowlockLevel"));
        Assert.Equal(won ? 1 : 0, CQ.LoadGameData("LevelNewCheck16"));
        Assert.Equal(won, SQLHandler.Instance!.GetSystemData("friend.elephant", false)); // she comes to the party
    }

    public static TheoryData<int, string> Outros() => new()
    {
        { 36, "the fountain, the rainbow, the soaked keeper" },
        { 37, "the sniff, the sneeze, the roof flying off" },
        { 38, "the lion shaking, you drenched, the keeper showing you out" },
    };

    [Theory]
    [MemberData(nameof(Outros))]
    public void Each_outro_plays_its_joke_with_the_endings_own_picture_for_two_seconds_before_the_card(int ending, string says)
    {
        // everything up to the last move, then the last move alone, so the outro is watched from its first frame
        switch (ending)
        {
            case 36:
                // Two sips go through Use and the third is a raw drop, because the third starts
                // the outro and the watching has to begin there.
                Fill(_level, 3).Use("Bucket", on: "Elephant").Use("Bucket", on: "Elephant");
                Game.Drop(Water, "Content/Enclosure/Elephant/DropArea");
                break;
            case 37:
                // A raw drop is given a path and nothing else, so the page with the elephant is
                // brought up first.
                _level.PickUp("Peanuts").PageTo(_level.Object("Elephant"));
                Game.Drop(Peanuts, "Content/Enclosure/Elephant/DropArea");
                break;
            // Stands for ending 38. A row added to Outros needs its own case, or it would play the
            // lion's moves and fail at ExpectEnding.
            default:
                Fill(_level, 1).PageTo(_level.Object("Lion"));
                Game.Drop(Water, "Content/LionCage/Lion/DropArea");
                break;
        }
        // The picture's path comes from the ending catalogue, so the test follows the catalogue if
        // the picture is changed there.
        var picture = Game.Host.App.Resources.LoadOrThrow<EndingCatalog>(EndingCatalog.Path).Find(ending)!.Picture!.Path;
        var start = Game.Host.World.Clock.Time;
        var (cardAfter, pictureSeconds) = Game.WatchOutro(start, () => Game.Level!.Find("Content")!.GetComponentsInChildren<Image>().Any(i => i.Sprite?.Path == picture && i.GameObject.ActiveInHierarchy));
        Assert.True(cardAfter >= 2.0, $"{says}: the card came {cardAfter:0.00} s after the move");
        // The picture needs less time than the card: with a card at exactly 2.0 s, up to 0.6 s may
        // pass before the picture appears.
        Assert.True(pictureSeconds >= 1.4, $"{says}: {picture} was on screen {pictureSeconds:0.00} s");
        _level.ExpectEnding(ending);
    }

    [Fact]
    public void The_sneeze_shakes_the_screen()
    {
        _level.PickUp("Peanuts").Use("Peanuts", on: "Elephant");
        // The log keeps the line after the shaking is over, so it can be looked for once the move
        // has finished.
        Assert.Contains(LunexScreenVibrate.StartLog, Game.Host.Logs.Lines);
        _level.ExpectEnding(37);
    }

    [Fact]
    public void The_tap_gives_a_bucket_every_time_until_the_bag_is_full()
    {
        Fill(_level, 4);
        Assert.Equal(4, Buckets);
        Assert.True(Shown("Content/KeepersYard/WaterTap"), "the tap went away with its first bucket");
        Game.Tap("Content/KeepersYard/WaterTap"); // a fifth: the bag says it is full
        Assert.Equal(4, Buckets);
        Assert.False(Game.Bag.Popup!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Each_bucket_fills_one_drop_on_the_sign_and_the_elephant_asks_for_more()
    {
        Fill(_level, 3);
        Assert.Equal(new[] { false, false, false }, Drops());

        _level.Use("Bucket", on: "Elephant");
        Assert.Equal(new[] { true, false, false }, Drops());
        Assert.Equal(2, Buckets); // each sip takes one bucket

        // The bubble may be gone by the time the level settles, so it is looked for after every
        // one of 60 steps, and one sighting is enough.
        var moreSeen = false;
        Game.Drop(Water, "Content/Enclosure/Elephant/DropArea");
        for (var frame = 0; frame < 60; frame++)
        {
            Game.Host.Step();
            moreSeen |= Shown("Content/Enclosure/Elephant/MoreBubble");
        }
        Game.Settle();
        Assert.True(moreSeen, "no \"More!\" after the second sip");
        Assert.Equal(new[] { true, true, false }, Drops());
        Assert.Equal(1, Buckets);
        Assert.False(Game.Scene.winOrDieRoot!.ActiveSelf, "two buckets are not enough");
    }

    [Fact]
    public void The_trunk_drinks_only_while_a_bucket_is_held_and_the_drink_follows_the_tap()
    {
        Fill(_level, 2).PickUp("Peanuts");

        _level.Tap("Trunk"); // nothing held
        Assert.Equal(2, Buckets);
        // The count of TrunkEmpty runs adds up over the test: 1 here, 2 after the peanuts, still 2
        // through both drinks, and 3 at the last tap with no bucket left.
        Assert.True(Game.Runs("TrunkEmpty") == 1, "an empty trunk said nothing");
        Game.Settle();

        _level.Hold("Peanuts").Tap("Trunk"); // peanuts held: the trunk only takes water
        Assert.Equal(2, Game.Runs("TrunkEmpty"));
        Assert.Contains(Peanuts, Game.Bag.items);
        Assert.False(Game.Scene.winOrDieRoot!.ActiveSelf);

        _level.Hold("Bucket").Tap("Trunk");
        Assert.Equal(1, Buckets);
        Assert.Equal(new[] { true, false, false }, Drops()); // the drink came after the trunk's own run
        Assert.Equal(Water, Game.Bag.focusItem); // the other bucket is still held
        // No new Hold is needed: the first drink left the second bucket in the hand. Once that one
        // is drunk too, the hand is empty.
        _level.Tap("Trunk");
        Assert.Equal(0, Buckets);
        Assert.Equal(new[] { true, true, false }, Drops());
        Assert.Equal(BagCon.NoItem, Game.Bag.focusItem);
        _level.Tap("Trunk");
        Assert.Equal(3, Game.Runs("TrunkEmpty"));
        Assert.False(Game.Scene.winOrDieRoot!.ActiveSelf);
    }

    [Fact]
    public void Peanuts_on_the_lion_make_him_yawn_and_stay_in_the_bag()
    {
        _level.PickUp("Peanuts").Use("Peanuts", on: "Lion");
        Assert.Equal(1, Game.Runs("LionYawns"));
        Assert.Contains(Peanuts, Game.Bag.items);
        Assert.False(Game.Scene.winOrDieRoot!.ActiveSelf);
        _level.Use("Peanuts", on: "Elephant"); // and they still make her sneeze
        _level.ExpectEnding(37);
    }

    [Theory]
    [InlineData("Keeper", "Content/KeepersYard/Keeper/Bubble")]
    [InlineData("Elephant", "Content/Enclosure/Elephant/ThirstyBubble")]
    [InlineData("Sign", "Content/Enclosure/Sign/Sparkles")]
    public void A_tap_on_the_keeper_the_elephant_or_the_sign_shows_its_answer(string name, string answer)
    {
        var obj = _level.Object(name);
        _level.PageTo(obj);
        Game.Host.Tap(obj);
        // A few steps instead of a full settle, so that the answer is looked at while it is still
        // up.
        Game.Host.Step(6);
        Assert.True(Shown(answer), name + " did not answer");
    }

    /// <summary>
    /// Two rows give a full path because both the keeper's yard and the lion's cage have an object
    /// called Tree.
    /// </summary>
    [Theory]
    [InlineData("Shed")]
    [InlineData("Buckets")]
    [InlineData("Content/KeepersYard/Tree")]
    [InlineData("Sun")]
    [InlineData("ZooHouse")]
    [InlineData("PalmTree")]
    [InlineData("Elephant")]
    [InlineData("Sign")]
    [InlineData("Cloud")]
    [InlineData("Content/LionCage/Tree")]
    [InlineData("Parrot")]
    [InlineData("Lion")]
    public void Every_prop_answers_a_tap_with_a_sound(string name)
    {
        var obj = _level.Object(name);
        _level.PageTo(obj);
        // Read after paging, so that a sound started by the page turn is not taken for the prop's
        // answer. The counter counts starts, so a sound that has already ended still shows.
        var sounds = SoundController.instance!.EffectsStarted;
        Game.Host.Tap(obj);
        Game.Host.Step(6);
        Assert.True(SoundController.instance.EffectsStarted > sounds, name + " made no sound");
    }

    [Fact]
    public void Leaving_level_15_asks_for_a_rating_once_and_later_leaves_the_card_to_play_on()
    {
        Assert.False(Game.Scene.pinJia!.ActiveSelf);
        Fill(_level, 1).Use("Bucket", on: "Lion");
        _level.ExpectEnding(38); // the level is left when its card comes
        Assert.True(Game.Scene.pinJia.ActiveSelf, "no rating prompt after level 15");

        Game.Host.Tap("UICanvas/UIRoot/PinJia/Card/Later");
        Game.Host.Step(2);
        Assert.False(Game.Scene.pinJia.ActiveSelf);
        // Ending 38 is a fail, so the way home is the button on the Die card.
        Game.Host.Tap("UICanvas/UIRoot/WinOrDie/Die/Home");
        Game.Host.RunUntil(() => Game.Scene.selectPanel!.ActiveSelf, 60, "back on the selection");
        // Two more steps give a second prompt the time to appear before its absence is checked.
        Game.Host.Step(2);
        Assert.False(Game.Scene.pinJia.ActiveSelf, "asked twice for one visit");
    }
}
