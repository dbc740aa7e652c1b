/*
 * Starts the closing as node work and marks itself finished right after, so later steps must not
 * count on the close-up being gone.
 */
using R3;
using TwistEndings.Game.Core;
using TwistEndings.Game.Flow;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Injection;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Game.Nodes;

/// <summary>Asks the game scene to close its close-up; finishes without waiting.</summary>
public sealed class CloseFeatureAction : NodeCompleteAction
{
    [Inject(Optional = true)] public GameSceneManager? _gsm;

    public override string GetTypeName() => "特写/关闭当前特写";

    protected override void OnComplete()
    {
        var gsm = GameScene.Required(_gsm, this);
        // The callback is empty because the action's finish does not depend on how the closing
        // ends.
        NodeWork.Run(this, gsm.CloseCurrentFeature(), "closing the close-up", static _ => { });
        FinishActing = true;
    }
}
