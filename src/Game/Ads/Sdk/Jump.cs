using TwistEndings.Game.Core;
using TwistEndings.Runtime;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Ads;

/// <summary>The channel's "more games" button: shown only on the Oppo channels; a tap opens the channel's page.</summary>
public sealed class Jump : Component
{
    protected override void Start()
    {
        var sdk = MonoSingleton<SDKMgr>.Instance;
        GameObject.SetActive(sdk.platform_id is E_Platform.Oppo or E_Platform.Oppo_danji);
        GetComponent<Button>()?.OnClick.AddListener(() => MonoSingleton<SDKMgr>.Instance.OnClickJumpMark());
    }
}
