namespace TwistEndings.Game.Ads;

/// <summary>The pop-up's results ("Scnee": the SDK's spelling): the game reacts to none of them.</summary>
public sealed class PopupScnee : ISDKRuselt
{
    public void onShowFinish() => throw new NotImplementedException("popup: onReward");
    public void onClosed() => throw new NotImplementedException("popup: onClosed");
    public void onFailed() => throw new NotImplementedException("popup: onFailed");
    public void onLoaded() => throw new NotImplementedException("popup: onLoaded");
    public void onShow() => throw new NotImplementedException("popup: onShow");
    public void onClicked() => throw new NotImplementedException("popup: onClicked");
    public void onSkip() => throw new NotImplementedException("popup: onSkip");
}
