namespace TwistEndings.Game.Ads;

/// <summary>Results of the pre-loaded rewarded video ("preReward"): each close loads the next one at once.</summary>
public sealed class PreRewardScene : ISDKRuselt
{
    private readonly SDKMgr _sdk;

    public PreRewardScene(SDKMgr sdk) => _sdk = sdk;

    public void onShowFinish() => _sdk.RunRewardCallback();

    public void onClosed()
    {
        _sdk.preRewardIsStar = true;
        _sdk.LoadPreRewardVideoAd();
    }

    public void onFailed()
    {
        _sdk.PreRewardIsLoadFinish = false;
        _sdk.preRewardIsStar = false;
    }

    public void onLoaded()
    {
        _sdk.PreRewardIsLoadFinish = true;
        _sdk.isCanShowRewardVideo = true;
    }

    public void onShow() { }
    public void onClicked() { }
    public void onSkip() { }
}
