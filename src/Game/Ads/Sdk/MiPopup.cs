using TwistEndings.Game.Core;
using TwistEndings.Runtime;

namespace TwistEndings.Game.Ads;

/// <summary>Asks for the channel's pop-up each time its object is shown, without a log line.</summary>
public sealed class MiPopup : Component
{
    protected override void OnEnable() => MonoSingleton<SDKMgr>.Instance.ShowPopupAd();
}
