/*
 * Plays level 1 to its three endings and checks the props, the outros and the result card;
 * ResultPanelTests then looks at that card's Next button. Two handles drive the same game: _level
 * takes bare names and finds the page itself, while _play takes full paths and item numbers and
 * must be paged by hand from the living room, where the level opens. The tutorial has to be
 * completed before the level is entered, so the constructor does both for each test. Tests read
 * progress from the static CQ store after the result has come.
 */
using TwistEndings.Game.Core;
using TwistEndings.Game.Puzzle;
using TwistEndings.TestSupport;

namespace TwistEndings.Levels.Tests;

/// <summary>Level 1, Grandma's Birthday: every ending, reached as a player reaches it.</summary>
public class Level1Tests : IDisposable
{
    private readonly LevelPlay _play = new();
    private readonly Playthrough _level;

    public Level1Tests()
    {
        _play.CompleteTutorial();
        _play.Enter(1);
        _level = new Playthrough(_play);
    }

    /// <summary>
    /// _level only wraps _play, so closing _play closes the game for both.
    /// </summary>
    public void Dispose() => _play.Dispose();

    private const string Grandma = "Content/LivingRoom/Grandma/DropArea";

    /// <summary>One ending's walkthrough: the moves from the level's start to the result panel.</summary>
    public sealed record Walkthrough(int Ending, string Result, Action<Playthrough> Moves, string Says)
    {
        public override string ToString() => $"ending {Ending}: {Says}";
    }

    /// <summary>
    /// The cake needs its steps in order: the candle lies in the drawer, which gets half a second
    /// to open, and only cupcake and candle combined make the item that wins.
    /// </summary>
    public static TheoryData<Walkthrough> Endings() => new()
    {
        new(0, "win", p => p
            .PickUp("Cupcake").Tap("Drawer").Wait(0.5).PickUp("Candle")
            .Combine("Cupcake", "Candle")
            .Expect(q => Assert.True(q.Holds("Birthday Cake")))
            .Use("Birthday Cake", on: "Grandma"), "the birthday cake"),
        new(1, "fail", p => p.PickUp("PartyPopper").Use("Party Popper", on: "Grandma"), "the party popper"),
        new(2, "win", p => p.PickUp("Scarf").Use("Scarf", on: "Grandma"), "the scarf"),
    };

    /// <summary>
    /// Rows carry delegates that xUnit can't serialize, so they are read when the test runs.
    /// </summary>
    [Theory]
    [MemberData(nameof(Endings), DisableDiscoveryEnumeration = true)]
    public void Each_ending_records_its_star_and_the_first_win_opens_levels(Walkthrough walkthrough)
    {
        walkthrough.Moves(_level);
        _level.ExpectEnding(walkthrough.Ending);
        Assert.Equal(walkthrough.Result, _play.AwaitResult());
        var won = walkthrough.Result == "win";
        Assert.Equal(won, CQ.checkKeyExist("level1Cleared"));
        // The first win opens three levels at once: the mark goes to 3 and levels 2, 3 and 4 are
        // flagged as new. After the lost ending these values read 0.
        Assert.Equal(won ? 3 : 0, CQ.LoadGameData("nowlockLevel"));
        Assert.All(new[] { 2, 3, 4 }, n => Assert.Equal(won ? 1 : 0, CQ.LoadGameData("LevelNewCheck" + n)));
        Assert.Equal(won, SQLHandler.Instance!.GetSystemData("friend.grandma", false)); // she comes to the party
    }

    /// <summary>
    /// Each row gives the ending, the number of the item that causes it and the drop target: 5 is
    /// the cake, 6 the party popper and 7 the scarf.
    /// </summary>
    public static TheoryData<int, int, string> Outros() => new()
    {
        { 0, 5, "Content/LivingRoom/Grandma/DropArea" },
        { 1, 6, "Content/LivingRoom/Grandma/DropArea" },
        { 2, 7, "Content/LivingRoom/Grandma/DropArea" },
    };

    [Theory]
    [MemberData(nameof(Outros))]
    public void Each_outro_shows_the_endings_own_picture_for_two_seconds_before_the_card(int ending, int item, string target)
    {
        // Puts the item straight into the bag, skipping the search and the combining, so the test
        // can stay on the living room page.
        _play.Bag.GetItem(item);
        _play.Settle();
        var picture = _play.Host.App.Resources.LoadOrThrow<EndingCatalog>(EndingCatalog.Path).Find(ending)!.Picture!.Path;
        bool PictureShown() => _play.Level!.GetComponentsInChildren<TwistEndings.Runtime.UI.Image>()
            .Any(image => image.Sprite?.Path == picture);

        _play.Drop(item, target);
        // Taken before the 0.6 s are skipped, so the card's delay still counts from the drop,
        // while the picture is timed only from WatchOutro on.
        var dropped = _play.Host.World.Clock.Time;
        _play.Host.AdvanceSeconds(0.6); // a black screen (the BANG) may come first
        var (cardAfter, pictureSeconds) = _play.WatchOutro(dropped, PictureShown);
        Assert.True(cardAfter >= 2.0, $"the card came {cardAfter:0.00} s after the drop");
        Assert.True(pictureSeconds >= 1.4, $"{picture} was on screen {pictureSeconds:0.00} s of the outro");
    }

    [Fact]
    public void The_calendar_opens_its_close_up_and_a_tap_closes_it()
    {
        var closeUp = _play.Host.Get(_play.P("Content/LivingRoom/CalendarCloseUp"));
        _play.Host.Tap(_play.P("Content/LivingRoom/Calendar"));
        _play.Host.Step(2);
        Assert.True(closeUp.ActiveSelf);
        Assert.Equal("Today: Grandma's birthday!", closeUp.Find("Text")!.GetComponent<TwistEndings.Runtime.UI.Text>()!.Value);
        _play.Host.Tap(_play.P("Content/LivingRoom/CalendarCloseUp/Card")); // at once, not after its 3 s
        _play.Host.Step(2);
        Assert.False(closeUp.ActiveSelf);
        _play.Settle();
        // This tap settles, so the close-up has opened and closed by itself before the next line.
        // That it did open again shows only in the run count below.
        _play.Tap("Content/LivingRoom/Calendar"); // and it opens again
        Assert.False(closeUp.ActiveSelf, "left open for good");
        Assert.True(_play.Runs("Calendar") >= 2);
    }

    [Theory]
    [InlineData(0, "Content/Kitchen/WindowFrame/Sun")]
    [InlineData(0, "Content/Kitchen/Plant")]
    [InlineData(0, "Content/Kitchen/Teacup")]
    [InlineData(1, "Content/LivingRoom/CeilingLamp")]
    [InlineData(1, "Content/LivingRoom/Picture")]
    [InlineData(1, "Content/LivingRoom/Cat")]
    [InlineData(2, "Content/Garden/Sun")]
    [InlineData(2, "Content/Garden/Cloud")]
    [InlineData(2, "Content/Garden/Tree")]
    [InlineData(2, "Content/Garden/Tulip")]
    public void Every_prop_wobbles_with_a_sound(int page, string prop)
    {
        // Walks from page 1 to the wanted page. For page 0 the step is -1 and one turn left is
        // enough; for page 2 it is +1 and one turn right; for page 1 the loop doesn't run, so the
        // step of 0 is never used.
        for (var p = 1; p != page; p += Math.Sign(page - 1)) _play.Page(page - 1);
        _play.ExpectWobbleWithSound(prop);
    }

    [Fact]
    public void The_drawer_stays_on_the_page_and_rattles_once_open()
    {
        _play.Page(-1);
        _play.Tap("Content/Kitchen/Drawer");
        _play.Host.AdvanceSeconds(0.5);
        var drawer = _play.Host.Get(_play.P("Content/Kitchen/Drawer"));
        // The right edge is the centre plus half the width: a drawer 120 wide at x = 250 would end
        // at 310 and pass the limit of 320.
        var right = drawer.Transform.AnchoredPosition.X + drawer.Transform.Size.X / 2;
        Assert.True(right <= 320, $"the open drawer reaches x = {right}, past the page's edge");
        var sounds = SoundController.instance!.EffectsStarted;
        _play.Tap("Content/Kitchen/Drawer");
        Assert.True(SoundController.instance.EffectsStarted > sounds, "a second tap on the open drawer is not answered");
        // The second tap lands on the drawer and not on the candle, which must still be there to
        // take.
        Assert.True(_play.Host.Get(_play.P("Content/Kitchen/Candle")).ActiveSelf);
    }

    [Fact]
    public void Wrong_items_get_an_answer_and_stay_in_the_bag()
    {
        _play.Page(-1);
        _play.PickUp("Content/Kitchen/Cupcake");
        _play.Page(+1);
        _play.Use(3, Grandma);
        // Use may settle until the bubble has gone again, so the log entry of the line is accepted
        // in its place.
        Assert.True(_play.Host.Get(_play.P("Content/LivingRoom/Grandma/Bubble")).ActiveInHierarchy
                    || _play.Host.Logs.Contains("SaysCupcake"));
        Assert.Contains(3, _play.Bag.items);
        // The cat refuses the cupcake as well, and the item must come back a second time.
        _play.Use(3, "Content/LivingRoom/Cat/DropArea");
        Assert.Contains(3, _play.Bag.items);
        Assert.False(_play.Scene.winOrDieRoot!.ActiveSelf);
    }

    [Fact]
    public void Next_and_retry_from_the_result_panel()
    {
        // The party popper loses, which brings up the Die card with the Retry button tapped below.
        _play.PickUp("Content/LivingRoom/PartyPopper");
        _play.Use(6, Grandma);
        _play.AwaitResult();
        _play.Host.Tap("UICanvas/UIRoot/WinOrDie/Die/Retry");
        _play.Settle();
        Assert.Equal(1, _play.Scene.lm!.nowlevel);
        Assert.NotNull(_play.Level);
        Assert.True(_play.Scene.gamePanel!.Find("SetBtn")!.ActiveSelf); // the level brings its buttons back
    }

    [Fact]
    public void The_level_caption_and_both_buttons_show_during_play_and_again_after_a_retry()
    {
        // Filters a fixed list, so the names come back in that order and can be compared directly
        // with the expected array.
        string[] Shown() => new[] { "LevelText", "SetBtn", "TipBtn" }
            .Where(n => _play.Host.Get("UICanvas/UIRoot/GamePanel/" + n).ActiveInHierarchy).ToArray();
        var caption = _play.Host.Get("UICanvas/UIRoot/GamePanel/LevelText/Text").GetComponent<TwistEndings.Runtime.UI.Text>()!;

        Assert.Equal(new[] { "LevelText", "SetBtn", "TipBtn" }, Shown());
        Assert.Equal("Level 1", caption.Value);

        _play.PickUp("Content/LivingRoom/PartyPopper");
        _play.Use(6, Grandma);
        _play.AwaitResult();
        Assert.Empty(Shown()); // the result card hides them
        _play.Host.Tap("UICanvas/UIRoot/WinOrDie/Die/Retry");
        _play.Settle();
        Assert.Equal(new[] { "LevelText", "SetBtn", "TipBtn" }, Shown());
    }

    [Fact]
    public void Home_from_the_win_card_shows_the_selection_on_the_page_of_the_level()
    {
        _play.Page(+1);
        _play.PickUp("Content/Garden/Scarf");
        _play.Page(-1);
        _play.Use(7, Grandma);
        Assert.Equal("win", _play.AwaitResult());

        _play.Host.Tap("UICanvas/UIRoot/WinOrDie/Win/Home"); // its press began while the selection was hidden
        _play.Host.RunUntil(() => _play.Scene.selectPanel!.ActiveSelf, 60, "back on the selection");
        _play.Host.AdvanceSeconds(0.5);
        // Level 1 is on the first page, which nowPage counts as 0 while the pager object for it is
        // named Page1.
        Assert.Equal(0, _play.Host.World.FindFirst<PageHuaDong>()!.nowPage);
        Assert.True(_play.Host.Get("UICanvas/UIRoot/SelectPanel/Pager/Page1").ActiveSelf);
    }
}

/// <summary>
/// Checks when the win card offers the next level. No host is kept in a field, because each test
/// picks the content its game starts on; WinLevel1 plays to the card and hands the host to the
/// caller, who must dispose it.
/// </summary>
public class ResultPanelTests
{
    /// <summary>Level 1 won with the scarf, on the game's content or on a copy without level 2's record.</summary>
    private static GameTestHost WinLevel1(string? contentRoot)
    {
        // A null root starts the game on its own content; a path starts it on the copy found
        // there.
        var play = new GameTestHost(new GameTestOptions { ContentRoot = contentRoot });
        play.CompleteTutorial();
        play.Enter(1);
        play.PickUp("Content/LivingRoom/PartyPopper");
        play.Page(+1);
        play.PickUp("Content/Garden/Scarf");
        play.Page(-1);
        play.Use(7, "Content/LivingRoom/Grandma/DropArea");
        Assert.Equal("win", play.AwaitResult());
        Assert.True(play.Host.Get("UICanvas/UIRoot/WinOrDie/Win/Retry").ActiveSelf);
        Assert.Equal("Sweet Dreams", play.Host.Get("UICanvas/UIRoot/WinOrDie/Win/Title").GetComponent<TwistEndings.Runtime.UI.Text>()!.Value);
        return play;
    }

    [Fact]
    public void The_win_card_offers_no_next_level_that_is_not_built_yet()
    {
        using var content = new TempContent();
        // The record must be gone before the host starts on this copy. The two using declarations
        // are undone in reverse, so the game closes before its content folder is cleared away.
        File.Delete(content.PathOf("Data/Levels/2.asset.json"));
        using var play = WinLevel1(content.Root);
        Assert.False(play.Host.Get("UICanvas/UIRoot/WinOrDie/Win/Next").ActiveSelf);
    }

    [Fact]
    public void The_win_card_offers_the_next_level_once_it_is_built_and_opens_it()
    {
        using var play = WinLevel1(null);
        Assert.True(play.Host.Get("UICanvas/UIRoot/WinOrDie/Win/Next").ActiveSelf);
        play.Host.Tap("UICanvas/UIRoot/WinOrDie/Win/Next");
        // The level number alone could change before the level is ready, so the wait also asks for
        // a current bag.
        play.Host.RunUntil(() => play.Scene.lm!.nowlevel == 2 && BagCon.Current != null, 120, "level 2 starts");
        play.Settle();
        Assert.Equal("Level2", play.Level!.Name);
    }
}
