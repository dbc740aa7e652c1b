/*
 * Exercises the desktop adverts end to end: a test asks through `Front`, the SDK behind it answers
 * in the next frame, and the assertions read the overlay's scene objects, the recorded calls and
 * the log. Nothing shows until the host has stepped, so a request is followed by `Step` or by an
 * advance of the clock. Interstitials can be closed after a short countdown and end by themselves,
 * while rewarded videos run to the end and then call back. The later classes repeat the path with
 * out-of-range lengths and with each language.
 */
using TwistEndings.Game.Ads;
using TwistEndings.Game.Flow;
using TwistEndings.Game.Ads.StandIns;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Input;
using TwistEndings.Runtime.UI;
using static TwistEndings.Game.Core.GameLanguageManager;

namespace TwistEndings.Game.Tests.Ads;

/// <summary>The desktop's adverts, requested through the advertising front of the real game.</summary>
public class AdvertOverlayTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for every test case, so call counts and the open
    /// panels start afresh and `Dispose` ends the game after each case.
    /// </summary>
    private readonly AdGame _game = new();

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData("showFullScreenAD")]
    [InlineData("showInterAD")]
    public void Both_interstitial_requests_reach_the_ad_sdk_and_show_the_labelled_advert(string request)
    {
        Assert.False(_game.AdShowing);
        if (request == "showFullScreenAD") _game.Front.showFullScreenAD();
        else _game.Front.showInterAD();

        // Both are checked before the first `Step`: the request reaches the SDK during the call
        // itself, and only the advert waits for a frame. `Assert.Single` also fails if a second
        // call of another kind was made.
        Assert.Equal(1, _game.InterstitialCalls);
        Assert.Equal("showInterstitialAd", Assert.Single(_game.StandIn.AdActivity.Calls).Method);
        Assert.True(_game.Host.Logs.Contains("AdvertiseMgr.showInterstitialAd"));
        _game.Host.Step(); // the SDK answers on the frame thread, in the next frame
        Assert.True(_game.AdShowing);
        Assert.Equal(AdvertKind.Interstitial, _game.Showing);
        Assert.Equal("Advert", _game.Host.Get("AdvertOverlay/Card/Badge/Label").GetComponent<Text>()!.Value);
        Assert.NotNull(_game.Host.Get("AdvertOverlay/Card/Picture").GetComponent<Image>()!.Sprite);
        var canvas = _game.Host.Get(AdGame.Overlay).GetComponent<Canvas>()!;
        // A lower bound, not an exact order, so the overlay may be moved further up without
        // breaking this.
        Assert.True(canvas.SortingOrder >= 1000);
    }

    [Fact]
    public void The_interstitial_counts_down_then_closes_on_its_X()
    {
        _game.ShowInterstitial();
        // The button carries the seconds left: "2", then "1" after one second, and after two
        // seconds the X takes the place of the number and the text becomes empty. Only from then
        // on does a tap close the advert.
        Assert.Equal("2", _game.CloseButtonText);
        Assert.False(_game.CloseMarkShown);

        _game.Host.Tap(AdGame.CloseButton); // too early: nothing happens
        Assert.True(_game.AdShowing);
        _game.Host.AdvanceSeconds(1);
        Assert.Equal("1", _game.CloseButtonText);
        Assert.False(_game.CloseMarkShown);

        _game.Host.AdvanceSeconds(1);
        Assert.True(_game.CloseMarkShown);
        Assert.Equal("", _game.CloseButtonText);
        _game.Host.Tap(AdGame.CloseButton);
        Assert.False(_game.AdShowing);
        Assert.Equal(AdvertKind.None, _game.Showing);
    }

    [Fact]
    public void An_interstitial_left_alone_ends_by_itself_after_five_seconds()
    {
        _game.ShowInterstitial();
        // The two steps lie on either side of the limit: 4.9 s is still showing, 4.9 + 0.2 = 5.1 s
        // is over.
        _game.Host.AdvanceSeconds(4.9);
        Assert.True(_game.AdShowing);
        _game.Host.AdvanceSeconds(0.2);
        Assert.False(_game.AdShowing);
    }

    [Fact]
    public void Taps_on_the_game_below_are_blocked_while_the_advert_shows()
    {
        _game.ShowInterstitial();
        var settingsButton = _game.Host.Get(AdGame.SettingsButton);
        // The raycast tells which object would take a tap at the centre of the settings button, so
        // a failure here names the object that got in the way.
        var hit = _game.Host.App.Pointer.RaycastNow(_game.Host.World, _game.Host.ScreenCenterOf(settingsButton));
        Assert.Equal("AdvertOverlay/Blocker", hit?.Path);

        _game.Host.Tap(settingsButton);
        Assert.False(_game.SettingsOpen);

        // The same tap is repeated once the advert is closed. Its success shows that the button
        // works and that the blocker alone stopped the first one.
        _game.Host.AdvanceSeconds(2);
        _game.Host.Tap(AdGame.CloseButton);
        _game.Host.Tap(settingsButton);
        Assert.True(_game.SettingsOpen);
    }

    [Fact]
    public void Esc_belongs_to_the_advert_it_closes_it_once_closable_and_never_reaches_the_game()
    {
        // The panel is opened first so that an Escape leaking through the advert would be noticed:
        // it would close the panel.
        _game.Host.Tap(AdGame.SettingsButton);
        Assert.True(_game.SettingsOpen);
        _game.ShowInterstitial();

        _game.Host.PressKey(Key.Escape); // not closable yet
        Assert.True(_game.AdShowing);
        Assert.True(_game.SettingsOpen);

        _game.Host.AdvanceSeconds(2);
        _game.Host.PressKey(Key.Escape);
        Assert.False(_game.AdShowing);
        Assert.True(_game.SettingsOpen); // the same press did not also close the panel below

        // With no advert above it the panel does react to Escape, which gives the two earlier
        // checks their meaning.
        _game.Host.PressKey(Key.Escape);
        Assert.False(_game.SettingsOpen);
    }

    [Fact]
    public void A_rewarded_video_gives_its_reward_exactly_once_at_the_end_and_cannot_be_closed_before()
    {
        _game.Host.Tap(AdGame.SettingsButton);
        // A counter rather than a flag, so that a reward given twice shows up as 2.
        var rewards = 0;
        _game.Front.showRewardVideo(() => rewards++);
        Assert.Equal(1, _game.StandIn.AdActivity.CallCount("showReward"));
        _game.Host.Step();
        // Taken after the frame in which the video appears, so the length measured below leaves
        // out the wait for the SDK's answer.
        var videoStart = _game.Host.World.Clock.Time;
        Assert.Equal(AdvertKind.RewardedVideo, _game.Showing);
        Assert.Equal("5", _game.CloseButtonText);
        Assert.True(_game.Host.Get("AdvertOverlay/Card/RewardNote").ActiveInHierarchy);

        // Halfway through the five seconds, neither the button nor Escape may end the video or pay
        // the reward.
        _game.Host.AdvanceSeconds(2.5);
        _game.Host.Tap(AdGame.CloseButton);
        _game.Host.PressKey(Key.Escape);
        Assert.True(_game.AdShowing);
        Assert.True(_game.SettingsOpen);
        Assert.False(_game.CloseMarkShown);
        Assert.Equal(0, rewards);

        _game.Host.AdvanceSeconds(2.3); // 4.9 s into the video
        // About 0.1 s is left and the button still says "1", so the countdown rounds up and does
        // not reach zero before the end.
        Assert.Equal("1", _game.CloseButtonText);
        Assert.Equal(0, rewards);

        // Stops in the frame that pays the reward; 30 is the limit after which the wait fails. The
        // range below allows for that frame landing slightly past 5.0 s.
        _game.Host.RunUntil(() => rewards > 0, 30, "the reward after the video");
        Assert.False(_game.AdShowing);
        Assert.InRange(_game.Host.World.Clock.Time - videoStart, 5.0, 5.1);
        // Longer than a whole video, so a second reward from a repeated end would have arrived by
        // now.
        _game.Host.AdvanceSeconds(6);
        Assert.Equal(1, rewards);
    }

    [Fact]
    public void A_value_sent_into_OnGettingTip_requests_a_rewarded_video_whose_reward_runs_that_action()
    {
        var tipOpened = 0;
        // The value sent is itself the reward action. It must wait for the video: not run at 4 s,
        // run once at 6 s, with the video ending at 5 s.
        _game.Front.OnGettingTip.OnNext(() => tipOpened++);
        Assert.True(_game.Host.Logs.Contains("showRewardVideo..."));
        Assert.True(_game.Host.Logs.Contains("AdvertiseMgr.showRewardAd"));
        _game.Host.AdvanceSeconds(4);
        Assert.Equal(AdvertKind.RewardedVideo, _game.Showing);
        Assert.Equal(0, tipOpened);
        _game.Host.AdvanceSeconds(2);
        Assert.Equal(1, tipOpened);
        Assert.False(_game.AdShowing);
    }

    [Fact]
    public void A_video_asked_for_during_an_interstitial_replaces_it_and_an_interstitial_during_a_video_is_skipped()
    {
        _game.ShowInterstitial();
        var rewards = 0;
        _game.Front.showRewardVideo(() => rewards++);
        _game.Host.Step();
        Assert.Equal(AdvertKind.RewardedVideo, _game.Showing);

        // The skipped interstitial must leave the running video alone: 5.1 s later the reward has
        // been paid, so the countdown was not restarted.
        _game.Front.showInterAD();
        _game.Host.Step();
        Assert.Equal(AdvertKind.RewardedVideo, _game.Showing);
        _game.Host.AdvanceSeconds(5.1);
        Assert.Equal(1, rewards);
        Assert.False(_game.AdShowing);
        // One interstitial and one video make 2; a skipped advert does not count as shown.
        Assert.Equal(2, _game.StandIn.Overlay!.ShownCount);
    }

    [Fact]
    public void Returning_to_the_selection_during_play_asks_for_an_interstitial()
    {
        GameSceneManager.instance!.ShowSelectPanel();
        // The count is read before the frame step, so changing the panel makes the request at
        // once.
        Assert.Equal(1, _game.InterstitialCalls);
        _game.Host.Step();
        Assert.True(_game.AdShowing);
    }

    [Fact]
    public void Each_advert_shows_the_next_made_up_product()
    {
        var seen = new List<Sprite?>();
        for (var i = 0; i < 2; i++)
        {
            _game.ShowInterstitial();
            seen.Add(_game.Host.Get("AdvertOverlay/Card/Picture").GetComponent<Image>()!.Sprite);
            // Two seconds make the X usable. The pacing wait after the close is needed as well, or
            // the second interstitial would be held back and there would be no second picture.
            _game.Host.AdvanceSeconds(2);
            _game.Host.Tap(AdGame.CloseButton);
            _game.Host.AdvanceSeconds(AdSettings.Default.PacingSeconds); // the desktop shows one per stretch of play
        }
        // Compares references, so two products sharing one `Sprite` object would fail here.
        Assert.NotSame(seen[0], seen[1]);
    }
}

/// <summary>
/// Checks that unusable advert lengths are corrected wherever the settings come from code, instead
/// of leaving an advert that never ends or never pays.
/// </summary>
public class AdvertLengthTests
{
    [Fact]
    public void Lengths_given_in_code_that_no_advert_could_use_are_brought_back_into_range()
    {
        // Each value is wrong in its own way. NaN, which slips through ordinary less-than and
        // greater-than checks, must give the default reward length; -4 must allow closing within
        // 0.5 s; 1e9 must still end within 0.5 + 31 = 31.5 s.
        using var game = new AdGame(new AdSettings { RewardSeconds = double.NaN, ClosableAfterSeconds = -4, InterstitialSeconds = 1e9 });
        var rewards = 0;
        game.Front.showRewardVideo(() => rewards++);
        game.Host.AdvanceSeconds(AdSettings.Default.RewardSeconds + 0.1);
        Assert.Equal(1, rewards);

        game.ShowInterstitial();
        game.Host.AdvanceSeconds(0.5);
        Assert.True(game.CloseMarkShown); // closable after the shortest countdown
        game.Host.AdvanceSeconds(31);
        Assert.False(game.AdShowing); // and it still ends
    }
}

/// <summary>The advert label in every language of the game.</summary>
public class AdvertLabelTests
{
    [Theory]
    [InlineData(SupportedLanguage.Chinese, "广告")]
    [InlineData(SupportedLanguage.English, "Advert")]
    [InlineData(SupportedLanguage.Japanese, "広告")]
    [InlineData(SupportedLanguage.Korean, "광고")]
    [InlineData(SupportedLanguage.Russian, "Реклама")]
    [InlineData(SupportedLanguage.Spanish, "Anuncio")]
    [InlineData(SupportedLanguage.French, "Publicité")]
    public void The_advert_is_labelled_in_the_players_language(SupportedLanguage language, string label)
    {
        using var game = new AdGame(language: language);
        game.ShowInterstitial();
        Assert.Equal(label, game.Host.Get("AdvertOverlay/Card/Badge/Label").GetComponent<Text>()!.Value);
        // The sample note is only checked for not being empty, so its wording can change freely,
        // whereas the label above is compared exactly.
        Assert.NotEqual("", game.Host.Get("AdvertOverlay/Card/Sample").GetComponent<Text>()!.Value);
    }
}
