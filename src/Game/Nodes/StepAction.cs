using R3;
using TwistEndings.Game.Core;
using TwistEndings.Runtime;
using TwistEndings.Runtime.SceneData;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Game.Nodes;

/// <summary>
/// Runs the node of the first step that is not done yet (a step is done once all its checkpoints are
/// complete), or <see cref="AllCompleteAction"/> when every step is done, and finishes when that node's
/// run has finished. A failing node run is logged and the step action still finishes.
/// </summary>
public sealed class StepAction : NodeCompleteAction
{
    public sealed class Step
    {
        public NodeController? Action;
        public List<Checkpoint> FinishCheckPoints = new();
    }

    public List<Step> Steps = new();
    public NodeController? AllCompleteAction;

    public override string GetTypeName() => "根据检测点进行步骤操作";

    protected override void OnComplete()
    {
        NodeController? node = null;
        var chosen = "AllCompleteAction";
        for (var i = 0; i < Steps.Count; i++)
        {
            var step = NodeData.Required(Steps[i], this, nameof(Steps));
            if (IsDone(step)) continue;
            node = NodeData.Required(step.Action, this, $"Steps[{i}].Action");
            chosen = $"step {i}";
            break;
        }
        node ??= NodeData.Required(AllCompleteAction, this, nameof(AllCompleteAction));
        NodeWork.Run(this, node.GetObservable(), $"the node '{node.GameObject.Name}' of {chosen}", _ => FinishActing = true);
    }

    private bool IsDone(Step step)
    {
        foreach (var c in step.FinishCheckPoints)
            if (!NodeData.Required(c, this, nameof(Step.FinishCheckPoints)).IsComplete) return false;
        return true;
    }
}
