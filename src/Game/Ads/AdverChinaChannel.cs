using TwistEndings.Runtime;
using TwistEndings.Runtime.Bridge;
using TwistEndings.Runtime.Injection;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Game.Ads;

/// <summary>
/// A second ad bridge, to the advert calls of the game's own activity on the Java side (banner, native,
/// interstitial, full-screen and rewarded video), with the advertising front's operation names so it can
/// stand behind the front instead of <see cref="AdvertiseMgr"/>. The activity is looked up again for every
/// request; without it nothing is called. Its scene object is named "ad": the Java side sends the reward
/// notice "callOnRewardAction" there.
/// </summary>
public sealed class AdverChinaChannel : Component
{
    /// <summary>The name of the scene object the Java side sends "callOnRewardAction" to.</summary>
    public const string ObjectName = "ad";

    private static readonly WorldSlot<AdverChinaChannel?> InstanceSlot = new();

    /// <summary>
    /// Required: the channel advert bridge, by the name the game's code reaches it. A view of state the current world owns,
    /// cleared when that world is disposed; never delete it as unused.
    /// </summary>
    public static AdverChinaChannel? instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    /// <summary>The reward of the last rewarded-video request; kept, so every notice runs it.</summary>
    public Action? onRewardAction;

    [Inject(Optional = true)] public AdSettings? _settings;

    protected override void Awake()
    {
        instance = this;
        GameObject.Name = ObjectName;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>The game activity's field "activity", read through a new class handle; null when there is none.</summary>
    public JavaObject? getActivity()
    {
        var className = (_settings ?? AdSettings.Default).GameActivityClass;
        var bridge = World.Service<JavaBridge>();
        if (bridge == null) return null;
        try
        {
            using var cls = new JavaClass(bridge, className);
            return cls.GetStatic<JavaObject>("activity");
        }
        catch (JavaException ex)
        {
            Log.Warning($"AdverChinaChannel: no activity ({ex.Message})");
            return null;
        }
    }

    public void showBanner() => Call("showBanner", "");

    public void hideBanner() => Call("hideBanner");

    public bool isRewardVideoReady()
    {
        var activity = getActivity();
        if (activity == null) return false;
        try { return activity.Call<bool>("isRewardVideoReady"); }
        catch (JavaException ex)
        {
            Log.Error($"AdverChinaChannel: the Java call isRewardVideoReady failed: {ex.Message}");
            return false;
        }
    }

    public void showFullScreenAD() => Call("showFullScreenVedioAd");

    public void showNative() => Call("showNativeAd");

    public void hiddenNative()
    {
        var activity = getActivity();
        if (activity == null) return;
        try { activity.Call<bool>("hiddenNativeAd"); }
        catch (JavaException ex) { Log.Error($"AdverChinaChannel: the Java call hiddenNativeAd failed: {ex.Message}"); }
    }

    public void showInterAD()
    {
        var activity = getActivity();
        if (activity == null) return;
        Log.Info("Adver.showInterAD");
        Invoke(activity, "showInterAD");
    }

    public void showRewardVideo(Action action)
    {
        Log.Info("showRewardVideo...");
        onRewardAction = action;
        Call("showRewardVideo");
    }

    /// <summary>The Java side's notice that the reward was earned.</summary>
    public void callOnRewardAction()
    {
        var action = onRewardAction;
        if (action == null) return;
        try { action(); }
        catch (Exception ex) { Log.Exception(ex, "AdverChinaChannel: the reward failed"); }
    }

    private void Call(string method, params object?[] args)
    {
        var activity = getActivity();
        if (activity != null) Invoke(activity, method, args);
    }

    private static void Invoke(JavaObject activity, string method, params object?[] args)
    {
        try { activity.Call(method, args); }
        catch (JavaException ex) { Log.Error($"AdverChinaChannel: the Java call {method} failed: {ex.Message}"); }
    }
}
