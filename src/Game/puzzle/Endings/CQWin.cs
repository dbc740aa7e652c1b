using TwistEndings.Game.Core;
using TwistEndings.Game.Flow;
using TwistEndings.Game.Nodes;
using TwistEndings.Runtime.Injection;

namespace TwistEndings.Game.Puzzle;

/// <summary>
/// A won ending: records the ending and its star, opens levels on a level's first win, and shows the
/// result panel. While the level's blocking flag is on it waits, and wins as soon as the flag drops.
/// </summary>
public sealed class CQWin : NodeCompleteAction
{
    [Inject(Optional = true)] public GameSceneManager? gsm;
    [Inject(Optional = true)] public LevelManager? lm;

    public bool isOk;
    public int tujianIndex;
    public int starIndex;

    private PendingEnding? _pending;

    public override string GetTypeName() => "沙雕系/胜利";

    protected override void OnComplete()
    {
        isOk = true;
        var bag = BagCon.Current;
        if (bag != null) bag.isCon = false;
        if (bag is { duseDieOrWin: true })
        {
            FinishActing = true; // the node goes on; the win comes when the flag drops
            return;
        }
        SoundController.instance?.PlayEffect(EffectClip.LevelWon);
        var isNew = EndingRules.RecordEnding(tujianIndex, starIndex);
        isOk = false;
        bag?.WinOrDieHidePanel();
        var scene = gsm ?? GameSceneManager.instance;
        if (scene != null)
        {
            scene.NewEnding = isNew;
            scene.Win(tujianIndex);
        }
        FinishActing = true;

        var n = lm?.nowlevel ?? 0;
        var clearedKey = "level" + n + "Cleared";
        if (!CQ.checkKeyExist(clearedKey))
        {
            CQ.SaveGameDic(clearedKey, 1);
            EndingRules.FirstWinUnlock();
        }
        else
        {
            // the last star may come from replaying a won level: the finale must open then too
            EndingRules.OpenFinaleIfAllStars();
        }
    }

    protected override void Update()
    {
        if (isOk && (_pending ??= new PendingEnding(this)).ReadyToRun(null)) isOk = false;
    }
}
