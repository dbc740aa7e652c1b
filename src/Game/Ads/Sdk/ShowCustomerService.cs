using TwistEndings.Game.Core;
using TwistEndings.Runtime;

namespace TwistEndings.Game.Ads;

/// <summary>Shows its object (the customer-service button) only on the channels that want one.</summary>
public sealed class ShowCustomerService : Component
{
    protected override void Start() =>
        GameObject.SetActive(SDKMgr.ShowsCustomerService(MonoSingleton<SDKMgr>.Instance.platform_id));
}
