using TwistEndings.Game.Nodes;
using TwistEndings.Runtime;

namespace TwistEndings.Game.Puzzle;

/// <summary>
/// Branches on whether <see cref="target"/> is shown by its own flag (a hidden parent does not matter):
/// continues with <see cref="ifFinish"/> when it is, else with <see cref="elseFinish"/>.
/// </summary>
public sealed class CQIFELSE : NodeCompleteAction
{
    public GameObject? target;
    public NodeController? ifFinish;
    public NodeController? elseFinish;

    public override string GetTypeName() => "沙雕系/判断物体关闭If Else型操作";

    protected override void OnComplete()
    {
        var shown = target.IsAlive() && target!.ActiveSelf;
        PuzzleFlow.Continue(shown ? ifFinish : elseFinish);
        FinishActing = true;
    }
}
