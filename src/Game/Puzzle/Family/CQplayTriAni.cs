using TwistEndings.Game.Nodes;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Animation;

namespace TwistEndings.Game.Puzzle;

/// <summary>Fires the animator trigger <see cref="triname"/> (the ballerina's bow, the cat's pounce).</summary>
public sealed class CQplayTriAni : NodeCompleteAction
{
    public Animator? ani;
    public string triname = "";

    public override string GetTypeName() => "沙雕系/播放AniTri动画";

    protected override void OnComplete()
    {
        if (!ani.IsAlive()) throw new NodeDataException($"{this}: no animator to trigger");
        ani!.SetTrigger(triname);
        FinishActing = true;
    }
}
