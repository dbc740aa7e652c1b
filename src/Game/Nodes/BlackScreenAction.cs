using R3;
using TwistEndings.Game.Core;
using TwistEndings.Game.Flow;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Injection;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Game.Nodes;

/// <summary>
/// Fades to black, runs <see cref="ActionInBlackScreen"/> while it is black, fades back, runs
/// <see cref="ActionAfterFinish"/>; both node runs are chosen before the fade and belong to this action,
/// whose node stays acting until the screen is clear. If the transition fails, the error is logged, the
/// overlay is cleared so the game is not left dark and locked, and the action finishes.
/// </summary>
public sealed class BlackScreenAction : NodeCompleteAction
{
    public NodeController? ActionInBlackScreen;
    public NodeController? ActionAfterFinish;
    public float FadeTime;

    [Inject(Optional = true)] public GameSceneManager? _gsm;

    public override string GetTypeName() => "黑屏";

    protected override void OnComplete()
    {
        var whenBlack = ActionInBlackScreen != null ? ActionInBlackScreen.GetObservable() : null;
        var whenFinish = ActionAfterFinish != null ? ActionAfterFinish.GetObservable() : null;
        var gsm = GameScene.Required(_gsm, this);
        NodeWork.Run(this, Observable.Defer(() => gsm.ShowBlackScreen(whenBlack, whenFinish, FadeTime)), "the black screen", failed =>
        {
            if (failed && gsm.img.IsAlive())
            {
                gsm.img!.Color = gsm.img.Color.WithAlpha(0);
                gsm.img.RaycastTarget = false;
            }
            FinishActing = true;
        });
    }
}
