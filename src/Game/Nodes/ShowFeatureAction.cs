/*
 * Starts the scene manager's close-up stream through NodeWork and marks the action finished
 * without waiting for that stream to end.
 */
using R3;
using TwistEndings.Game.Core;
using TwistEndings.Game.Flow;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Injection;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Game.Nodes;

/// <summary>Asks the game scene to open a close-up; finishes without waiting.</summary>
public sealed class ShowFeatureAction : NodeCompleteAction
{
    public GameObject? feature;

    [Inject(Optional = true)] public GameSceneManager? _gsm;

    public override string GetTypeName() => "特写/打开特写";

    protected override void OnComplete()
    {
        var target = NodeData.Required(feature, this, nameof(feature));
        var gsm = GameScene.Required(_gsm, this);
        // The empty callback drops the outcome: NodeWork logs a failed opening, and the action
        // finishes either way.
        NodeWork.Run(this, gsm.ShowFeature(target), "opening the close-up", static _ => { });
        FinishActing = true;
    }
}
