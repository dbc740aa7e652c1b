namespace TwistEndings.Game.Ads;

/// <summary>The kinds of advert that brands are weighted for.</summary>
public enum AdType
{
    Banner = 0,
    Feed = 1,
    FullscreenVideo = 2,
    Interstitial = 3,
    RewardVideo = 4,
}
