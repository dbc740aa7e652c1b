/*
 * Exercises the two bridges between the game and the Java ad classes, each test on a freshly
 * booted AdGame. The first class removes the Java side in three ways and expects requests to do
 * nothing but log. The second gives AdvertiseMgr a scripted Java object and plays the reward
 * notices by hand. The third runs AdverChinaChannel against the desktop's game activity, where
 * adverts take simulated time. Rewards come back as messages addressed to a scene object by name,
 * and the bridges hold the waiting action until then.
 */
using TwistEndings.Game.Ads;
using TwistEndings.Game.Ads.StandIns;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Bridge;
using TwistEndings.Runtime.Hosting;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Game.Tests.Ads;

/// <summary>The ad bridges without the ad SDK: requests are only logged and rewards never run.</summary>
public class MissingAdSdkTests
{
    private static readonly string AdActivity = AdSettings.Default.AdActivityClass;

    public static TheoryData<string> Cases => new() { "stand-in off", "no ad activity class", "activity not created" };

    /// <summary>
    /// Three ways to leave AdvertiseMgr without an activity: nothing is registered, the class is
    /// unregistered, or the class exists but its static Instance is null. The last two use
    /// beforeGameScene because the change must be in place before the bridge wakes.
    /// </summary>
    private static AdGame Start(string setup) => setup switch
    {
        "stand-in off" => new AdGame(new AdSettings { StandIn = false }),
        "no ad activity class" => new AdGame(beforeGameScene: h => h.App.Java.Unregister(AdActivity)),
        "activity not created" => new AdGame(beforeGameScene: h =>
            h.App.Java.GetClass(AdActivity).SetStatic<JavaObject?>("Instance", null)),
        _ => throw new ArgumentOutOfRangeException(nameof(setup)),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_request_only_logs_and_a_reward_never_runs(string setup)
    {
        using var game = Start(setup);
        Assert.Null(AdvertiseMgr.jo);
        var logs = game.Host.Logs;
        // Drops the lines written during boot, so the counts below cover these requests only.
        logs.Clear();
        var rewards = 0;

        game.Front.showInterAD();
        game.Front.showFullScreenAD();
        game.Front.showRewardVideo(() => rewards++);
        // Ten simulated seconds give a wrongly started video time to finish and pay out its
        // reward.
        game.Host.AdvanceSeconds(10);

        Assert.Equal(0, rewards);
        Assert.Null(AdvertiseMgr.rewardCallbackAction);
        Assert.False(game.AdShowing);
        // Two lines, because the interstitial and the fullscreen request both end in the same
        // bridge call.
        Assert.Equal(2, logs.Lines.Count(l => l == "AdvertiseMgr.showInterstitialAd"));
        Assert.Contains("AdvertiseMgr.showRewardAd", logs.Lines);
        Assert.DoesNotContain(logs.Entries, e => e.Level == LogLevel.Error);
        if (setup != "stand-in off") Assert.Empty(game.StandIn.AdActivity.Calls);
    }

    [Fact]
    public void With_the_stand_in_off_no_java_class_is_registered_and_the_channel_bridge_does_nothing()
    {
        using var game = new AdGame(new AdSettings { StandIn = false });
        Assert.Null(game.Host.World.Service<AdStandIn>());
        Assert.False(game.Host.App.Java.IsRegistered(AdSettings.Default.AdActivityClass));
        Assert.False(game.Host.App.Java.IsRegistered(AdSettings.Default.GameActivityClass));

        var channel = AdverChinaChannel.instance!;
        Assert.False(channel.isRewardVideoReady());
        var rewards = 0;
        Action reward = () => rewards++;
        channel.showRewardVideo(reward);
        channel.showInterAD();
        game.Host.AdvanceSeconds(10);
        Assert.Same(reward, channel.onRewardAction); // stored before the activity is looked up
        Assert.Equal(0, rewards);
        // The two requests differ without an activity: the reward request has already logged and
        // stored its action, while the interstitial writes no line at all.
        Assert.Contains("showRewardVideo...", game.Host.Logs.Lines);
        Assert.DoesNotContain("Adver.showInterAD", game.Host.Logs.Lines);
        Assert.False(game.AdShowing);
    }
}

/// <summary><see cref="AdvertiseMgr"/> against a Java side scripted by the test.</summary>
public class AdvertiseMgrTests : IDisposable
{
    /// <summary>
    /// Readiness is scripted as false on purpose, so a test can show that the video is requested
    /// regardless of the answer. The object is built before the constructor body, which hands it to
    /// the game.
    /// </summary>
    private readonly JavaStandIn _sdk = new JavaStandIn("test.AdActivity")
        .Returns("isRewardReady", false)
        .On("showReward", () => { })
        .On("showInterstitialAd", () => { });

    private readonly AdGame _game;

    public AdvertiseMgrTests()
    {
        _game = new AdGame(new AdSettings { StandIn = false }, beforeGameScene: h =>
            h.App.Java.Register(AdSettings.Default.AdActivityClass, null, new JavaStandIn().DeclareField("Instance", _sdk)));
    }

    public void Dispose() => _game.Dispose();

    private HeadlessHost Host => _game.Host;

    /// <summary>
    /// Plays the Java side's part: the message finds its receiver by object name and method name.
    /// The step afterwards lets it be delivered before the caller asserts.
    /// </summary>
    private void RewardNotice()
    {
        Host.App.Java.SendMessageToObject("GameManagers", "onAdReward", "");
        Host.Step();
    }

    [Fact]
    public void It_wakes_with_the_ad_activity_stands_behind_the_front_and_survives_scene_changes()
    {
        Assert.Contains("AdvertiseMgr.awake", Host.Logs.Lines);
        Assert.Same(_sdk, AdvertiseMgr.jo!.Target);
        Assert.Same(AdvertiseMgr.current, AdvertismentManager.Bridge);
        Assert.Same(Host.World.PersistentScene, AdvertiseMgr.current!.GameObject.Scene);
    }

    [Fact]
    public void A_rewarded_request_asks_whether_a_video_is_ready_then_shows_it_whatever_the_answer()
    {
        AdvertiseMgr.showRewardAd(() => { });
        // Compares the whole call list in order, so a skipped readiness question, a swapped order
        // or an extra call fails.
        Assert.Equal(new[] { "isRewardReady", "showReward" }, _sdk.Calls.Select(c => c.Method));
        Assert.All(_sdk.Calls, c => Assert.Empty(c.Args));
    }

    [Fact]
    public void Two_requests_before_one_notice_run_the_second_action_only_and_a_second_notice_runs_nothing()
    {
        var first = 0;
        var second = 0;
        AdvertiseMgr.showRewardAd(() => first++);
        // There is one slot for the waiting action, so this request replaces the first, whose
        // reward is lost. The first notice then gives (0, 1) and empties the slot, and the second
        // notice finds nothing to run.
        AdvertiseMgr.showRewardAd(() => second++);
        Host.Step(3);
        Assert.Equal((0, 0), (first, second)); // nothing before the notice

        RewardNotice();
        Assert.Equal((0, 1), (first, second));
        RewardNotice();
        Assert.Equal((0, 1), (first, second));
        Assert.Null(AdvertiseMgr.rewardCallbackAction);
    }

    [Fact]
    public void A_reward_that_asks_for_the_next_video_keeps_that_request()
    {
        var runs = new List<string>();
        AdvertiseMgr.showRewardAd(() =>
        {
            runs.Add("first");
            // Stores a new action while the old one is still running. The slot therefore has to be
            // emptied before the action is invoked; emptying it afterwards would wipe out
            // "second", and the second notice would run nothing.
            AdvertiseMgr.showRewardAd(() => runs.Add("second"));
        });
        RewardNotice();
        RewardNotice();
        Assert.Equal(new[] { "first", "second" }, runs);
    }

    [Fact]
    public void A_failing_show_call_is_logged_and_a_later_stray_notice_runs_nothing()
    {
        // Replaces the harmless script from the field above with one that throws. The bridge must
        // log the exception and drop the stored action, otherwise the stray notice below would pay
        // for a video that was not shown.
        _sdk.On("showReward", _ => throw new InvalidOperationException("no fill"));
        var rewards = 0;
        AdvertiseMgr.showRewardAd(() => rewards++);
        Assert.Contains(Host.Logs.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("showReward"));
        RewardNotice();
        Assert.Equal(0, rewards);
    }

    [Fact]
    public void An_interstitial_asks_the_java_side_every_time_without_pacing()
    {
        // No time passes between the three requests, so any minimum interval in the front or the
        // bridge would lower the count below three.
        for (var i = 0; i < 3; i++) _game.Front.showInterAD();
        Assert.Equal(3, _sdk.CallCount("showInterstitialAd"));
        Assert.Equal(3, Host.Logs.Lines.Count(l => l == "AdvertiseMgr.showInterstitialAd"));
    }
}

/// <summary><see cref="AdverChinaChannel"/> against the desktop's game activity.</summary>
public class AdverChinaChannelTests : IDisposable
{
    private readonly AdGame _game = new();

    public void Dispose() => _game.Dispose();

    private AdverChinaChannel Channel => AdverChinaChannel.instance!;

    /// <summary>
    /// The Java names differ from the C# ones in places, and Java methods are found by their exact
    /// text, so a spelling such as "showFullScreenVedioAd" must stay as it is. The number is the
    /// expected argument count; only the banner request passes one.
    /// </summary>
    [Theory]
    [InlineData("showBanner", "showBanner", 1)]
    [InlineData("hideBanner", "hideBanner", 0)]
    [InlineData("showNative", "showNativeAd", 0)]
    [InlineData("hiddenNative", "hiddenNativeAd", 0)]
    [InlineData("showFullScreenAD", "showFullScreenVedioAd", 0)]
    [InlineData("showInterAD", "showInterAD", 0)]
    [InlineData("isRewardVideoReady", "isRewardVideoReady", 0)]
    public void Each_request_calls_its_java_method_on_the_game_activity(string operation, string javaMethod, int argCount)
    {
        switch (operation)
        {
            case "showBanner": Channel.showBanner(); break;
            case "hideBanner": Channel.hideBanner(); break;
            case "showNative": Channel.showNative(); break;
            case "hiddenNative": Channel.hiddenNative(); break;
            case "showFullScreenAD": Channel.showFullScreenAD(); break;
            case "showInterAD": Channel.showInterAD(); break;
            case "isRewardVideoReady": Assert.True(Channel.isRewardVideoReady()); break;
        }
        // Single also rules out side calls, such as a readiness question sent along with a show
        // request.
        var call = Assert.Single(_game.StandIn.GameActivity.Calls);
        Assert.Equal(javaMethod, call.Method);
        Assert.Equal(argCount, call.Args.Count);
        if (argCount == 1) Assert.Equal("", call.Args[0]);
    }

    [Fact]
    public void Its_scene_object_is_named_ad()
    {
        // Messages from the Java side are addressed to this object name, so a renamed object would
        // no longer receive its reward notices.
        Assert.Same(Channel, _game.Host.Get(AdverChinaChannel.ObjectName).GetComponent<AdverChinaChannel>());
    }

    [Fact]
    public void An_interstitial_logs_and_shows_the_advert()
    {
        Channel.showInterAD();
        Assert.Contains("Adver.showInterAD", _game.Host.Logs.Lines);
        // The log line is there at once, but the advert is only checked after a frame has run.
        _game.Host.Step();
        Assert.Equal(AdvertKind.Interstitial, _game.Showing);
    }

    [Fact]
    public void Banner_and_native_states_follow_show_and_hide()
    {
        var activity = _game.StandIn.GameActivity;
        Channel.showBanner();
        Channel.showNative();
        Assert.True(activity.BannerShown && activity.NativeShown);
        Channel.hideBanner();
        Channel.hiddenNative();
        Assert.False(activity.BannerShown || activity.NativeShown);
    }

    [Fact]
    public void A_rewarded_video_runs_its_action_once_at_the_end()
    {
        var rewards = 0;
        Channel.showRewardVideo(() => rewards++);
        Assert.Equal(1, _game.StandIn.GameActivity.CallCount("showRewardVideo"));
        // Brackets the end of the video: no reward at 4.9 seconds, one at 5.1. The further five
        // seconds show that the same video does not pay twice.
        _game.Host.AdvanceSeconds(4.9);
        Assert.Equal(0, rewards);
        _game.Host.AdvanceSeconds(0.2);
        Assert.Equal(1, rewards);
        _game.Host.AdvanceSeconds(5);
        Assert.Equal(1, rewards);
    }

    [Fact]
    public void Every_notice_runs_the_last_stored_action()
    {
        var rewards = 0;
        Channel.showRewardVideo(() => rewards++);
        // Both notices are sent by hand before the video could end, so its own notice adds
        // nothing. Unlike AdvertiseMgr, the channel keeps its action after running it, and two
        // notices give two rewards.
        _game.Host.App.Java.SendMessageToObject(AdverChinaChannel.ObjectName, "callOnRewardAction", "");
        _game.Host.App.Java.SendMessageToObject(AdverChinaChannel.ObjectName, "callOnRewardAction", "");
        _game.Host.Step();
        Assert.Equal(2, rewards);
    }
}
