using R3;
using TwistEndings.Game.Core;
using TwistEndings.Game.Flow;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Injection;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Game.Nodes;

/// <summary>Marks an ending as reached in the ending gallery.</summary>
public sealed class UnlockEndAction : NodeCompleteAction
{
    /// <summary>The ending's number in the ending gallery ("tujian": the illustrated catalogue).</summary>
    public int tujianIndex;

    public override string GetTypeName() => "沙雕系/解锁结局图鉴";

    protected override void OnComplete()
    {
        CQ.SaveGameDic(ProgressKeys.EndingUnlocked + tujianIndex, 1);
        FinishActing = true;
    }
}
