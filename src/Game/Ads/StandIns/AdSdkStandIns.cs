using TwistEndings.Game.Ads;
using TwistEndings.Runtime.Bridge;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Game.Ads.StandIns;

/// <summary>
/// The desktop's ad SDK activity (what <see cref="AdvertiseMgr"/> finds in the static field "Instance" of
/// the ad activity class): interstitials and rewarded videos on the advert overlay; the end of a rewarded
/// video sends "onAdReward" to the reward receiver named in the settings.
/// </summary>
public sealed class AdActivityStandIn : JavaStandIn
{
    private readonly AdStandIn _owner;
    private readonly Action _sendReward;

    internal AdActivityStandIn(AdStandIn owner) : base(owner.Settings.AdActivityClass)
    {
        _owner = owner;
        _sendReward = () => _owner.Java.SendMessageToObject(_owner.Settings.RewardReceiver, "onAdReward", "");
    }

    public void showInterstitialAd() => _owner.ShowInterstitial();

    /// <summary>A desktop video is always ready.</summary>
    public bool isRewardReady() => true;

    public void showReward() => _owner.ShowRewarded(_sendReward);
}

/// <summary>
/// The desktop's game activity with the channel's advert calls (what <see cref="AdverChinaChannel"/> finds
/// in the field "activity" of the game activity class). Interstitials and videos use the advert overlay;
/// the end of a rewarded video sends "callOnRewardAction" to the scene object "ad". Banners and native
/// adverts are only remembered as shown or hidden: the desktop draws none.
/// </summary>
public sealed class GameActivityStandIn : JavaStandIn
{
    private readonly AdStandIn _owner;
    private readonly Action _sendReward;

    internal GameActivityStandIn(AdStandIn owner) : base(owner.Settings.GameActivityClass)
    {
        _owner = owner;
        _sendReward = () => _owner.Java.SendMessageToObject(AdverChinaChannel.ObjectName, "callOnRewardAction", "");
    }

    public bool BannerShown { get; private set; }

    public bool NativeShown { get; private set; }

    public void showBanner(string placement)
    {
        BannerShown = true;
        Log.Info("Advert stand-in: banner shown (not drawn on the desktop)");
    }

    public void hideBanner() => BannerShown = false;

    public bool isRewardVideoReady() => true;

    public void showFullScreenVedioAd() => _owner.ShowInterstitial("full-screen video");

    public void showNativeAd()
    {
        NativeShown = true;
        Log.Info("Advert stand-in: native advert shown (not drawn on the desktop)");
    }

    /// <summary>Hides the native advert; true when one was shown.</summary>
    public bool hiddenNativeAd()
    {
        var was = NativeShown;
        NativeShown = false;
        return was;
    }

    public void showInterAD() => _owner.ShowInterstitial();

    public void showRewardVideo() => _owner.ShowRewarded(_sendReward);
}
