/*
 * Passes the hide request to the injected scene controller and marks itself finished in the same
 * call.
 */
using TwistEndings.Game.Flow;
using TwistEndings.Game.Nodes;
using TwistEndings.Runtime.Injection;

namespace TwistEndings.Game.Puzzle;

/// <summary>Hides the in-level panel with the settings and tip buttons.</summary>
public sealed class CQHideSrtTipBtn : NodeCompleteAction
{
    [Inject(Optional = true)] public GameSceneManager? gsm;

    public override string GetTypeName() => "沙雕系/关闭设置攻略按钮";

    protected override void OnComplete()
    {
        // Injection is optional, so a missing controller only surfaces here, when the action runs,
        // and FinishActing stays unset.
        var manager = gsm
                      ?? throw new NodeDataException($"{this}: no game scene controller to hide the game panel of");
        manager.HideSetTipBtn();
        FinishActing = true;
    }
}
