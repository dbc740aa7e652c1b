/*
 * Checks what each channel puts on the screen and when adverts without a reward are held back. The
 * first class starts the game through `SdkGame`, which sets the channel; the pacing class uses
 * `AdGame` directly. Many tests look at two sides, the requests the game made and the adverts that
 * appeared, because a request is still counted when its advert is withheld. Cool-downs and pacing
 * run on the game's clock, so the order and size of the time steps matter.
 */
using TwistEndings.Game.Ads;
using TwistEndings.Game.Core;
using TwistEndings.Game.Flow;
using TwistEndings.Game.Ads.StandIns;
using TwistEndings.Runtime;

namespace TwistEndings.Game.Tests.Ads;

/// <summary>What a player sees of the channel on the screens: its buttons, its banner, its links.</summary>
public class ChannelScreenTests
{
    /// <summary>
    /// Paths through the scene's object tree: renaming or moving one of the objects on the way
    /// breaks the lookup.
    /// </summary>
    private const string Service = "UICanvas/UIRoot/SelectPanel/CustomerService";
    private const string MoreGames = "UICanvas/UIRoot/SelectPanel/JumpBtn";

    [Theory]
    [InlineData("Other", false, false)]
    [InlineData("XiaoMi", false, false)]
    [InlineData("GuangGao", true, false)]
    [InlineData("Vivo", true, false)]
    [InlineData("Oppo", true, true)]
    [InlineData("LeYuan233", true, false)]
    [InlineData("Oppo_danji", true, true)]
    public void The_selection_shows_the_channels_own_buttons(string channel, bool service, bool moreGames)
    {
        using var game = new SdkGame(channel);
        game.Host.Step(2);
        // `ActiveSelf` reads the button's own flag, so a hidden parent does not affect the result.
        Assert.Equal(service, game.Host.Get(Service).ActiveSelf);
        Assert.Equal(moreGames, game.Host.Get(MoreGames).ActiveSelf);
        // Channels without the button end here, as there is nothing to tap; the others must pass
        // the tap on to the SDK once.
        if (!moreGames) return;
        game.Host.Tap(MoreGames);
        Assert.Equal(1, game.Java.CallCount("JumpMark"));
    }

    [Fact]
    public void A_link_opens_through_the_app_services_and_an_empty_one_only_logs()
    {
        using var game = new SdkGame("Vivo");
        game.Host.Step(2);
        game.Host.Tap(Service);
        Assert.Equal(new[] { "https://example.com/twist-endings/help" }, game.Host.Links.Opened);

        var link = game.Host.Get(Service).GetComponent<OpenURL>()!;
        // Two links that must not open: an empty one and one with a `file:` scheme. The list of
        // opened links is never cleared, so the single entry left at the end is the first tap's
        // and covers both cases.
        link.url = "";
        game.Host.Tap(Service);
        link.url = "file:///etc/passwd";
        game.Host.Tap(Service);
        Assert.Single(game.Host.Links.Opened);
        Assert.Contains("CustomerService跳转链接为空", game.Host.Logs.Lines);
    }

    [Fact]
    public void Leaving_a_level_shows_the_banner_which_the_player_can_close()
    {
        using var game = new SdkGame("Vivo");
        var scene = GameSceneManager.instance!;
        game.Host.AdvanceSeconds(12); // past the banner's start cool-down
        // The game panel has to be shown first, since it is its disappearance that asks for the
        // banner.
        scene.ShowGamePanel();
        game.Host.Step();
        scene.ShowSelectPanel(); // the game panel goes: BannerInit asks for the banner
        game.Host.Step(3);
        var banner = game.Game.StandIn.Banner;
        Assert.NotNull(banner);
        Assert.True(banner!.IsShowing);
        Assert.False(game.Sdk.bannerScene.isClose);

        // While the interstitial is up its blocker would take the tap meant for the banner, so the
        // test waits until it has ended by itself.
        game.Host.AdvanceSeconds(AdSettings.Default.InterstitialSeconds + 0.5); // the selection's interstitial is over the banner
        game.Host.Tap("AdvertBanner/Strip/CloseButton");
        game.Host.Step(2);
        Assert.False(banner.IsShowing);
        // One close by the player raises `count` by one and sets `isClose`, which the SDK tests
        // use to start the next cool-down.
        Assert.Equal(1, game.Sdk.bannerScene.count);
        Assert.True(game.Sdk.bannerScene.isClose);
    }

    [Fact]
    public void With_non_rewarded_adverts_off_no_banner_or_pop_up_shows_but_videos_still_do()
    {
        using var game = new SdkGame("Vivo", AdSettings.Default with { NonRewarded = false, LoadSeconds = 0.5 });
        // Past the 300 s pop-up cool-down and the shorter banner one, so the setting is the only
        // thing left that can keep these adverts away. The video, loading in 0.5 s, is ready by
        // then too.
        game.Host.AdvanceSeconds(301);
        game.Sdk.BannerAdShow(2);
        game.Sdk.ShowPopupAd();
        game.Host.Step(3);
        Assert.Equal(1, game.Java.CallCount("showBannerAd")); // the game asks as it always does
        Assert.Null(game.Game.StandIn.Banner);
        Assert.False(game.Game.AdShowing);
        var rewards = 0;
        game.Sdk.ShowRewardVideoAd(() => rewards++, "");
        game.Host.AdvanceSeconds(AdSettings.Default.RewardSeconds + 0.5);
        Assert.Equal(1, rewards);
    }

    [Fact]
    public void With_no_fill_a_video_request_fails_and_the_next_one_loads_again()
    {
        using var game = new SdkGame("Other", AdSettings.Default with { NoFill = true, LoadSeconds = 0.5 });
        // Outlasts the 0.5 s load begun at wake, so that load has already failed when the video is
        // requested.
        game.Host.AdvanceSeconds(1);
        var rewards = 0;
        game.Sdk.ShowPreRewardVideoAd(() => rewards++, "");
        game.Host.Step(3);
        Assert.False(game.Game.AdShowing);
        // The flag marks a load under way. It has to be down after a failure, or later requests
        // would wait for an answer that is not coming.
        Assert.False(game.Sdk.preRewardIsStar);
        Assert.Equal(0, rewards);
    }
}

/// <summary>How often the desktop shows the non-rewarded adverts the game asks for.</summary>
public class AdPacingTests
{
    [Fact]
    public void At_most_one_full_screen_advert_per_stretch_of_play()
    {
        using var game = new AdGame(AdSettings.Default with { PacingSeconds = 90 });
        game.ShowInterstitial();
        game.Host.AdvanceSeconds(6); // it ends by itself
        // About 6 s after the first advert appeared, inside the 90 s stretch, so it is withheld.
        // At 6 + 85 = 91 s the next one shows: the stretch runs from when an advert appears, not
        // from its end (which would give only 86 s), and a withheld request does not restart it.
        game.Front.showInterAD();
        game.Host.Step(2);
        Assert.False(game.AdShowing);
        Assert.Equal(2, game.InterstitialCalls); // the game asked both times
        game.Host.AdvanceSeconds(85);
        game.Front.showFullScreenAD();
        game.Host.Step(2);
        Assert.Equal(AdvertKind.Interstitial, game.Showing);
    }

    [Theory]
    [InlineData("the tutorial just ended")]
    [InlineData("a level did not load")]
    public void None_right_after_the_tutorial_or_a_failed_load(string reason)
    {
        using var game = new AdGame();
        // The hold is used up by one request. `ShowInterstitial` follows below without any wait,
        // so a held request does not begin a pacing stretch either.
        game.Host.World.Service<AdPacing>()!.HoldNext(reason);
        game.Front.showInterAD();
        game.Host.Step(2);
        Assert.False(game.AdShowing);
        Assert.True(game.Host.Logs.Contains(reason));
        game.ShowInterstitial(); // the next one shows
    }

    [Fact]
    public void None_over_a_restarted_levels_intro_card()
    {
        using var game = new AdGame();
        var scene = GameSceneManager.instance!;
        // Puts the game on level 1 with the tutorial recorded as complete, so that Retry restarts
        // that level and brings up its intro card.
        scene.lm!.nowlevel = 1;
        CQ.SaveGameDic("TutorialLevelComplete", 1);
        scene.Die(1);
        game.Host.Step();
        game.Host.Tap("UICanvas/UIRoot/WinOrDie/Die/Retry");
        game.Host.Step(3);
        Assert.Equal(1, game.InterstitialCalls);
        Assert.False(game.AdShowing);
        // The logged reason tells this refusal apart from one made by pacing or by a hold.
        Assert.True(game.Host.Logs.Contains("intro card"));

        // once the card is gone, an advert asked for during play (a tip closed unopened) may show
        var card = game.Host.World.FindFirst<InitLevelDataManager>()!.GameObject.Find("LevelImage")!;
        // Waits for the card itself instead of a fixed time, with 900 as the limit. The withheld
        // advert started no pacing stretch, so the next request can show straight away.
        game.Host.RunUntil(() => !card.ActiveInHierarchy, 900, "the intro card goes");
        game.ShowInterstitial();
    }

    [Fact]
    public void A_setting_turns_every_non_rewarded_advert_off()
    {
        using var game = new AdGame(AdSettings.Default with { NonRewarded = false });
        // Uses the game's advertising front, where the test above goes through the channel bridge,
        // so the setting is checked on both ways in.
        game.Front.showInterAD();
        game.Host.Step(2);
        Assert.False(game.AdShowing);
        var rewards = 0;
        game.Front.showRewardVideo(() => rewards++);
        game.Host.AdvanceSeconds(AdSettings.Default.RewardSeconds + 0.5);
        Assert.Equal(1, rewards);
    }
}
