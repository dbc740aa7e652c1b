using R3;
using TwistEndings.Game.Flow;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Game.Ads;

/// <summary>Where the front's requests go: the ad bridge to the (stand-in) ad SDK.</summary>
public interface IAdBridge
{
    void showInterstitialAd();
    void showRewardAd(Action onReward);
}

/// <summary>
/// The game's advertising front: the game scene, tip panel and galleries ask it for adverts; it forwards
/// at once to the ad bridge and publishes level results.
/// </summary>
public sealed partial class AdvertismentManager : Component
{
    private static readonly WorldSlot<AdvertismentManager?> InstanceSlot = new();

    /// <summary>
    /// Required: the advertising front, by the name the game's code reaches it. A view of state the current world owns,
    /// cleared when that world is disposed; never delete it as unused.
    /// </summary>
    public static AdvertismentManager? Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    /// <summary>The ad bridge; set when the bridge wakes (null: requests are only logged).</summary>
    private static readonly WorldSlot<IAdBridge?> BridgeSlot = new();
    public static IAdBridge? Bridge { get => BridgeSlot.Value; set => BridgeSlot.Value = value; }

    public readonly Subject<Unit> OnRestartLevel = new();
    public readonly Subject<Action> OnGettingTip = new();
    public readonly Subject<Unit> OnLevelSuccess = new();
    public readonly Subject<Unit> OnLevelFail = new();
    /// <summary>Required by name for advert listeners; nothing in the game raises it (kept so listeners still build).</summary>
    public event Action<string>? OnFullscreenVideoShow;

    /// <summary>Required by name for advert listeners; nothing in the game raises it (kept so listeners still build).</summary>
    public event Action<string>? OnRewardVideoShow;
    public Action? onRewardAction;

    private IDisposable? _tipSubscription;

    protected override void Awake()
    {
        Instance = this;
        World.MarkSurvivesSceneChange(GameObject);
        WakeWeightsAndAdapters();
    }

    protected override void OnDestroy()
    {
        _tipSubscription?.Dispose();
        GameSceneReferenceHandler.OnReferenceLinked -= OnReferenceLinked;
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void showInterAD() => Forward(b => b.showInterstitialAd(), "interstitial");

    public void showFullScreenAD() => Forward(b => b.showInterstitialAd(), "full-screen video");

    public void showRewardVideo(Action action)
    {
        Log.Info("showRewardVideo...");
        Forward(b => b.showRewardAd(action), "rewarded video");
    }

    public bool isRewardVideoReady() => true;

    public void callOnRewardAction() => onRewardAction?.Invoke();

    public void exitGame() { }
    public void showNative() { }
    public void hiddenNative() { }
    public void showBanner() { }
    public void hideBanner() { }

    internal void RaiseFullscreenVideoShow(string text) => OnFullscreenVideoShow?.Invoke(text);
    internal void RaiseRewardVideoShow(string text) => OnRewardVideoShow?.Invoke(text);

    private static void Forward(Action<IAdBridge> call, string what)
    {
        if (Bridge == null)
        {
            Log.Info($"No ad bridge: {what} not shown");
            return;
        }
        try { call(Bridge); }
        catch (Exception ex) { Log.Exception(ex, $"The {what} request failed"); }
    }
}
