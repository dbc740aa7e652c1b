namespace TwistEndings.Game.Ads;

/// <summary>
/// What one kind of advert does with the channel SDK's results ("Ruselt": the SDK's spelling). An
/// operation a kind does not support throws <see cref="NotImplementedException"/>: the SDK should never
/// send it, and when it does the bridge logs it and nothing changes.
/// </summary>
public interface ISDKRuselt
{
    /// <summary>"onReward": the video was watched to the end.</summary>
    void onShowFinish();
    void onClosed();
    void onFailed();
    void onLoaded();
    void onShow();
    void onClicked();
    void onSkip();
}
