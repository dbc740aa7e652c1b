/*
 * Scripts the answers of a channel's SDK and checks how `SDKMgr` reacts. `SdkGame` starts the game
 * on a channel, and its `Send` passes a JSON result through the Java bridge and steps a frame;
 * calls going the other way are counted on `Java`. Banners and pop-ups go out only after their
 * cool-downs, and a video has to be loaded before it can be shown. The `Quiet` settings delay the
 * automatic load answers so that the scripted ones come first.
 */
using TwistEndings.Game.Ads;
using TwistEndings.Game.Ads.StandIns;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Game.Tests.Ads;

/// <summary>The channel SDK bridge: the channel, the banner and pop-up cool-downs, login and the receivers.</summary>
public class ChannelSdkTests
{
    // scripted tests: the stand-in's own answers to a load come only after 30 s
    private static readonly AdSettings Quiet = AdSettings.Default with { LoadSeconds = 30 };

    /// <summary>
    /// The last two rows check how a channel is recognised: the lower-case spelling selects the
    /// same platform as `Oppo_danji` does elsewhere, and 121 % 100 = 21 selects Oppo.
    /// </summary>
    public static TheoryData<string, E_Platform, int, bool, bool> Channels => new()
    {
        // channel, platform, banner cool-down at start, customer service, own verification
        { "Other", E_Platform.Other, 30, false, false },
        { "XiaoMi", E_Platform.XiaoMi, 30, false, false },
        { "GuangGao", E_Platform.GuangGao, 11, true, true },
        { "Vivo", E_Platform.Vivo, 11, true, false },
        { "Oppo", E_Platform.Oppo, 11, true, false },
        { "LeYuan233", E_Platform.LeYuan233, 30, true, false },
        { "oppo_danji", E_Platform.Oppo_danji, 11, true, false },
        { "121", E_Platform.Oppo, 11, true, false }, // the SDK's id modulo 100
    };

    [Theory]
    [MemberData(nameof(Channels))]
    public void Each_channel_has_its_cool_downs_and_buttons(string channel, E_Platform platform, int bannerSeconds, bool service, bool verified)
    {
        using var game = new SdkGame(channel, Quiet);
        var sdk = game.Sdk;
        Assert.Equal(platform, sdk.platform_id);
        Assert.Equal(service, sdk.GetShowCustomerService());
        Assert.Equal(verified, sdk.GetHaveVerified());
        Assert.Equal(300, sdk.popUpTime);
        Assert.Equal(bannerSeconds, sdk.bannerTime);
        Assert.True(game.Host.Logs.Contains("启动插屏和banner计时" + bannerSeconds));

        // One second short of the cool-down, then half a second past it. For 11 s that means 10 s
        // and 11.5 s.
        game.Host.AdvanceSeconds(bannerSeconds - 1);
        Assert.False(sdk.isCanShowBannerAd);
        sdk.BannerAdShow(2);
        // A request made too early is dropped, not queued: after the second one the count is 1,
        // not 2.
        Assert.Equal(0, game.Java.CallCount("showBannerAd"));
        game.Host.AdvanceSeconds(1.5);
        Assert.True(sdk.isCanShowBannerAd);
        sdk.BannerAdShow(2);
        Assert.Equal(1, game.Java.CallCount("showBannerAd"));

        // Brings the total to 298.5 s whatever the banner's cool-down, since (b - 1) + 1.5 + (298
        // - b) = 298.5. Two more seconds cross the 300 s of the pop-up.
        game.Host.AdvanceSeconds(298 - bannerSeconds);
        Assert.False(sdk.isCanShowPopupAd);
        game.Host.AdvanceSeconds(2);
        Assert.True(sdk.isCanShowPopupAd);
    }

    [Fact]
    public void Two_pop_ups_in_a_row_show_one_and_start_a_new_cool_down()
    {
        using var game = new SdkGame("Vivo", Quiet);
        game.Host.AdvanceSeconds(301);
        game.Sdk.ShowPopupAd();
        game.Sdk.ShowPopupAd();
        Assert.Equal(1, game.Java.CallCount("showPopupAd"));
        // The second call finds the flag down and the timer back at its full 300, which shows that
        // the first pop-up restarted the cool-down.
        Assert.Contains("False 计时器：300", game.Host.Logs.Lines);
        game.Host.AdvanceSeconds(301);
        game.Sdk.ShowPopupAd();
        Assert.Equal(2, game.Java.CallCount("showPopupAd"));
    }

    /// <summary>
    /// Four and five closes lie on either side of the limit for Oppo; the Vivo row shows that five
    /// closes do not matter on a channel without it.
    /// </summary>
    [Theory]
    [InlineData("Oppo", 4, true)]
    [InlineData("Oppo", 5, false)]
    [InlineData("Oppo_danji", 5, false)]
    [InlineData("Vivo", 5, true)]
    public void Oppo_stops_banners_after_five_closes(string channel, int closes, bool shows)
    {
        using var game = new SdkGame(channel, Quiet);
        var sdk = game.Sdk;
        for (var i = 0; i < closes; i++)
        {
            // Each round adds one to `count`. The `BannerAdShow` that follows clears `isClose` and
            // starts a cool-down, so the next round begins from the same state.
            game.Send("banner", "onShow");
            game.Send("banner", "onClosed");
            Assert.True(sdk.bannerScene.isClose);
            sdk.BannerAdShow(2); // the close starts a cool-down
            Assert.False(sdk.bannerScene.isClose);
            Assert.False(sdk.isCanShowBannerAd);
        }
        Assert.Equal(closes, sdk.bannerScene.count);
        // Outlasts the 11 s cool-down, so a missing banner can only be due to the number of
        // closes. Clearing the calls and logs leaves just the last request to be judged.
        game.Host.AdvanceSeconds(12);
        game.Java.ClearCalls();
        game.Host.Logs.Clear();
        sdk.BannerAdShow(2);
        Assert.Equal(shows ? 1 : 0, game.Java.CallCount("showBannerAd"));
        Assert.Equal(!shows, game.Host.Logs.Lines.Contains("关闭大于5次，不显示banner"));
    }

    [Fact]
    public void A_banner_closed_then_hidden_by_the_game_starts_its_cool_down()
    {
        using var game = new SdkGame("Vivo", Quiet);
        // The banner is allowed by now, so the flag going down below must come from the close
        // followed by the hide.
        game.Host.AdvanceSeconds(12);
        game.Send("banner", "onClosed");
        game.Sdk.BannerAdClose();
        // Hiding the banner is still passed on to the SDK, even though the player has already
        // closed it.
        Assert.Equal(1, game.Java.CallCount("bannerAdClose"));
        Assert.False(game.Sdk.isCanShowBannerAd);
        game.Host.AdvanceSeconds(11.5);
        Assert.True(game.Sdk.isCanShowBannerAd);
    }

    [Fact]
    public void A_request_before_the_video_is_loaded_loads_once_and_the_next_request_shows_it()
    {
        using var game = new SdkGame("Other", Quiet);
        var sdk = game.Sdk;
        var rewards = 0;
        Assert.Equal(1, game.Java.CallCount("loadRewardVideoAd")); // at wake

        // With nothing loaded, the first request starts a load (1 + 1 = 2) and raises
        // `preRewardIsStar`; the second sees that flag and starts no other.
        sdk.ShowRewardVideoAd(() => rewards++, "tip");
        sdk.ShowRewardVideoAd(() => rewards++, "tip");
        Assert.Equal(2, game.Java.CallCount("loadRewardVideoAd")); // only the first request starts a load
        Assert.True(sdk.preRewardIsStar);
        Assert.Equal(0, game.Java.CallCount("showRewardVideoAdForLoad"));

        game.Send("preReward", "onLoaded");
        Assert.True(sdk.PreRewardIsLoadFinish);
        // Adds 10 where the earlier callbacks add 1, to show which one runs. Two rewards give 20,
        // so the latest callback has replaced the others, which never run.
        sdk.ShowRewardVideoAd(() => rewards += 10, "tip");
        // Showing uses up the loaded video, so the next request cannot show it again until another
        // load has finished.
        Assert.False(sdk.PreRewardIsLoadFinish);
        Assert.Equal(1, game.Java.CallCount("showRewardVideoAdForLoad"));

        game.Send("preReward", "onReward");
        game.Send("preReward", "onReward"); // the same reward twice runs twice
        Assert.Equal(20, rewards);
        game.Send("preReward", "onClosed");
        Assert.Equal(3, game.Java.CallCount("loadRewardVideoAd")); // the next one loads at once
        // A failure clears both flags, so a later request is free to start a new load.
        game.Send("preReward", "onFailed");
        Assert.False(sdk.preRewardIsStar);
        Assert.False(sdk.PreRewardIsLoadFinish);
    }

    [Fact]
    public void The_reward_kind_runs_the_callback_and_frees_the_video()
    {
        using var game = new SdkGame("Other", Quiet);
        var rewards = 0;
        game.Sdk.ShowPreRewardVideoAd(() => rewards++, "gallery");
        // Put down by hand so that the test can see the failed result raise it again.
        game.Sdk.isCanShowRewardVideo = false;
        game.Send("reward", "onReward");
        Assert.Equal(1, rewards);
        Assert.Contains("奖励回调成功", game.Host.Logs.Lines);
        game.Send("reward", "onFailed");
        Assert.True(game.Sdk.isCanShowRewardVideo);
        Assert.Contains("广告调试：无广告", game.Host.Logs.Lines);
    }

    /// <summary>
    /// The columns are the kind, the result, a text expected in the log (null for no check) and
    /// whether an error is logged. A result that its known kind does not support is an error; an
    /// unknown kind or an unknown result is not.
    /// </summary>
    [Theory]
    [InlineData("interstitial", "onReward", "未知的类型", false)]
    [InlineData("preReward", "onFinished", null, false)]
    [InlineData("popup", "onShow", "does not support", true)]
    [InlineData("banner", "onReward", "does not support", true)]
    [InlineData("reward", "onClicked", "does not support", true)]
    public void Unknown_kinds_results_and_unsupported_results_change_nothing(string adType, string result, string? logged, bool error)
    {
        using var game = new SdkGame("Other", Quiet);
        var rewards = 0;
        // Leaves a callback waiting, so that a result wrongly taken for a reward would raise the
        // counter.
        game.Sdk.ShowPreRewardVideoAd(() => rewards++, "");
        game.Host.Logs.Clear();
        game.Send(adType, result);
        Assert.Equal(0, rewards);
        Assert.Equal(0, game.Sdk.bannerScene.count);
        Assert.False(game.Sdk.PreRewardIsLoadFinish);
        // The incoming result is written to the log even when it leads to nothing.
        Assert.Contains(game.Host.Logs.Lines, l => l.StartsWith("奖励{", StringComparison.Ordinal));
        if (logged != null) Assert.True(game.Host.Logs.Contains(logged));
        Assert.Equal(error, game.Host.Logs.Entries.Any(e => e.Level == LogLevel.Error));
    }

    [Fact]
    public void A_malformed_result_is_logged_and_nothing_happens()
    {
        using var game = new SdkGame("Other", Quiet);
        var rewards = 0;
        game.Sdk.ShowPreRewardVideoAd(() => rewards++, "");
        // Goes past the serialiser in `Send`: the first text is cut off, while the second is
        // well-formed JSON but an array and not an object. Both must be reported, hence the count
        // of 2.
        game.SendRaw("{\"adType\":\"preReward\",\"adResulet\":");
        game.SendRaw("[1,2]");
        Assert.Equal(0, rewards);
        Assert.Equal(2, game.Host.Logs.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains("not valid JSON")));
    }

    /// <summary>
    /// The columns are the channel, whether the SDK answers with an empty id, whether login
    /// succeeds and how many logins reach Java. The first two channels log in without asking Java.
    /// </summary>
    [Theory]
    [InlineData("LeYuan233", false, true, 0)]
    [InlineData("GuangGao", false, true, 0)]
    [InlineData("Vivo", false, true, 1)]
    [InlineData("Vivo", true, false, 1)]
    public void Login_answers_with_an_id_or_fails_on_an_empty_one(string channel, bool emptyId, bool loggedIn, int javaLogins)
    {
        using var game = new SdkGame(channel, AdSettings.Default with { EmptyLoginId = emptyId });
        var ran = 0;
        game.Sdk.Login(() => ran++);
        game.Host.AdvanceSeconds(1.5);
        Assert.Equal(javaLogins, game.Java.CallCount("Login"));
        Assert.Equal(loggedIn, game.Sdk.isLogin);
        Assert.Equal(loggedIn ? 1 : 0, ran);
        // Without a Java login the token is the fixed id; after a successful one it comes from the
        // SDK. The failed login fits neither branch, so its token is not checked.
        if (javaLogins == 0) Assert.Equal(SDKMgr.PlaceholderLoginId, game.Sdk.token_id);
        else if (loggedIn) Assert.StartsWith("desktop-", game.Sdk.token_id);
        // `GetIsLogin` is stricter than `isLogin`: on LeYuan233 and GuangGao the login succeeds
        // and `isLogin` is true, yet `GetIsLogin` stays false because no SDK login took place.
        Assert.Equal(loggedIn && javaLogins == 1, game.Sdk.GetIsLogin());
    }

    [Theory]
    [InlineData("GuangGao", 0)]
    [InlineData("Vivo", 1)]
    public void Exit_quits_directly_only_where_the_channel_has_no_exit_of_its_own(string channel, int javaExits)
    {
        using var game = new SdkGame(channel, Quiet);
        game.Sdk.ExitGame();
        Assert.Equal(javaExits, game.Java.CallCount("ExitGame"));
        // Unlike the exit, the jump is passed to the SDK on both channels.
        game.Sdk.OnClickJumpMark();
        Assert.Equal(1, game.Java.CallCount("JumpMark"));
    }
}
