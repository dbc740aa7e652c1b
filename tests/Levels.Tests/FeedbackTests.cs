/*
 * Plays level 1 through a LevelPlay to check what the player sees and hears in reply. The first
 * class covers the bag: the new item card, the names in the item catalog and a drop that does
 * nothing useful. The second plays to a win or a fail and examines the result card, its
 * celebration and its layout. Each test gets its own LevelPlay with the tutorial completed, and
 * many checks depend on how much game time has passed, so the order of steps and asserts matters.
 */
using TwistEndings.Game.Core;
using TwistEndings.Game.Puzzle;
using TwistEndings.Runtime.UI;
using static TwistEndings.Game.Core.GameLanguageManager;

namespace TwistEndings.Levels.Tests;

/// <summary>Level 1 answers what the player does: new items are named, useless drops are answered.</summary>
public class Level1FeedbackTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no bag or progress carries over
    /// from one test to the next.
    /// </summary>
    private readonly LevelPlay _play = new();

    public Level1FeedbackTests()
    {
        // The tutorial has to be done before entering: otherwise level 1 opens with the bear's
        // dialogue.
        _play.CompleteTutorial();
        _play.Enter(1);
    }

    public void Dispose() => _play.Dispose();

    [Fact]
    public void The_new_item_card_names_the_item_in_the_current_language()
    {
        _play.Page(-1);
        _play.Tap("Content/Kitchen/Cupcake");
        var popup = _play.Bag.Popup!;
        // The card is not open right after the tap, so wait for it before reading its name.
        _play.Host.RunUntil(() => popup.GameObject.ActiveSelf, 30, "the New item card");
        var name = popup.ItemName!;
        Assert.Equal("Cupcake", name.Value);
        Assert.True(name.GameObject.ActiveInHierarchy);

        // The card stays open through both switches, so the same text object has to change in
        // place rather than when the card next opens.
        _play.SwitchLanguage(SupportedLanguage.Chinese);
        Assert.True(popup.GameObject.ActiveSelf);
        Assert.Equal("纸杯蛋糕", name.Value);
        _play.SwitchLanguage(SupportedLanguage.Russian);
        Assert.Equal("Капкейк", name.Value);
    }

    [Fact]
    public void Every_item_of_the_item_table_has_a_name()
    {
        var catalog = _play.Host.App.Resources.LoadOrThrow<ItemCatalog>(ItemCatalog.Path);
        // The length of the items array sets the range: an item added there without a catalog
        // entry fails here with its index.
        for (var item = 0; item < CQ.instance!.items.Length; item++)
        {
            var entry = catalog.Find(item);
            Assert.True(entry != null, $"item {item} has no name");
            Assert.Empty(entry!.Name.MissingLanguages());
        }
    }

    [Fact]
    public void The_scarf_dropped_on_the_hen_makes_the_hen_shake_with_the_nope()
    {
        _play.Page(+1); // the garden
        _play.PickUp("Content/Garden/Scarf");
        var hen = _play.Host.Get(_play.P("Content/Garden/Hen"));
        // Taken before the drop, as the shake is measured against this position and has to end
        // exactly on it.
        var rest = hen.Transform.LocalPosition;

        // PositionOf gives the scarf's place in the bag, and SlotOrder turns that place into the
        // name of the slot to drag from.
        _play.Host.Drag(_play.P("BagCon/Bag/Slots/" + BagCon.SlotOrder[_play.PositionOf(7)]), _play.P("Content/Garden/Hen"));
        // Three steps land in the middle of the shake; a longer wait could find the hen back at
        // rest.
        _play.Host.Step(3);

        Assert.NotEqual(rest, hen.Transform.LocalPosition);
        Assert.True(_play.Playing(PuzzleSounds.Wrong));
        // A refused item is not used up: the scarf, item 7, is still in the bag.
        Assert.Contains(7, _play.Bag.items);
        _play.Host.AdvanceSeconds(1);
        Assert.Equal(rest, hen.Transform.LocalPosition);
    }
}

/// <summary>The result cards: a win looks and sounds like one, a fail like a fail, and the last ending is celebrated.</summary>
public class ResultCardTests : IDisposable
{
    private const string Root = "UICanvas/UIRoot/WinOrDie";
    private readonly LevelPlay _play = new();

    public ResultCardTests() => _play.CompleteTutorial();

    public void Dispose() => _play.Dispose();

    /// <summary>
    /// Looked up on each read, so it can only be used once the result root exists.
    /// </summary>
    private ResultCelebration Celebration => _play.Host.Get(Root).GetComponent<ResultCelebration>()!;

    private string Heading(string card) => _play.Host.Get($"{Root}/{card}/Heading").GetComponent<Text>()!.Value;

    /// <summary>Plays level 1 to an ending the way a player does: 0 the cake (win), 1 the popper (fail), 2 the scarf (win).</summary>
    private string Reach(int ending)
    {
        _play.Enter(1);
        switch (ending)
        {
            case 1:
                _play.PickUp("Content/LivingRoom/PartyPopper");
                _play.Use(6, "Content/LivingRoom/Grandma/DropArea");
                break;
            // Any value but 1 takes the scarf route: to the garden for item 7, then back to the
            // living room where Grandma is.
            default:
                _play.Page(+1);
                _play.PickUp("Content/Garden/Scarf");
                _play.Page(-1);
                _play.Use(7, "Content/LivingRoom/Grandma/DropArea");
                break;
        }
        return _play.AwaitResult();
    }

    [Fact]
    public void A_win_card_says_so_with_its_heading_the_star_flying_into_place_confetti_and_the_jingle()
    {
        Assert.Equal("win", Reach(2));
        Assert.Equal("Well done!", Heading("Win"));
        Assert.False(_play.Host.Get(Root + "/Die").ActiveSelf);
        Assert.True(_play.Playing(2)); // the win jingle
        var star = Celebration.Star!;
        // Must be read before time advances: zero is the star's resting place, so any other
        // position means it is still flying.
        Assert.NotEqual(System.Numerics.Vector3.Zero, star.Transform.LocalPosition); // on its way
        Assert.True(Celebration.ConfettiFalling > 0);

        _play.Host.AdvanceSeconds(1.5);
        Assert.Equal(System.Numerics.Vector3.Zero, star.Transform.LocalPosition); // in its socket
        Assert.Equal(System.Numerics.Vector2.One, star.Transform.Scale);
        Assert.False(Celebration.AllEndingsShown); // two endings are still to find
        // With the 1.5 seconds above, 5.5 seconds after the result the last confetti has gone.
        _play.Host.AdvanceSeconds(4);
        Assert.Equal(0, Celebration.ConfettiFalling);
    }

    [Fact]
    public void A_fail_card_says_it_is_a_fail_without_the_wins_celebration()
    {
        Assert.Equal("fail", Reach(1));
        Assert.Equal("Oops…", Heading("Die"));
        Assert.False(_play.Host.Get(Root + "/Win").ActiveSelf);
        Assert.True(_play.Playing(3)); // the fail sting
        Assert.False(_play.Playing(2));
        Assert.Equal(0, Celebration.ConfettiFalling);
        Assert.False(Celebration.AllEndingsShown);
    }

    [Theory]
    [InlineData("Win", "Next", false)]
    [InlineData("Win", "Next", true)]
    [InlineData("Die", "Home", true)]
    public void A_card_fits_the_buttons_it_shows_with_no_empty_space(string card, string lastButton, bool shown)
    {
        Assert.Equal(card == "Win" ? "win" : "fail", Reach(card == "Win" ? 2 : 1));
        var layout = _play.Host.Get($"{Root}/{card}").GetComponent<ResultCardLayout>()!;
        var last = _play.Host.Get($"{Root}/{card}/{lastButton}");
        // The rows are switched first and laid out afterwards, so that the height is worked out
        // from the buttons now showing.
        last.SetActive(shown);
        layout.Layout();

        // Positions are row centres measured from the middle of the card, so half a row's height
        // is taken off to get its bottom edge. With a height of 600 and a padding of 40, the
        // lowest edge would be -300 + 40 = -260 and the highest 260.
        var lowest = layout.Rows.Where(r => r.ActiveSelf).Min(r => r.Transform.AnchoredPosition.Y - r.Transform.SizeDelta.Y / 2);
        Assert.Equal(-layout.Height / 2 + layout.padding, lowest, 3);
        var highest = layout.Rows.Where(r => r.ActiveSelf).Max(r => r.Transform.AnchoredPosition.Y + r.Transform.SizeDelta.Y / 2);
        Assert.Equal(layout.Height / 2 - layout.padding, highest, 3);
        Assert.Equal(layout.Height, layout.Transform.SizeDelta.Y);
        if (!shown) Assert.True(layout.Height < 640, $"the card is {layout.Height} high without its last button");
    }

    [Fact]
    public void Finding_the_last_ending_of_a_level_gets_its_own_celebration_once()
    {
        // Saved before the level is entered, so that the scarf, ending 2, is the third of three.
        CQ.SaveGameDic("endislock0", 1); // found before: the cake and the popper
        CQ.SaveGameDic("endislock1", 1);

        Assert.Equal("win", Reach(2));
        Assert.True(_play.Host.Get(Root).GetComponent<ResultEndingDisplay>()!.LastEndingFound);
        Assert.Equal("Endings found: 3 / 3", _play.Host.Get(Root + "/Win/Count").GetComponent<Text>()!.Value);
        _play.Host.AdvanceSeconds(1.2);
        Assert.True(Celebration.AllEndingsShown);
        Assert.True(_play.Playing(ResultCelebration.AllEndingsClip));
        Assert.Equal("All endings found!", _play.Host.Get(Root + "/AllEndings/Text").GetComponent<Text>()!.Value);

        // reaching it again is a replay: the usual win, no banner
        _play.Host.Tap(Root + "/Win/Home");
        // Lets the return to the selection finish before Reach enters the level again.
        _play.Settle();
        Assert.Equal("win", Reach(2));
        // The same wait that brought the banner up the first time, so its absence is not just a
        // check made too early.
        _play.Host.AdvanceSeconds(1.2);
        Assert.False(Celebration.AllEndingsShown);
    }
}
