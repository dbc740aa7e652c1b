/*
 * Plays level 21 in a hosted copy of the game and checks its endings, the Emperor's temper, the
 * props and the random performers. The constructor seeds a save and then starts the level, and the
 * tests share that playthrough through _level and Game. Moves made through _level are played out
 * before the next one, while taps and drops made through Game.Host and Game leave the test to
 * advance the clock, so it can look at a bubble or an outro halfway. The level opens on the gate,
 * with the kitchen one page back and the outside one page on. In the bag, 32 is the feather, 33
 * the dumplings and 34 the dragon mask.
 */
using TwistEndings.Game.Core;
using TwistEndings.Game.Nodes;
using TwistEndings.Game.Puzzle;
using TwistEndings.Runtime.Storage;
using TwistEndings.Runtime.UI;
using TwistEndings.TestSupport;

namespace TwistEndings.Levels.Tests;

/// <summary>Level 21, The Immovable Emperor: every ending as a player reaches it, his temper, and the answers.</summary>
public class Level21Tests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so a case gets its own folder and
    /// playthrough and sees nothing of another's save.
    /// </summary>
    private readonly string _dataDir = GameTestHost.FreshDataFolder();
    private readonly Playthrough _level;
    private GameTestHost Game => _level.Game;

    public Level21Tests()
    {
        // a player who reaches level 21 has won the twenty before it
        new SaveFile(_dataDir).Save(CQ.SaveKey, new Dictionary<string, int> { ["nowlockLevel"] = 20 });
        // The save has to be on disk before the game starts on the same folder. The endings test
        // counts on it: the frontier stays at 20 after a loss and becomes 21 after a win.
        _level = GameTestHost.Play(21, new GameTestOptions { DataDir = _dataDir });
    }

    public void Dispose()
    {
        // The game closes before its folder is deleted, so the delete does not run under a game
        // that is still using it.
        _level.Dispose();
        Directory.Delete(_dataDir, recursive: true);
    }

    /// <summary>
    /// The Emperor is a child of the stool, so whatever moves the stool carries him across the
    /// screen while his own anchored position stays at zero. Two tests rest on this.
    /// </summary>
    private const string Emperor = "Content/Gate/ThroneSpot/DanceSpot/Stool/Emperor";
    private const string AngerMark = Emperor + "/AngerMark";

    /// <summary>
    /// Reads the object's own switch and ignores its parents, so it can be true for something whose
    /// parent is hidden.
    /// </summary>
    private bool Shown(string path) => Game.Host.Get(Game.P(path)).ActiveSelf;

    /// <summary>The lines of the bubbles on screen now.</summary>
    private List<string> Said() => Game.Level!.GetComponentsInChildren<SpeechBubble>()
        .Where(b => b.GameObject.ActiveInHierarchy)
        .Select(b => b.GameObject.Find("Text")!.GetComponent<Text>()!.Value).ToList();

    /// <summary>
    /// The two seconds let the bounce and the bubble finish, so the next move starts from a quiet
    /// screen.
    /// </summary>
    private static Playthrough Push(Playthrough p) => p.Tap("Emperor").Wait(2);

    /// <summary>
    /// Takes a fresh portion from the basket and gives it to him. He has to be cross for it to be
    /// eaten, because a calm Emperor leaves it in the bag.
    /// </summary>
    private static Playthrough Dumplings(Playthrough p) => p.PickUp("Basket").Use("Dumplings", on: "Emperor").Wait(2);

    /// <summary>One ending's walkthrough: the moves from the level's start to the result panel.</summary>
    public sealed record Walkthrough(int Ending, string Result, string Title, string Says, Action<Playthrough> Moves)
    {
        /// <summary>
        /// This text names the row in the test results, which tells the two rows for ending 53
        /// apart.
        /// </summary>
        public override string ToString() => $"ending {Ending}: {Says}";
    }

    /// <summary>
    /// The rows are static and exist before any level does, so each holds its moves as a function
    /// that is handed the playthrough later. Nested calls run from the inside out: the second row
    /// pushes, feeds, pushes, feeds and then taps the servants.
    /// </summary>
    public static TheoryData<Walkthrough> Endings() => new()
    {
        new(53, "win", "The Seat Moves", "the servants lift the stool", p => p.Tap("Servants")),
        new(53, "win", "The Seat Moves", "pushed, calmed, pushed, calmed, then the servants",
            p => Dumplings(Push(Dumplings(Push(p)))).Tap("Servants")),
        new(54, "fail", "Tickled Off", "the peacock's feather", p => p.Tap("Peacock").Wait(1).PickUp("Feather").Use("Feather", on: "Emperor")),
        new(55, "win", "Dragon Emperor", "the dragon mask", p => p.PickUp("DragonMask").Use("Dragon Mask", on: "Emperor")),
    };

    /// <summary>
    /// Discovery enumeration is off because a row carries a delegate, which xUnit cannot serialize;
    /// the rows are read when the test runs.
    /// </summary>
    [Theory]
    [MemberData(nameof(Endings), DisableDiscoveryEnumeration = true)]
    public void Each_ending_shows_its_card_records_its_star_and_only_a_win_moves_the_frontier(Walkthrough walkthrough)
    {
        walkthrough.Moves(_level);
        _level.ExpectEnding(walkthrough.Ending);
        var won = walkthrough.Result == "win";
        var card = Game.Scene.winOrDieRoot!.Find(won ? "Win" : "Die")!;
        Assert.Equal(walkthrough.Title, card.Find("Title")!.GetComponent<Text>()!.Value);
        Assert.Equal(won, CQ.checkKeyExist("level21Cleared"));
        Assert.Equal(won ? 21 : 20, CQ.LoadGameData("nowlockLevel"));
        Assert.Equal(won ? 1 : 0, CQ.LoadGameData("LevelNewCheck22"));
        Assert.Equal(won, SQLHandler.Instance!.GetSystemData("friend.emperor", false)); // he comes to the party
    }

    private const string Servants = "Content/Outside/Servants";

    /// <summary>The move that starts an ending's outro, made without waiting for it to play.</summary>
    private void StartOutro(int ending)
    {
        // From the gate this goes outside, where the servants stand. The other endings need the
        // Emperor, so they turn back to the gate before the drop. For 55 the path is outside, mask
        // into the bag, gate, drop.
        Game.Page(+1);
        if (ending == 53)
        {
            Game.Host.Tap(Game.P(Servants));
            return;
        }
        // Ending 53 has already returned, so this chooses between the feather for 54 and the mask
        // for 55. The item goes straight into the bag, without the steps a player takes to find
        // it.
        var item = ending == 54 ? 32 : 34;
        Game.Bag.GetItem(item);
        Game.Settle();
        Game.Page(-1);
        Game.Drop(item, Emperor + "/DropArea");
    }

    [Theory]
    [InlineData(53)]
    [InlineData(54)]
    [InlineData(55)]
    public void Each_outro_shows_the_endings_own_picture_for_two_seconds_before_the_card(int ending)
    {
        // The expected picture comes from the game's own catalog, so changing an ending's picture
        // there needs no change here.
        var picture = Game.Host.App.Resources.LoadOrThrow<EndingCatalog>(EndingCatalog.Path).Find(ending)!.Picture!.Path;
        bool PictureShown() => Game.Level!.GetComponentsInChildren<Image>()
            .Any(image => image.Sprite?.Path == picture && image.GameObject.ActiveInHierarchy);

        StartOutro(ending);
        // Read once the move has been made, so both durations below leave out the page turns and
        // the drag.
        var started = Game.Host.World.Clock.Time;
        var (cardAfter, pictureSeconds) = Game.WatchOutro(started, PictureShown);
        Assert.True(cardAfter >= 2.0, $"the card came {cardAfter:0.00} s after the move");
        Assert.True(pictureSeconds >= 2.0, $"{picture} was on screen {pictureSeconds:0.00} s of the outro");
        _level.ExpectEnding(ending);
    }

    [Fact]
    public void A_push_never_moves_him_but_makes_him_cross_and_you_bounce_back()
    {
        var emperor = Game.Host.Get(Game.P(Emperor));
        var you = Game.Host.Get(Game.P("Content/Gate/YouSpot/You"));
        var youAt = you.Transform.AnchoredPosition;
        Game.Host.Tap(Game.P(Emperor));
        var bounced = false;
        // He is checked after every step, because a nudge that returned to zero would not show at
        // the end. The bounce needs just one step more than 10 to the left of your starting place,
        // and |= remembers it.
        for (var i = 0; i < 30; i++)
        {
            Game.Host.Step();
            Assert.Equal(System.Numerics.Vector2.Zero, emperor.Transform.AnchoredPosition);
            bounced |= you.Transform.AnchoredPosition.X < youAt.X - 10;
        }
        Assert.True(bounced, "you did not bounce off him");
        Assert.True(Shown(AngerMark));
        Assert.Equal(new[] { "I. Do. Not. Move." }, Said());
        Game.Host.AdvanceSeconds(2);
        Assert.Equal(youAt, you.Transform.AnchoredPosition);
        Assert.Empty(Said());
    }

    [Fact]
    public void Cross_he_is_not_carried_until_dumplings_calm_him_and_the_basket_never_runs_out()
    {
        Push(_level);
        Game.Page(+1);
        Game.Host.Tap(Game.P(Servants));
        Game.Host.AdvanceSeconds(0.5);
        Assert.Equal(new[] { "His Majesty looks cross. We don't carry cross majesties." }, Said());
        Assert.False(Game.Scene.winOrDieRoot!.ActiveSelf);
        // Lets the servants' bubble close, since Said returns whatever is on screen and would mix
        // it with the next line.
        _level.Wait(2.5);

        // Two portions are taken on purpose: the first calms him, and the second is refused while
        // he is calm and then eaten once he is cross again.
        _level.PickUp("Basket").PickUp("Basket");
        Assert.Equal(new[] { 33, 33 }, _level.Bag.items);
        Assert.True(_level.Object("Basket").ActiveInHierarchy);

        Game.Page(+1); // from the kitchen to the gate
        Game.Drop(33, Emperor + "/DropArea");
        Game.Host.AdvanceSeconds(0.5);
        Assert.Equal(new[] { "Delicious. Still not moving." }, Said());
        Assert.False(Shown(AngerMark));
        Assert.Equal(new[] { 33 }, _level.Bag.items); // one eaten

        Game.Host.AdvanceSeconds(2);
        Game.Drop(33, Emperor + "/DropArea");
        Game.Host.AdvanceSeconds(0.5);
        Assert.Equal(new[] { "Later. I am sitting." }, Said());
        Assert.Equal(new[] { 33 }, _level.Bag.items); // a calm Emperor leaves them
        _level.Wait(2);

        Push(_level); // cross again: the same dumplings calm him again
        Assert.True(Shown(AngerMark));
        _level.Use("Dumplings", on: "Emperor").Wait(2);
        Assert.False(Shown(AngerMark));
        Assert.Empty(_level.Bag.items);
        _level.Tap("Servants").ExpectEnding(53);
    }

    [Fact]
    public void The_servants_lift_the_stool_and_the_emperor_rides_along_without_moving()
    {
        var emperor = Game.Host.Get(Game.P(Emperor));
        var stool = Game.Host.Get(Game.P("Content/Gate/ThroneSpot/DanceSpot/Stool"));
        var before = Game.Host.ScreenCenterOf(emperor);
        Game.Page(+1);
        Game.Host.Tap(Game.P(Servants));
        // Looks in the middle of the outro, after the view has returned to the gate and before the
        // ending is awaited.
        Game.Host.AdvanceSeconds(3.2);
        Assert.Equal(1, Game.Bag.gmc!.nowMoveIndex); // back at the gate
        Assert.Equal(System.Numerics.Vector2.Zero, emperor.Transform.AnchoredPosition);
        Assert.NotEqual(System.Numerics.Vector2.Zero, stool.Transform.AnchoredPosition);
        var after = Game.Host.ScreenCenterOf(emperor);
        // The shift is measured on screen and may go either way: from 500 he must end below 440 or
        // above 560.
        Assert.True(Math.Abs(after.X - before.X) > 60, $"he stayed at {after} (was {before})");
        _level.ExpectEnding(53);
    }

    [Theory]
    [InlineData("dumplings on the servants", 33, "Servants", "After the parade!")]
    [InlineData("feather on the peacock", 32, "Peacock", null)]
    public void Wrong_drops_get_an_answer_and_the_item_stays(string move, int item, string on, string? line)
    {
        if (item == 33) _level.PickUp("Basket");
        else _level.Tap("Peacock").Wait(1).PickUp("Feather");
        // Counted after the feather is fetched, so a run caused by that first tap on the peacock
        // does not count as the answer to the drop.
        var runsBefore = Game.Runs("PeacockFans");
        Game.Drop(item, "Content/Outside/" + on + "/DropArea");
        Game.Host.AdvanceSeconds(0.5);
        if (line != null) Assert.Equal(new[] { line }, Said());
        else Assert.Equal(runsBefore + 1, Game.Runs("PeacockFans")); // he fans his tail proudly
        Assert.Equal(new[] { item }, _level.Bag.items);
        Assert.False(Game.Scene.winOrDieRoot!.ActiveSelf, move);
    }

    [Fact]
    public void The_peacock_drops_one_feather_and_then_only_squawks()
    {
        _level.Tap("Peacock").Wait(1);
        Assert.True(_level.Object("Feather").ActiveInHierarchy);
        _level.PickUp("Feather").Tap("Peacock").Wait(1);
        Assert.False(Shown("Content/Outside/Feather"));
        // The count covers both taps, so a total of one means the tap that dropped the feather did
        // not squawk.
        Assert.Equal(1, Game.Runs("PeacockSquawks"));
        Assert.Equal(new[] { 32 }, _level.Bag.items);
    }

    [Theory]
    [InlineData(0, "Content/Kitchen/Teapot")]
    [InlineData(0, "Content/Kitchen/Jar")]
    [InlineData(0, "Content/Kitchen/Lantern")]
    [InlineData(0, "Content/Kitchen/Cook")]
    [InlineData(1, "Content/Gate/LanternLeft")]
    [InlineData(1, "Content/Gate/Guard")]
    [InlineData(1, "Content/Gate/YouSpot/You")]
    [InlineData(2, "Content/Outside/Drum")]
    public void Every_prop_wobbles_with_a_sound(int page, string prop)
    {
        // Pages run 0 kitchen, 1 gate, 2 outside, and play starts at 1, so page - 1 is the turn
        // needed: -1 for the kitchen, +1 for outside.
        if (page != 1) Game.Page(page - 1);
        Game.ExpectWobbleWithSound(prop);
    }

    /// <summary>Dice that always roll one number.</summary>
    private sealed class LoadedDice(int roll) : Random
    {
        /// <summary>
        /// Keeps the roll inside the range asked for: a roll of 5 for 0 up to 3 gives 2. The range
        /// must hold at least one number, and the other overloads still roll at random.
        /// </summary>
        public override int Next(int minValue, int maxValue) => Math.Clamp(roll, minValue, maxValue - 1);
    }

    [Fact]
    public void Each_arrival_outside_rolls_again_for_one_extra_performer()
    {
        var crowd = _level.Object("Content/Outside/Crowd").GetComponent<CQRandomActiveGo>()!;
        string[] Performers() => new[] { "Juggler", "Monkey", "FirecrackerSeller" }.Where(n => Shown("Content/Outside/Crowd/" + n)).ToArray();

        // The dice are swapped before the page is turned, because the roll happens on arrival.
        crowd.Random = new LoadedDice(0);
        Game.Page(+1);
        Game.Host.AdvanceSeconds(0.5);
        Assert.Equal(new[] { "Juggler" }, Performers());

        crowd.Random = new LoadedDice(2);
        Game.Page(-1);
        Game.Page(+1);
        Game.Host.AdvanceSeconds(0.5);
        // A roll of 2 shows none of the three, which also proves that the juggler from the first
        // visit was switched off.
        Assert.Empty(Performers());
    }
}

/// <summary>
/// Enters level 21 through the level selection. It is a class of its own, so the constructor above,
/// which starts the level directly, does not run for it.
/// </summary>
public class Level21SelectionTests
{
    [Fact]
    public void Its_button_on_the_selection_opens_the_level_with_its_title_card()
    {
        using var play = new LevelPlay();
        play.CompleteTutorial();
        play.OpenLevelsUpTo(21);
        play.Enter(21, waitForIntroCard: false);
        Assert.Equal("Level21", play.Level!.Name);
        Assert.Equal("The Immovable Emperor", play.Host.Get(play.P("LevelImage/BackImage/Title")).GetComponent<Text>()!.Value);
        Assert.Equal(21, play.Scene.lm!.nowlevel);
    }
}
