/*
 * Drives the galleries by tapping a headless game, then checks which objects are visible, their
 * texts and sprites, and the saved keys. Progress is seeded through CQ's static save calls:
 * "itemislock" or "endislock" plus a number unlocks an entry, and "newItemislock" or
 * "newendislock" plus the number records that it was looked at. An unlocked entry opens its Detail
 * view and a locked one its Hint view. Seeding has to come before the panel or gallery that
 * displays it is opened. The two smaller classes check the script action that writes an unlock
 * key, and the grid arithmetic, which needs no game.
 */
using TwistEndings.Game.Ads;
using TwistEndings.Game.Core;
using TwistEndings.Game.Ads.StandIns;
using TwistEndings.Game.Puzzle;
using TwistEndings.Game.Tests.Ads;
using TwistEndings.Runtime;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Tests.Puzzle;

/// <summary>The item and ending galleries of the real game, reached from the selection screen.</summary>
public class GalleryTests : IDisposable
{
    private const string Items = "UICanvas/UIRoot/ItemGallery";
    private const string Endings = "UICanvas/UIRoot/EndingGallery";
    private const string ItemsButton = "UICanvas/UIRoot/SelectPanel/ItemsButton";
    private const string EndingsButton = "UICanvas/UIRoot/SelectPanel/EndingsButton";

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each gets its own game, and
    /// Dispose ends it. The short times keep a rewarded video down to a few simulated seconds.
    /// </summary>
    private readonly AdGame _game = new(AdSettings.Default with { RewardSeconds = 2, LoadSeconds = 0.5 });

    public void Dispose() => _game.Dispose();

    private TwistEndings.Runtime.Hosting.HeadlessHost Host => _game.Host;
    private bool Shown(string path) => Host.Get(path).ActiveInHierarchy;
    private string TextOf(string path) => Host.Get(path).GetComponent<Text>()!.Value;

    /// <summary>
    /// Steps one frame after the tap and insists that the gallery is visible, so a broken button
    /// fails here and not at a later lookup.
    /// </summary>
    private void Open(string button, string gallery)
    {
        Host.Tap(button);
        Host.Step();
        Assert.True(Shown(gallery));
    }

    private string Entry(string gallery, int p) => gallery + "/Card/Grid/" + p;

    [Fact]
    public void A_new_item_carries_a_badge_until_it_is_looked_at()
    {
        // Entry 5 is unlocked without its looked-at key and so counts as new; entry 3 below has
        // both keys and does not.
        CQ.SaveGameDic("itemislock5", 1); // the birthday cake, made by combining
        CQ.SaveGameDic("itemislock3", 1);
        CQ.SaveGameDic("newItemislock3", 1); // the cupcake was looked at before
        // The panel was already up when the keys were saved, so it is switched off and on before
        // its badges are read.
        Host.Get("UICanvas/UIRoot/SelectPanel").SetActive(false);
        Host.Get("UICanvas/UIRoot/SelectPanel").SetActive(true);
        Assert.True(Shown(ItemsButton + "/New"));
        Assert.False(Shown(EndingsButton + "/New"));

        Open(ItemsButton, Items);
        // The grid has one child that is not an entry, hence the subtraction.
        Assert.Equal(45, Host.Get(Items + "/Card/Grid").ChildCount - 1); // every item of the game
        Assert.True(Shown(Entry(Items, 5) + "/New"));
        Assert.False(Shown(Entry(Items, 3) + "/New"));
        Assert.False(Shown(Entry(Items, 0) + "/Picture")); // locked: the "?" tile
        Assert.Equal(CQ.instance!.items[5], Host.Get(Entry(Items, 5) + "/Picture").GetComponent<Image>()!.Sprite);

        Host.Tap(Entry(Items, 5));
        Assert.True(Shown(Items + "/Detail"));
        Assert.Equal("Birthday Cake", TextOf(Items + "/Detail/Card/Name/Text"));
        Assert.Equal("A cupcake with a candle on top. Make a wish.", TextOf(Items + "/Detail/Card/Description"));
        // Opening the detail view is what writes the looked-at key; both badges go out as a
        // result.
        Assert.Equal(1, CQ.LoadGameData("newItemislock5"));
        Assert.False(Shown(Entry(Items, 5) + "/New"));
        // Reads the badge's own flag, because Shown would also be false if just a parent were
        // hidden.
        Assert.False(Host.Get(ItemsButton + "/New").ActiveSelf);
    }

    /// <summary>The gallery's last entry, however many rows its table has grown to.</summary>
    private const int Last = -1;

    /// <summary>
    /// The rows are static and made without a game, so the table length is unknown here; Last
    /// stands in until the test resolves it. The two flags are the expected left and right arrows.
    /// </summary>
    public static TheoryData<string, string, int, bool, bool> Arrows => new()
    {
        { ItemsButton, Items, 0, false, true },
        { ItemsButton, Items, 4, true, true },
        { ItemsButton, Items, Last, true, false },
        { EndingsButton, Endings, 0, false, true },
        { EndingsButton, Endings, 1, true, true },
        { EndingsButton, Endings, Last, true, false },
    };

    [Theory]
    [MemberData(nameof(Arrows))]
    public void The_arrows_are_hidden_at_the_two_ends(string button, string gallery, int p, bool left, bool right)
    {
        // entry p shows the table's row p: the item or ending of that row's number
        var table = gallery == Items ? CQ.instance!.iteminfo : CQ.instance!.endInfo;
        if (p == Last) p = table.Length - 1;
        // Rows need not be numbered by position, so the save key is built from the number in the
        // row and the tile path from the position p.
        var number = int.Parse(table[p].Trim());
        // Unlocks this entry alone. Its neighbours stay locked, which the arrow press at the end
        // relies on to land in the hint view.
        CQ.SaveGameDic((gallery == Items ? "itemislock" : "endislock") + number, 1);
        Open(button, gallery);
        Host.Tap(Entry(gallery, p));
        Assert.Equal(left, Shown(gallery + "/Detail/Card/LeftArrow"));
        Assert.Equal(right, Shown(gallery + "/Detail/Card/RightArrow"));
        // The hint view is closed at this point, so its arrows are checked by their own flags;
        // Shown would give false for both.
        Assert.Equal(left, Host.Get(gallery + "/Hint/Card/LeftArrow").ActiveSelf);
        Assert.Equal(right, Host.Get(gallery + "/Hint/Card/RightArrow").ActiveSelf);

        // an arrow moves to the neighbour: a locked one opens its hint view instead
        Host.Tap(gallery + "/Detail/Card/" + (right ? "RightArrow" : "LeftArrow"));
        Assert.False(Shown(gallery + "/Detail"));
        Assert.True(Shown(gallery + "/Hint"));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_hint_is_bought_with_a_video_watched_to_the_end(bool toTheEnd, bool bought)
    {
        // Longer than the 0.5 seconds set for loading an advert, so a video can be ready before
        // the hint is asked for.
        Host.AdvanceSeconds(1);
        Open(EndingsButton, Endings);
        Host.Tap(Entry(Endings, 2));
        Assert.Equal("Not reached yet. Watch a video to get a hint.", TextOf(Endings + "/Hint/Card/Text"));
        Assert.True(Shown(Endings + "/Hint/Card/BuyButton"));
        Host.Tap(Endings + "/Hint/Card/BuyButton");
        Host.RunUntil(() => _game.Showing == AdvertKind.RewardedVideo, 10, "the rewarded video");
        // Either waits until no advert is showing, which counts as watched, or closes the video
        // early, which must leave the hint unbought.
        if (toTheEnd) Host.RunUntil(() => _game.Showing == AdvertKind.None, 200, "the end of the video");
        else Host.Tap(AdGame.CloseButton);
        Host.Step(3);
        // The saved key is the record of the purchase, and the buy button must be its exact
        // opposite.
        Assert.Equal(bought, CQ.checkKeyExist("endTipIsUnlock2"));
        Assert.Equal(!bought, Shown(Endings + "/Hint/Card/BuyButton"));
        if (bought) Assert.Equal("Hint:\nLevel 1: maybe what Grandma wants is to stay asleep.", TextOf(Endings + "/Hint/Card/Text"));
        // Expected in both cases, so this line does not depend on the video being finished.
        Assert.Contains("获取结局提示", Host.Logs.Lines);
    }

    [Fact]
    public void A_hint_bought_earlier_shows_with_its_heading_and_no_video_button()
    {
        // Only the hint key is saved, not "itemislock4", so the entry is still locked and a tap
        // opens the hint view.
        CQ.SaveGameDic("itemTipIsUnlock4", 1);
        Open(ItemsButton, Items);
        Host.Tap(Entry(Items, 4));
        Assert.Equal("Hint:\nOpen the kitchen drawer (level 1).", TextOf(Items + "/Hint/Card/Text"));
        Assert.False(Shown(Items + "/Hint/Card/BuyButton"));
    }

    [Theory]
    [InlineData(ItemsButton, Items, 1)]
    [InlineData(EndingsButton, Endings, 0)]
    public void Leaving_the_item_gallery_asks_for_an_interstitial_the_ending_gallery_does_not(string button, string gallery, int asked)
    {
        Open(button, gallery);
        // Compares against a count taken just before closing, so requests made earlier do not
        // matter.
        var before = _game.StandIn.AdActivity.CallCount("showInterstitialAd");
        Host.Tap(gallery + "/Card/Close");
        Assert.False(Shown(gallery));
        Assert.Equal(before + asked, _game.StandIn.AdActivity.CallCount("showInterstitialAd"));
    }

    [Fact]
    public void The_settings_panel_reaches_both_galleries_with_their_badges()
    {
        CQ.SaveGameDic("endislock1", 1);
        Host.Tap(AdGame.SettingsButton);
        Assert.False(Shown(AdGame.SettingsPanel + "/Card/ItemsButton/New"));
        Assert.True(Shown(AdGame.SettingsPanel + "/Card/EndingsButton/New"));
        Host.Tap(AdGame.SettingsPanel + "/Card/EndingsButton");
        Assert.True(Shown(Endings));
        // An ending's picture sits one level deeper, under Frame, than an item's.
        Assert.Equal(CQ.instance!.ends[1], Host.Get(Entry(Endings, 1) + "/Frame/Picture").GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void Looking_at_the_last_new_entry_clears_the_settings_badge_under_the_gallery()
    {
        // The only new item, so looking at it leaves nothing to light the badge.
        CQ.SaveGameDic("itemislock2", 1);
        Host.Tap(AdGame.SettingsButton);
        Assert.True(Shown(AdGame.SettingsPanel + "/Card/ItemsButton/New"));
        Host.Tap(AdGame.SettingsPanel + "/Card/ItemsButton");
        Host.Tap(Entry(Items, 2));
        Host.Tap(Items + "/Detail/Card/Close");
        // The settings panel stayed open beneath the gallery, so its badge has to be refreshed
        // without the panel being reopened.
        Host.Tap(Items + "/Card/Close");
        Assert.True(Shown(AdGame.SettingsPanel));
        Assert.False(Shown(AdGame.SettingsPanel + "/Card/ItemsButton/New"));
    }

    [Theory]
    [InlineData("endislock5", true)]
    [InlineData("endislock6", false)]
    [InlineData("itemislock5", false)]
    public void The_badge_checker_looks_at_its_keys_up_to_its_count(string key, bool lit)
    {
        var checker = Host.Get(EndingsButton).GetComponent<CQCheckNewItem>()!;
        // The count is inclusive: with 5, key 5 lights the badge and key 6 is out of reach. The
        // third row shows that the item prefix is ignored by the endings' checker.
        checker.count = 5;
        CQ.SaveGameDic(key, 1);
        checker.CheckNew();
        Assert.Equal(lit, Host.Get(EndingsButton + "/New").ActiveSelf);
        // For the first row this turns a lit badge off; for the other two it must simply stay off.
        CQ.SaveGameDic("newendislock5", 1); // looked at in the gallery
        checker.CheckNew();
        Assert.False(Host.Get(EndingsButton + "/New").ActiveSelf);
    }
}

/// <summary>The level scripts' action that unlocks an item's gallery entry.</summary>
public class ItemGalleryUnlockActionTests
{
    [Fact]
    public void It_unlocks_the_entry_of_its_item_and_no_preference()
    {
        using var game = new GameHost();
        var holder = new GameObject(game.World, "Unlock");
        var action = holder.AddComponent<CQONItemTuJian>();
        action.itemIndex = 6;
        game.Run(action.GetObservable());
        Assert.Equal(1, CQ.LoadGameData("itemislock6"));
        // The unlock belongs in CQ's saved progress under the numbered key; the bare prefix must
        // not turn up among the preferences.
        Assert.False(game.World.Service<TwistEndings.Runtime.Storage.Preferences>()!.HasKey("itemislock"));
    }
}

/// <summary>The galleries' grid keeps every entry on the card as the lists grow with the levels.</summary>
public class GalleryLayoutTests
{
    [Theory]
    [InlineData(8, 4, 136f)]   // the tutorial's and level 1's items: the grid as drawn
    [InlineData(3, 4, 136f)]
    [InlineData(45, 6, 93.3f)] // every item of the 25 levels
    [InlineData(69, 8, 70f)]   // every ending
    public void Every_entry_fits_the_card(int count, int columns, float cell)
    {
        // The arguments are the entry count, the drawn columns and cell size, and the card's width
        // and height. For 45 entries, five columns of 112 would need nine rows, 1008 high, but six
        // of 93.3 need eight, about 747, which fits in 780.
        var (c, size) = GalleryPanel.Layout(count, 4, 136, 560, 780);
        Assert.Equal(columns, c);
        Assert.Equal(cell, size, 0.1f);
        // The integer division rounds the row count up: 69 entries in 8 columns give 76 / 8 = 9
        // rows, 630 high. The 0.01 absorbs float rounding in the width.
        Assert.True((count + c - 1) / c * size <= 780 && c * size <= 560 + 0.01f);
    }
}
