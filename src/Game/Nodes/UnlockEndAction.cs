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

    [Inject(Optional = true)] public GameSceneManager? _gsm;

    public override string GetTypeName() => "沙雕系/解锁结局图鉴";

    protected override void OnComplete()
    {
        var key = ProgressKeys.EndingUnlocked + tujianIndex;
        // reached in this attempt, the ending is still news on its result card (its last-ending celebration)
        if (CQ.LoadGameData(key) != 1) GameScene.Of(_gsm)?.NoteEndingOpenedEarly(tujianIndex);
        CQ.SaveGameDic(key, 1);
        FinishActing = true;
    }
}
