using TwistEndings.Game.Core;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Game.Ads;

/// <summary>Asks for the channel's pop-up each time its object is shown.</summary>
public sealed class PopupInit : Component
{
    protected override void OnEnable()
    {
        Log.Info("加载插屏");
        MonoSingleton<SDKMgr>.Instance.ShowPopupAd();
    }
}
