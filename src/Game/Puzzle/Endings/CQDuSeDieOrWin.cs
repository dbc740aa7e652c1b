using TwistEndings.Runtime;
using TwistEndings.Game.Core;
using TwistEndings.Game.Flow;
using TwistEndings.Game.Nodes;
using TwistEndings.Runtime.Injection;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Game.Puzzle;

/// <summary>Turns the level's blocking flag on or off.</summary>
public sealed class CQDuSeDieOrWin : NodeCompleteAction
{
    /// <summary>Whether the blocking flag is turned on (true) or off.</summary>
    public bool isOn;

    public override string GetTypeName() => "沙雕系/打开或关闭堵塞死亡胜利";

    protected override void OnComplete()
    {
        var bag = BagCon.Current;
        if (bag != null) bag.duseDieOrWin = isOn;
        FinishActing = true;
    }
}
