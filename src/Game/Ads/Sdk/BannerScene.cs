using TwistEndings.Runtime.Logging;

namespace TwistEndings.Game.Ads;

/// <summary>The banner's results: counts the player's closes, which start a cool-down at the next banner call.</summary>
public sealed class BannerScene : ISDKRuselt
{
    /// <summary>The player closed the banner and no new cool-down has started for it yet.</summary>
    public bool isClose;

    /// <summary>Closes reported in this run.</summary>
    public int count;

    public void onShowFinish() => throw new NotImplementedException("banner: onReward");

    public void onClosed()
    {
        count += 1;
        Log.Info("调试:banner关闭");
        isClose = true;
    }

    public void onFailed() => throw new NotImplementedException("banner: onFailed");
    public void onLoaded() => throw new NotImplementedException("banner: onLoaded");
    public void onShow() => isClose = false;
    public void onClicked() => throw new NotImplementedException("banner: onClicked");
    public void onSkip() => Log.Info("调试:banner跳过");
}
