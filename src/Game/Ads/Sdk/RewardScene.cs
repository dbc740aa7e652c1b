/*
 * Maps the results SDKMgr dispatches for adType "reward" back onto that SDKMgr: the stored reward
 * callback runs, or video requests are allowed again.
 */
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Game.Ads;

/// <summary>Results of a rewarded video the SDK loaded on request ("reward").</summary>
public sealed class RewardScene : ISDKRuselt
{
    private readonly SDKMgr _sdk;

    public RewardScene(SDKMgr sdk) => _sdk = sdk;

    public void onShowFinish()
    {
        Log.Info("奖励回调成功");
        _sdk.RunRewardCallback();
    }

    public void onClosed() => _sdk.isCanShowRewardVideo = true;

    /// <summary>
    /// The stored callback is neither run nor cleared here.
    /// </summary>
    public void onFailed()
    {
        Log.Info("广告调试：无广告");
        _sdk.isCanShowRewardVideo = true;
    }

    /// <summary>
    /// Leaves PreRewardIsLoadFinish unchanged, so ShowRewardVideoAd does not take this video as
    /// pre-loaded.
    /// </summary>
    public void onLoaded() { }
    public void onShow() => throw new NotImplementedException("reward: onShow");
    public void onClicked() => throw new NotImplementedException("reward: onClicked");
    public void onSkip() => throw new NotImplementedException("reward: onSkip");
}
