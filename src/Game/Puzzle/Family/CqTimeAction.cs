using TwistEndings.Game.Nodes;

namespace TwistEndings.Game.Puzzle;

/// <summary>
/// Starts a countdown of <see cref="time"/> seconds of frame time and finishes at once; when it runs
/// out, <see cref="ActionAfterFinish"/> continues. The time left is not restored, so a second run
/// continues one frame later.
/// </summary>
public sealed class CqTimeAction : NodeCompleteAction
{
    public float time;
    public bool isStart;
    public NodeController? ActionAfterFinish;
    public bool restartEachRun;

    private float? _fullTime;

    public override string GetTypeName() => "沙雕系/计时型事件";

    protected override void OnComplete()
    {
        _fullTime ??= time;
        if (restartEachRun) time = _fullTime.Value;
        isStart = true;
        FinishActing = true;
    }

    protected override void Update()
    {
        if (!isStart) return;
        time -= World.Clock.DeltaTime;
        if (time > 0) return;
        isStart = false;
        PuzzleFlow.Continue(ActionAfterFinish);
    }
}
