/*
 * Hands a dialogue, with the stream of an optional follow-up node, to the dialogue service and
 * finishes without waiting for either.
 */
using R3;
using TwistEndings.Game.Core;
using TwistEndings.Game.Flow;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Injection;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Game.Nodes;

/// <summary>Shows a dialogue and finishes at once; the callback node runs when the dialogue is over.</summary>
public sealed class ShowTalkAction : NodeCompleteAction
{
    public TalkInfoBase? talk;
    public NodeController? Callback;

    [Inject(Optional = true)] public ITalkManager? _tm;

    public override string GetTypeName() => "对话/显示对话";

    protected override void OnComplete()
    {
        var dialogue = NodeData.Required(talk, this, nameof(talk));
        var service = _tm ?? throw new InvalidOperationException($"ShowTalkAction on '{GameObject.Path}': no dialogue service");
        // TalkManager subscribes to this stream only when the dialogue ends, and its CloseAll
        // drops it unstarted; null means nothing follows.
        var callback = Callback != null ? Callback.GetObservable() : null;
        service.ShowTalk(dialogue, callback);
        FinishActing = true;
    }
}
