/*
 * Follows the tips from the button on the game panel, through rewarded videos, to the tip and the
 * walkthrough. The constructor sets level 1 and waits for the first video to load; Open and
 * WatchVideo then do the player's part, and the tests read the panels, the saved unlock keys and
 * the counts of ad calls. The second class uses no ads: it samples the tip button's animation once
 * a frame and records on the game clock when it starts.
 */
using TwistEndings.Game.Ads;
using TwistEndings.Game.Core;
using TwistEndings.Game.Flow;
using TwistEndings.Game.Ads.StandIns;
using TwistEndings.Game.Puzzle;
using TwistEndings.Game.Tests.Ads;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Tweening;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Tests.Puzzle;

/// <summary>The tip panel of level 1 in the real game, opened behind rewarded videos of the desktop's channel SDK.</summary>
public class TipPanelTests : IDisposable
{
    private const string Panel = "UICanvas/UIRoot/TipPanel";
    private const string Cover = Panel + "/Root/tip/Cover";
    private const string StrategyButton = Panel + "/Root/strategy/StrategyButton";

    /// <summary>
    /// The tests lean on both times: 2 seconds is the 0:02 that WatchVideo reads on the card, and
    /// 0.5 is why waiting one second is enough for a video to load.
    /// </summary>
    private readonly AdGame _game = new(AdSettings.Default with { RewardSeconds = 2, LoadSeconds = 0.5 });

    public TipPanelTests()
    {
        // Sets the level number directly, without loading the level from the selection. The tip
        // record and the Level1 unlock keys go by this number.
        GameSceneManager.instance!.lm!.nowlevel = 1;
        GameSceneManager.instance.ShowGamePanel();
        Host.AdvanceSeconds(1); // the first video has loaded
    }

    public void Dispose() => _game.Dispose();

    private TwistEndings.Runtime.Hosting.HeadlessHost Host => _game.Host;
    private CQTipPanelManager Tips => Host.Get(Panel).GetComponent<CQTipPanelManager>()!;
    private bool Shown(string path) => Host.Get(path).ActiveInHierarchy;
    /// <summary>
    /// Counts recorded calls since the game was created, so tests read it first and compare the
    /// difference after closing the panel.
    /// </summary>
    private int Interstitials => _game.StandIn.AdActivity.CallCount("showInterstitialAd");
    /// <summary>
    /// Loading a video in the constructor does not add to this count, so 0 means that no video has
    /// been shown.
    /// </summary>
    private int Videos => _game.StandIn.ChannelSdk.CallCount("showRewardVideoAdForLoad");

    private void Open()
    {
        Host.Tap("UICanvas/UIRoot/GamePanel/TipBtn");
        Host.Step();
        Assert.True(Shown(Panel));
    }

    private void WatchVideo(bool toTheEnd)
    {
        // Tapping the cover or the walkthrough button only asks for a video. The countdown has to
        // be read right after it appears, before its first second has passed.
        Host.RunUntil(() => _game.Showing == AdvertKind.RewardedVideo, 10, "the rewarded video");
        Host.Step();
        Assert.Equal("0:02", Host.Get("AdvertOverlay/Card/VideoSeconds").GetComponent<Text>()!.Value); // the video counts down
        Assert.True(_game.CloseMarkShown); // and may be closed before its end
        // A video left alone closes itself once its time is up; the other branch taps the close
        // mark early, which earns no reward.
        if (toTheEnd) Host.RunUntil(() => _game.Showing == AdvertKind.None, 200, "the end of the video");
        else Host.Tap(AdGame.CloseButton);
        Host.Step(3); // the SDK's messages arrive in the next frame
    }

    [Theory]
    [InlineData(true, false)]  // watched to the end: the tip opens, closing shows no interstitial
    [InlineData(false, true)]  // closed early: nothing opens, closing asks for one
    public void The_tip_opens_only_after_a_video_watched_to_the_end(bool toTheEnd, bool interstitialOnClose)
    {
        Open();
        Assert.True(Shown(Cover));
        // The text is already filled in while the cover lies over it; the video only takes the
        // cover away.
        Assert.Equal("Grandma's calendar says what today is. A cake needs a little something on top.",
            Host.Get(Panel + "/Root/tip/TipText").GetComponent<Text>()!.Value);
        Host.Tap(Cover);
        WatchVideo(toTheEnd);
        Assert.Equal(!toTheEnd, Shown(Cover));
        Assert.Equal(toTheEnd, CQ.checkKeyExist("Level1TipUnlock"));
        // The log line says that the callback shows the tip, so it must appear only when the
        // reward was granted.
        Assert.Equal(toTheEnd, Host.Logs.Lines.Contains("回调，显示提示"));

        // Read after the video and just before closing, so the difference comes from the close
        // button alone.
        var before = Interstitials;
        Host.Tap(Panel + "/Root/Close");
        Assert.False(Shown(Panel));
        Assert.Equal(interstitialOnClose ? before + 1 : before, Interstitials);
        Assert.Contains("closeTips.isWatchTips = " + (toTheEnd ? "True" : "False"), Host.Logs.Lines);
    }

    [Fact]
    public void A_tip_opened_on_an_earlier_visit_shows_at_once_and_closing_asks_for_nothing()
    {
        // Saved before Open, because the panel decides on the cover when it is shown.
        CQ.SaveGameDic("Level1TipUnlock", 1);
        Open();
        Assert.False(Shown(Cover));
        Assert.True(Tips.isWatchTips);
        var before = Interstitials;
        Host.Tap(Panel + "/Root/Close");
        Assert.Equal(before, Interstitials);
    }

    [Fact]
    public void The_walkthrough_asks_for_the_tip_first_then_opens_behind_its_own_video()
    {
        Open();
        Assert.True(Shown(StrategyButton + "/VideoBadge"));
        Host.Tap(StrategyButton);
        Assert.True(Shown(Panel + "/PromptPanel"));
        // Asking for the walkthrough before the tip leads to the prompt only and must not cost the
        // player a video.
        Assert.Equal(0, Videos);
        Host.Tap(Panel + "/PromptPanel/Card/Ok");
        Assert.False(Shown(Panel + "/PromptPanel"));

        Host.Tap(Cover);
        WatchVideo(toTheEnd: true);
        // The first video is used up, and the next one needs its half second of loading before the
        // walkthrough button can show it.
        Host.AdvanceSeconds(1); // the next video loads
        Host.Tap(StrategyButton);
        // Between the tap and the end of the video nothing may be open or saved, or leaving early
        // would still unlock the walkthrough.
        Assert.False(Shown(Panel + "/StrategyPanel"));
        Assert.False(CQ.checkKeyExist("Level1StrategyUnlock"));
        WatchVideo(toTheEnd: true);
        Assert.True(Shown(Panel + "/StrategyPanel"));
        Assert.Equal(1, CQ.LoadGameData("Level1StrategyUnlock"));
        Assert.StartsWith("Go left to the kitchen", Host.Get(Panel + "/StrategyPanel/tipText").GetComponent<Text>()!.Value);
        Assert.NotNull(Host.Get(Panel + "/StrategyPanel/Picture/tipImage").GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void An_open_walkthrough_has_its_own_label_no_badge_and_opens_without_a_video()
    {
        // Both keys are needed: without the tip key, the walkthrough button would ask for the tip
        // first.
        CQ.SaveGameDic("Level1TipUnlock", 1);
        CQ.SaveGameDic("Level1StrategyUnlock", 1);
        Open();
        Assert.False(Shown(StrategyButton + "/VideoBadge"));
        Assert.Equal("See the walkthrough", Host.Get(StrategyButton + "/Label").GetComponent<Text>()!.Value);
        Host.Tap(StrategyButton);
        Assert.True(Shown(Panel + "/StrategyPanel"));
        Assert.Equal(0, Videos);
    }

    [Fact]
    public void A_level_without_a_tip_record_shows_only_the_no_tip_card()
    {
        GameSceneManager.instance!.lm!.nowlevel = 99; // no such level: it has no tip record
        Open();
        Assert.True(Shown(Panel + "/TipNotFound"));
        Assert.False(Shown(Panel + "/Root"));
    }

    [Fact]
    public void The_result_panel_offers_the_tip_of_a_level_that_has_one()
    {
        GameSceneManager.instance!.Die(1);
        Host.Step();
        Assert.True(Shown("UICanvas/UIRoot/WinOrDie/TipButton"));
        Host.Tap("UICanvas/UIRoot/WinOrDie/TipButton");
        Assert.True(Shown(Panel));
        // Hides the tip panel directly, without its Close button, so that no closing logic runs
        // before the second half.
        Host.Get(Panel).SetActive(false);

        GameSceneManager.instance.lm!.nowlevel = 99; // no such level: it has no tip record
        GameSceneManager.instance.Die(51);
        // The result panel is still on display from the first half. Switching it off and on makes
        // it decide about the tip button again, now for level 99.
        Host.Get("UICanvas/UIRoot/WinOrDie").SetActive(false);
        Host.Get("UICanvas/UIRoot/WinOrDie").SetActive(true);
        Assert.False(Shown("UICanvas/UIRoot/WinOrDie/TipButton"));
    }
}

/// <summary>The tip button's attention animation.</summary>
public class TipAttentionTests : IDisposable
{
    private readonly GameHost _game = new();
    private readonly List<double> _plays = new();
    private readonly tipFocusScript _focus;

    public TipAttentionTests()
    {
        _game.Scene.lm!.nowlevel = 1;
        _game.Scene.ShowGamePanel();
        _focus = _game.World.FindFirst<tipFocusScript>()!;
        var tw = _focus.GetComponent<TweenAnimation>()!;
        // the animation (0.6 s) is over before the next play starts: count the moments it starts playing
        var wasPlaying = false;
        // Only the change from not playing to playing is recorded, so a play that spans many
        // frames gives one entry. wasPlaying is captured by the lambda and keeps its value from
        // frame to frame.
        _game.World.AddSystem(new Probe(() =>
        {
            var playing = tw.IsPlaying;
            if (playing && !wasPlaying) _plays.Add(_game.World.Clock.Time);
            wasPlaying = playing;
        }));
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Reads the clock anew on each use, so a test has to copy it into a local to keep a fixed
    /// starting point.
    /// </summary>
    private double Start => _game.World.Clock.Time;

    [Fact]
    public void It_plays_twice_one_and_a_half_seconds_apart_one_minute_after_the_tips_were_last_closed()
    {
        var t0 = Start;
        _game.Host.AdvanceSeconds(30);
        var panel = _game.Host.Get("UICanvas/UIRoot/TipPanel");
        panel.SetActive(true);
        _game.Host.AdvanceSeconds(20);
        panel.SetActive(false); // closed at t0 + 50: the minute starts again
        var closed = _game.World.Clock.Time;
        // The plays are due about 60 and 61.5 seconds after closing, so 80 seconds hold both, and
        // the count of two shows that no third one follows in that time.
        _game.Host.AdvanceSeconds(80);
        Assert.Equal(2, _plays.Count);
        Assert.InRange(_plays[0] - closed, 59.9, 60.2);
        Assert.InRange(_plays[1] - _plays[0], 1.45, 1.6);
        // A minute counted from the start would have played near t0 + 60; counted from the closing
        // it comes near t0 + 110.
        Assert.True(_plays[0] - t0 > 100);
    }

    [Fact]
    public void Its_node_action_stops_it_even_during_the_pause_between_the_two_plays()
    {
        // Stops between the first play, due at 60 seconds, and the second, due at 61.5, so the
        // action meets a sequence that is half done.
        _game.Host.AdvanceSeconds(60.5);
        Assert.Single(_plays);
        _game.Run(_focus.GetObservable());
        // Long enough for the second play and for two more full minutes, so neither the pending
        // play nor a new round may start.
        _game.Host.AdvanceSeconds(130);
        Assert.Single(_plays);
    }

    /// <summary>
    /// Runs a delegate once a frame in the late phase. Start times are therefore exact only to a
    /// frame, which is why the tests compare them with ranges.
    /// </summary>
    private sealed class Probe : IFrameSystem
    {
        private readonly Action _run;
        public Probe(Action run) => _run = run;
        public FramePhase Phase => FramePhase.LateUpdates;
        public int Order => FrameOrder.Tools;
        public void RunFrame(GameWorld world) => _run();
    }
}
