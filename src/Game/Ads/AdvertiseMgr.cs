using TwistEndings.Runtime;
using TwistEndings.Runtime.Bridge;
using TwistEndings.Runtime.Injection;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Game.Ads;

/// <summary>
/// The bridge to the ad SDK on the phone's Java side: interstitials, full-screen and rewarded videos of the
/// advertising front go to the SDK's activity object; the SDK reports an earned reward with the message
/// "onAdReward" sent to this component's scene object. The activity is looked up once, when this wakes;
/// without it every request is only logged.
/// </summary>
public sealed class AdvertiseMgr : Component, IAdBridge
{
    private static readonly WorldSlot<AdvertiseMgr?> CurrentSlot = new();
    public static AdvertiseMgr? current { get => CurrentSlot.Value; set => CurrentSlot.Value = value; }

    /// <summary>The ad SDK's activity object, or null when there is none.</summary>
    private static readonly WorldSlot<JavaObject?> JoSlot = new();
    public static JavaObject? jo { get => JoSlot.Value; set => JoSlot.Value = value; }

    /// <summary>The reward of the rewarded video in progress.</summary>
    private static readonly WorldSlot<Action?> RewardCallbackActionSlot = new();
    public static Action? rewardCallbackAction { get => RewardCallbackActionSlot.Value; set => RewardCallbackActionSlot.Value = value; }

    [Inject(Optional = true)] public AdSettings? _settings;

    protected override void Awake()
    {
        current = this;
        World.MarkSurvivesSceneChange(GameObject);
        Log.Info("AdvertiseMgr.awake");
        jo = FindActivity(World.Service<JavaBridge>(), (_settings ?? AdSettings.Default).AdActivityClass);
        AdvertismentManager.Bridge = this;
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(current, this)) return;
        current = null;
        jo = null;
        rewardCallbackAction = null;
        if (ReferenceEquals(AdvertismentManager.Bridge, this)) AdvertismentManager.Bridge = null;
    }

    private static JavaObject? FindActivity(JavaBridge? bridge, string className)
    {
        if (bridge == null)
        {
            Log.Warning("AdvertiseMgr: there is no Java bridge; adverts are not shown");
            return null;
        }
        try
        {
            using var cls = new JavaClass(bridge, className);
            var activity = cls.GetStatic<JavaObject>("Instance");
            if (activity == null) Log.Warning($"AdvertiseMgr: {className}.Instance is not set; adverts are not shown");
            return activity;
        }
        catch (JavaException ex)
        {
            Log.Warning($"AdvertiseMgr: the ad SDK is not available ({ex.Message}); adverts are not shown");
            return null;
        }
    }

    public static void showInterstitialAd()
    {
        Log.Info("AdvertiseMgr.showInterstitialAd");
        var activity = jo;
        if (activity == null) return;
        CallJava(() => activity.Call("showInterstitialAd"), "showInterstitialAd");
    }

    public static void showRewardAd(Action ac)
    {
        Log.Info("AdvertiseMgr.showRewardAd");
        var activity = jo;
        if (activity == null) return;
        rewardCallbackAction = ac;
        // The SDK is asked whether a video is loaded; it shows one (or its own notice) either way.
        CallJava(() =>
        {
            if (!activity.Call<bool>("isRewardReady")) Log.Info("AdvertiseMgr: the ad SDK reports no rewarded video loaded yet");
        }, "isRewardReady");
        if (!CallJava(() => activity.Call("showReward"), "showReward") && ReferenceEquals(rewardCallbackAction, ac))
            rewardCallbackAction = null; // nothing will report this reward; a stray notice must not run it later
    }

    /// <summary>The ad SDK's notice that the player earned the reward of the video in progress.</summary>
    public void onAdReward()
    {
        var action = rewardCallbackAction;
        // cleared first: the reward may itself ask for the next video
        rewardCallbackAction = null;
        if (action == null)
        {
            Log.Info("AdvertiseMgr.onAdReward: no rewarded video in progress");
            return;
        }
        try { action(); }
        catch (Exception ex) { Log.Exception(ex, "AdvertiseMgr: the reward failed"); }
    }

    // The front hands requests to the bridge through these.
    void IAdBridge.showInterstitialAd() => showInterstitialAd();

    void IAdBridge.showRewardAd(Action onReward) => showRewardAd(onReward);

    private static bool CallJava(Action call, string method)
    {
        try
        {
            call();
            return true;
        }
        catch (JavaException ex)
        {
            Log.Error($"AdvertiseMgr: the Java call {method} failed: {ex.Message}");
            return false;
        }
    }
}
