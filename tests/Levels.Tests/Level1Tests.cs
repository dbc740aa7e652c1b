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

    public void Dispose() => _play.Dispose();

    private const string Grandma = "Content/LivingRoom/Grandma/DropArea";

    /// <summary>One ending's walkthrough: the moves from the level's start to the result panel.</summary>
    public sealed record Walkthrough(int Ending, string Result, Action<Playthrough> Moves, string Says)
    {
        public override string ToString() => $"ending {Ending}: {Says}";
    }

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

    [Theory]
    [MemberData(nameof(Endings), DisableDiscoveryEnumeration = true)]
    public void Each_ending_records_its_star_and_the_first_win_opens_levels(Walkthrough walkthrough)
    {
        walkthrough.Moves(_level);
        _level.ExpectEnding(walkthrough.Ending);
        Assert.Equal(walkthrough.Result, _play.AwaitResult());
        var won = walkthrough.Result == "win";
        Assert.Equal(won, CQ.checkKeyExist("level1Cleared"));
        Assert.Equal(won ? 3 : 0, CQ.LoadGameData("nowlockLevel"));
        Assert.All(new[] { 2, 3, 4 }, n => Assert.Equal(won ? 1 : 0, CQ.LoadGameData("LevelNewCheck" + n)));
    }

    [Fact]
    public void Wrong_items_get_an_answer_and_stay_in_the_bag()
    {
        _play.Page(-1);
        _play.PickUp("Content/Kitchen/Cupcake");
        _play.Page(+1);
        _play.Use(3, Grandma);
        Assert.True(_play.Host.Get(_play.P("Content/LivingRoom/Grandma/Bubble")).ActiveInHierarchy
                    || _play.Host.Logs.Contains("SaysCupcake"));
        Assert.Contains(3, _play.Bag.items);
        _play.Use(3, "Content/LivingRoom/Cat/DropArea");
        Assert.Contains(3, _play.Bag.items);
        Assert.False(_play.Scene.winOrDieRoot!.ActiveSelf);
    }

    [Fact]
    public void Next_and_retry_from_the_result_panel()
    {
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
        Assert.Equal(0, _play.Host.World.FindFirst<PageHuaDong>()!.nowPage);
        Assert.True(_play.Host.Get("UICanvas/UIRoot/SelectPanel/Pager/Page1").ActiveSelf);
    }
}

public class ResultPanelTests
{
    /// <summary>Level 1 won with the scarf, on the game's content or on a copy without level 2's record.</summary>
    private static GameTestHost WinLevel1(string? contentRoot)
    {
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
        play.Host.RunUntil(() => play.Scene.lm!.nowlevel == 2 && BagCon.Current != null, 120, "level 2 starts");
        play.Settle();
        Assert.Equal("Level2", play.Level!.Name);
    }
}
