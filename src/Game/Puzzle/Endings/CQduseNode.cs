using TwistEndings.Runtime;
using TwistEndings.Game.Core;
using TwistEndings.Game.Flow;
using TwistEndings.Game.Nodes;
using TwistEndings.Runtime.Injection;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Game.Puzzle;

/// <summary>Runs a node once the blocking flag is off (at once if it is off already).</summary>
public sealed class CQduseNode : NodeCompleteAction
{
    /// <summary>Pending: the node is waiting for the blocking flag ("duse": blocked) to drop.</summary>
    public bool isOk;
    public NodeController? ActionAfterFinish;

    private PendingEnding? _pending;

    public override string GetTypeName() => "沙雕系/开启堵塞后会堵塞后面的操作";

    protected override void OnComplete()
    {
        isOk = true;
        if (BagCon.Current is not { duseDieOrWin: true })
        {
            isOk = false;
            (ActionAfterFinish ?? throw new InvalidOperationException($"CQduseNode on '{GameObject.Path}' has no ActionAfterFinish")).CheckCompletion();
        }
        FinishActing = true;
    }

    protected override void Update()
    {
        if (isOk && (_pending ??= new PendingEnding(this)).ReadyToRun("堵塞")) isOk = false;
    }
}
