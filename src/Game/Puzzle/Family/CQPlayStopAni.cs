using TwistEndings.Game.Nodes;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Animation;

namespace TwistEndings.Game.Puzzle;

/// <summary>Resumes an animator (<see cref="on"/> true: speed 1) or pauses it where it is (<see cref="on"/> false: speed 0).</summary>
public sealed class CQPlayStopAni : NodeCompleteAction
{
    public bool on;
    public Animator? ani;

    public override string GetTypeName() => "沙雕系/暂停或播放动画";

    protected override void OnComplete()
    {
        if (!ani.IsAlive()) throw new NodeDataException($"{this}: no animator to play or pause");
        ani!.Speed = on ? 1 : 0;
        FinishActing = true;
    }
}
