using TwistEndings.Game.Core;
using TwistEndings.Runtime;

namespace TwistEndings.Game.Ads;

/// <summary>Asks for the channel's banner when its object is hidden (the game passes banner code 2).</summary>
public sealed class BannerInit : Component
{
    protected override void OnDisable()
    {
        if (IsDestroyed) return; // going away with its scene is not the player leaving it
        MonoSingleton<SDKMgr>.Instance.BannerAdShow(2);
    }
}
