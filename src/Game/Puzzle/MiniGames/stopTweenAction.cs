using TwistEndings.Game.Nodes;
using TwistEndings.Runtime;

namespace TwistEndings.Game.Puzzle;

/// <summary>The camera's shutter: freezes the flying target where it is and finishes at once.</summary>
public sealed class stopTweenAction : NodeCompleteAction
{
    public g6_fly? fly;

    public override string GetTypeName() => "小游戏/6/停止动画";

    protected override void OnComplete()
    {
        if (fly.IsAlive()) fly!.Stop();
        FinishActing = true;
    }
}
