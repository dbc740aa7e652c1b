using TwistEndings.Game.Nodes;

namespace TwistEndings.Game.Puzzle;

/// <summary>
/// A two-way switch: each run flips <see cref="on"/> and continues with the branch for the state it
/// left, so successive runs alternate (starting from off: on-branch, off-branch, on-branch...).
/// </summary>
public sealed class CQONOFF : NodeCompleteAction
{
    public bool on;
    public NodeController? onAfterFinish;
    public NodeController? offAfterFinish;

    public override string GetTypeName() => "沙雕系/开关型事件";

    protected override void OnComplete()
    {
        var wasOn = on;
        on = !on;
        PuzzleFlow.Continue(wasOn ? offAfterFinish : onAfterFinish);
        FinishActing = true;
    }
}
