/*
 * Invokes the wired event list and reports the action finished within the same call.
 */
using TwistEndings.Runtime;
using TwistEndings.Runtime.Logging;
using TwistEndings.Runtime.Time;
using TwistEndings.Runtime.Tweening;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Nodes;

/// <summary>Invokes the event list wired in scene data once.</summary>
public sealed class SceneEventAction : NodeCompleteAction
{
    public UiEvent events = new();

    public override string GetTypeName() => "挂载事件并触发";

    protected override void OnComplete()
    {
        events.Invoke();
        // Reached only after Invoke returns, so an exception there skips it.
        FinishActing = true;
    }
}
