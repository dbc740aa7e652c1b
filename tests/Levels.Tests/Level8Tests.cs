/*
 * Plays level 8, where the page the player stands on decides how the gull answers and whether
 * bread can be traded for the hat. A test begins on the pier after the opening flight, and the
 * Walk extension at the end moves from page to page by the arrows, so its counts are relative to
 * where the last move left the player. Coming back to the pier is itself a move: the first return
 * is forgiven and the second is an ending. Tests that look into a slide, a spoken line or an outro
 * tap or drop directly through the host and then advance the clock by a set time. The opening
 * flight is watched in a LevelPlay that its test builds for itself.
 */
using TwistEndings.Game.Core;
using TwistEndings.Game.Puzzle;
using TwistEndings.Runtime.UI;
using TwistEndings.TestSupport;

namespace TwistEndings.Levels.Tests;

/// <summary>
/// Level 8, Gone With the Wind: the gust takes the hat to the pier at the start; every ending as a player
/// reaches it, and the gull overhead, whose answers depend on the page you stand on.
/// </summary>
public class Level8Tests : IDisposable
{
    private readonly Playthrough _level = GameTestHost.Play(8); // opened as a player does, once the opening flight has landed

    public void Dispose() => _level.Dispose();

    private GameTestHost Game => _level.Game;

    /// <summary>
    /// Page 0 is the cliff path, 1 the promenade and 2 the pier.
    /// </summary>
    private int Page => Game.Bag.gmc!.nowMoveIndex;

    /// <summary>
    /// Reads the node's own flag and not its parents', so a line that was switched on counts even
    /// if its page is out of view.
    /// </summary>
    private bool Shown(string path) => Game.Host.Get(Game.P(path)).ActiveSelf;

    private const string Gull = "Overhead/GullFlight/GullSwoop/Gull";
    private const string GullDrop = Gull + "/DropArea";
    /// <summary>
    /// The gull's lines are its siblings and not its children, so this prefix ends one step above
    /// the gull itself.
    /// </summary>
    private const string GullSays = "Overhead/GullFlight/GullSwoop/";

    /// <summary>One ending's walkthrough: the moves from the pier, where the level starts, to the result panel.</summary>
    public sealed record Walkthrough(int Ending, string Result, string Title, Action<Playthrough> Moves)
    {
        public override string ToString() => $"ending {Ending}: {Title}";
    }

    /// <summary>
    /// Ending 21 takes two returns to the pier. The gull hangs over the pages and belongs to none
    /// of them, so the baguette's row has to walk back from the baker on page 0 to the pier; bread
    /// offered on the other pages is refused.
    /// </summary>
    public static TheoryData<Walkthrough> Endings() => new()
    {
        new(20, "win", "Hat Trick", p => p.PickUp("FishingRod").Use("Fishing Rod", on: "Hat")),
        new(21, "fail", "Gull Couture", p => p.Walk(-1).Walk(+1).Walk(-1).Walk(+1)),
        new(22, "fail", "Splash!", p => p.Tap("Hat")),
        new(65, "win", "Fair Trade", p => p.PickUp("Baker").Walk(+2).Use("Baguette", on: "Gull")),
    };

    [Theory]
    [MemberData(nameof(Endings), DisableDiscoveryEnumeration = true)]
    public void Each_ending_shows_its_card_records_its_star_and_a_first_win_opens_the_next_level(Walkthrough walkthrough)
    {
        walkthrough.Moves(_level);
        _level.ExpectEnding(walkthrough.Ending);
        var won = walkthrough.Result == "win";
        var card = won ? "Win" : "Die";
        Assert.Equal(walkthrough.Title, Game.Host.Get($"UICanvas/UIRoot/WinOrDie/{card}/Title").GetComponent<Text>()!.Value);
        Assert.Equal(won, CQ.checkKeyExist("level8Cleared"));
        // The level starts with the frontier at 7, and each row begins afresh, so both winning
        // endings count as a first win and must store 8.
        Assert.Equal(won ? 8 : 7, CQ.LoadGameData("nowlockLevel"));
        Assert.Equal(won ? 1 : 0, CQ.LoadGameData("LevelNewCheck9"));
    }

    /// <summary>What starts an outro from the pier, and the outro's object that shows the ending's picture.</summary>
    public static TheoryData<int, string, Action<Playthrough>> Outros() => new()
    {
        { 20, "Content/Pier/YouCasting/Rod", p => { p.PickUp("FishingRod").Walk(+2); p.Game.Drop(11, "Content/Pier/Hat/DropArea"); } },
        { 21, "Content/Pier/GullWithHat/Flight/Gull", p => { p.Walk(-1).Walk(+1).Walk(-1); p.Game.Host.Tap(p.Game.P("MoveCon/Right")); } },
        { 22, "Content/Pier/Splash", p => p.Game.Host.Tap(p.Game.P("Content/Pier/Hat")) },
        { 65, GullSays + "Baguette", p => { p.PickUp("Baker").Walk(+2); p.Game.Drop(12, GullDrop); } },
    };

    [Theory]
    [MemberData(nameof(Outros), DisableDiscoveryEnumeration = true)]
    public void Each_outro_shows_the_endings_own_picture_for_two_seconds_before_the_card(int ending, string outro, Action<Playthrough> start)
    {
        var picture = Game.Host.App.Resources.LoadOrThrow<EndingCatalog>(EndingCatalog.Path).Find(ending)!.Picture!.Path;
        var shows = Game.Host.Get(Game.P(outro));
        // Compared while the object is still hidden: it must already carry the catalog's sprite,
        // so that from here on it is enough to watch whether the object shows.
        Assert.Equal(picture, shows.GetComponent<Image>()!.Sprite?.Path);
        Assert.False(shows.ActiveInHierarchy);

        // Each start ends with a bare tap or drop on the host, so the time read next is that of
        // the deciding move.
        start(_level);
        var started = Game.Host.World.Clock.Time;
        var (cardAfter, pictureSeconds) = Game.WatchOutro(started, () =>
        {
            // The picture can be active and yet off to one side, so its time counts only while its
            // centre lies between the left and right edges of the screen.
            var x = Game.Host.ScreenCenterOf(shows).X;
            return shows.ActiveInHierarchy && x >= 0 && x <= GameScreen.Width;
        });
        Assert.True(cardAfter >= 2.0, $"the card came {cardAfter:0.00} s after the move");
        Assert.True(pictureSeconds >= 1.4, $"{outro} was on screen {pictureSeconds:0.00} s of the outro");
        Assert.Equal(1, CQ.LoadGameData("endislock" + ending));
    }

    [Fact]
    public void The_opening_flight_ends_on_the_pier_with_the_gulls_line_and_paging_back_on()
    {
        // Goes in through the menus with a play of its own, because the level in _level has
        // already landed when a test begins.
        using var play = new LevelPlay();
        play.CompleteTutorial();
        play.OpenLevelsUpTo(8);
        var pager = play.Host.World.FindFirst<PageHuaDong>()!;
        pager.MoveAction(false); // the selection's second page: levels 6 to 10
        play.Host.AdvanceSeconds(0.4);
        play.Host.Tap("UICanvas/UIRoot/SelectPanel/Pager/Page2/Level8");
        play.Host.RunUntil(() => play.Host.Get("UICanvas/UIRoot/SelectPanel/LevelPopup").ActiveSelf, 10, "the level popup");
        play.Host.Tap("UICanvas/UIRoot/SelectPanel/LevelPopup/StartButton");
        // The bag's appearance is taken as the sign that the level is running; the level's paths
        // and its bag are used only after this.
        play.Host.RunUntil(() => BagCon.Current != null, 20, "level 8 starts");

        var line = play.P(GullSays + "GullSaysNiceHat");
        play.Host.RunUntil(() => play.Host.Get(line).ActiveSelf, 300, "the gull's line");
        Assert.Equal(2, play.Bag.gmc!.nowMoveIndex);
        Assert.False(play.Bag.ismove); // the pages wait for the line
        Assert.True(play.Host.Get(play.P("Content/Pier/Hat")).ActiveSelf);
        Assert.False(play.Host.Get(play.P("Content/Promenade/HatOnHead")).ActiveSelf);
        Assert.True(play.Host.Get(play.P("Scripts/OnPier")).ActiveSelf); // the slide ran no page node: the opening tells the gull
        Assert.False(play.Host.Get(play.P("Scripts/OnPromenade")).ActiveSelf);
        play.Settle();
        Assert.True(play.Bag.ismove);
        Assert.False(play.Host.Get(line).ActiveSelf);
        Assert.Equal(0, play.Runs("BackAlready")); // arriving by the flight is not coming back
    }

    [Theory]
    [InlineData(2, "GullSaysSuitMe")]
    [InlineData(1, "GullSaysHurry")]
    [InlineData(0, "GullSaysBread")]
    public void The_gull_answers_a_tap_with_the_line_of_the_page_you_are_on(int page, string line)
    {
        // Counted from the pier: page 0 gives Walk(-2), and page 2 gives Walk(0), which presses
        // nothing.
        _level.Walk(page - 2);
        Game.Host.Tap(Game.P(Gull));
        Game.Host.AdvanceSeconds(0.5); // the squawk and the flap, then the line
        var lines = new[] { "GullSaysSuitMe", "GullSaysHurry", "GullSaysBread" };
        // Looks at all three lines, so an answer that belongs to another page fails even if the
        // right one is up too.
        Assert.All(lines, l => Assert.Equal(l == line, Shown(GullSays + l)));
        Game.Settle();
        Assert.False(Shown(GullSays + line));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Bread_away_from_the_pier_gets_the_bakers_warning_and_stays_in_the_bag(int page)
    {
        // The baker is on page 0, so from there the page's number is also the number of steps to
        // the right. The next check guards that assumption.
        _level.PickUp("Baker").Walk(page);
        Assert.Equal(page, Page);
        Game.Drop(_level.Item("Baguette"), GullDrop);
        Game.Host.AdvanceSeconds(0.2);
        Assert.True(Shown(GullSays + "GullSaysNotHere"));
        Game.Settle();
        Assert.True(_level.Holds("Baguette"));
        Assert.False(Game.Scene.winOrDieRoot!.ActiveSelf);
    }

    /// <summary>
    /// Each row gives an item to the other one's partner: the rod to the gull, the baguette to the
    /// hat.
    /// </summary>
    [Theory]
    [InlineData("Fishing Rod", GullDrop, GullSays + "GullSaysNiceTry")]
    [InlineData("Baguette", "Content/Pier/Hat/DropArea", "Content/Pier/Hat/HatSaysNotSandwich")]
    public void Wrong_items_on_the_pier_get_a_line_and_stay_in_the_bag(string item, string target, string line)
    {
        // Both items are fetched in one trip, since a second return to the pier would set off
        // ending 21.
        _level.PickUp("FishingRod").PickUp("Baker").Walk(+2);
        // The walk back was a first return, on which the gull remarks. That has to be over before
        // the drop, so that the line seen next is the answer to the item.
        Game.Settle();
        Game.Drop(_level.Item(item), target);
        Game.Host.AdvanceSeconds(0.2);
        Assert.True(Shown(line));
        Game.Settle();
        Assert.True(_level.Holds(item));
        Assert.False(Game.Scene.winOrDieRoot!.ActiveSelf);
    }

    [Theory]
    [InlineData(0, "Content/CliffPath/Sun")]
    [InlineData(0, "Content/CliffPath/Bucket")]
    [InlineData(1, "Content/Promenade/Bench")]
    [InlineData(1, "Content/Promenade/LampPost")]
    [InlineData(1, "Content/Promenade/You")]
    [InlineData(2, "Content/Pier/Sailboat")]
    [InlineData(2, Gull)]
    public void Every_prop_wobbles_with_a_sound(int page, string prop)
    {
        _level.Walk(page - 2);
        Game.ExpectWobbleWithSound(prop);
    }

    [Fact]
    public void The_baker_gives_one_baguette_per_customer()
    {
        _level.PickUp("Baker");
        Assert.True(_level.Holds("Baguette"));
        Game.Host.Tap(Game.P("Content/CliffPath/Baker"));
        Game.Host.AdvanceSeconds(0.5);
        Assert.True(Shown("Content/CliffPath/Baker/BakerSaysOne"));
        Assert.False(Shown("Content/CliffPath/Baker/BakerSaysFresh"));
        Game.Settle();
        // This form of Single counts only the entries equal to the baguette, so a second baguette
        // in the bag would fail it.
        Assert.Single(Game.Bag.items, _level.Item("Baguette"));
    }

    [Fact]
    public void Leaving_the_pier_once_is_forgiven_and_the_gull_says_so()
    {
        _level.Walk(-2).Walk(+1);
        Assert.Equal(0, Game.Runs("BackAlready")); // the promenade is not the pier
        _level.Walk(+1);
        Assert.Equal(1, Game.Runs("BackAlready"));
        // CameBack is the mark that the one forgiven return has been used up.
        Assert.True(Shown("Scripts/CameBack"));
        Assert.False(Game.Scene.winOrDieRoot!.ActiveSelf);
    }

    [Fact]
    public void A_retry_after_the_gull_took_the_hat_starts_on_the_pier_with_the_leave_forgiven_again()
    {
        _level.Walk(-1).Walk(+1).Walk(-1).Walk(+1).ExpectEnding(21);
        Game.Host.Tap("UICanvas/UIRoot/WinOrDie/Die/Retry");
        // The retry plays the opening again, so the panel, the intro card and the flight are
        // waited out in that order before the page is read.
        Game.Settle();
        Game.WaitForIntroCard();
        Game.Settle();

        Assert.Equal(2, Page); // the opening flew again
        Assert.True(Shown("Content/Pier/Hat"));
        // With the mark left on from the lost game, the single return below would already be the
        // second one.
        Assert.False(Shown("Scripts/CameBack"));
        _level.Walk(-1).Walk(+1);
        Assert.False(Game.Scene.winOrDieRoot!.ActiveSelf);
        Assert.True(Shown("Scripts/CameBack"));
    }

    [Fact]
    public void The_gust_from_the_windsocks_left_half_blows_you_onto_the_promenade()
    {
        const string whoa = "Content/Promenade/You/YouSayWhoa";
        _level.Walk(-2);
        Game.Host.Tap(Game.P("Content/CliffPath/WindsockLeft"));
        Game.Host.AdvanceSeconds(0.3);
        Assert.Equal(1, Page);
        Assert.True(Shown(whoa));
        Game.Host.AdvanceSeconds(2);
        Assert.False(Shown(whoa));
        // The mark of an arrival by gust must go out after the greeting, or the arrival on foot at
        // the end of this test could be greeted as well.
        Assert.False(Shown("Scripts/BlownIn"));

        _level.Tap("WindsockRight"); // the promenade's half only wobbles
        Assert.Equal(1, Page);
        // Goes back to the cliff path so that the promenade can be entered once more, this time by
        // the arrow.
        _level.Walk(-1);
        Game.Host.Tap(Game.P("MoveCon/Right"));
        Game.Host.AdvanceSeconds(0.3);
        Assert.False(Shown(whoa)); // walking in is no gust
    }

    [Fact]
    public void A_gust_while_the_page_is_still_arriving_blows_nobody_and_greets_no_later_walk()
    {
        const string whoa = "Content/Promenade/You/YouSayWhoa";
        _level.Walk(-1);
        // Pressed on the host and not through Walk, so that the slide can be caught after 0.15
        // seconds.
        Game.Host.Tap(Game.P("MoveCon/Left"));
        Game.Host.AdvanceSeconds(0.15); // the cliff path is still sliding in: the pager takes no press
        Game.Host.Tap(Game.P("Content/CliffPath/WindsockLeft"));
        Game.Host.AdvanceSeconds(1.5);
        Game.Settle();
        Assert.Equal(1, Game.Runs("WindsockLeft")); // the gust blew
        // Read together with the run count above: the tap did arrive and the gust did run, but the
        // page turn was refused.
        Assert.Equal(0, Page);

        Game.Host.Tap(Game.P("MoveCon/Right"));
        Game.Host.AdvanceSeconds(0.3);
        Assert.Equal(1, Page);
        // A gust that moved nobody must leave no greeting waiting for the next arrival.
        Assert.False(Shown(whoa));
    }

    [Fact]
    public void The_windsock_half_sliding_away_takes_no_tap()
    {
        _level.Walk(-2);
        Game.Host.Tap(Game.P("MoveCon/Right"));
        Game.Host.AdvanceSeconds(0.1); // mid-slide: the left half is still on screen
        Game.Host.Tap(Game.P("Content/CliffPath/WindsockLeft"));
        Game.Settle();
        // The tap is not taken at all here, because the windsock's page is on its way out. On a
        // page that is sliding in, as in the test above, the same tap does run the node.
        Assert.Equal(0, Game.Runs("WindsockLeft"));
        Assert.Equal(1, Page);
    }
}

/// <summary>Walking the level's pages with the arrows.</summary>
internal static class Level8Walking
{
    /// <summary>Presses an arrow once per page: left for a negative count, right for a positive one.</summary>
    public static Playthrough Walk(this Playthrough p, int pages)
    {
        // The two-part format gives forward walks a plus sign: 2 is noted as "+2" and -1 as "-1".
        // Zero falls under the first part and is noted as "+0".
        p.Note($"Walk {pages:+0;-0}");
        // Walk(-2) turns the page by -1 twice. For 0 the loop does not run, so Page is never
        // called with a direction of 0.
        for (var i = 0; i < Math.Abs(pages); i++) p.Game.Page(Math.Sign(pages));
        return p;
    }
}
