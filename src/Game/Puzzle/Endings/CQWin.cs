using TwistEndings.Game.Core;
using TwistEndings.Game.Flow;
using TwistEndings.Runtime.Injection;

namespace TwistEndings.Game.Puzzle;

/// <summary>
/// A won ending: records the ending and its star, opens levels on a level's first win, and shows the
/// result panel. While the level's blocking flag is on it waits, and wins as soon as the flag drops.
/// </summary>
public sealed class CQWin : EndingAction
{
    [Inject(Optional = true)] public LevelManager? lm;

    public override string GetTypeName() => "沙雕系/胜利";

    protected override int Clip => EffectClip.LevelWon;

    protected override void ShowResult(GameSceneManager scene) => scene.Win(tujianIndex);

    protected override void OnShown()
    {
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
}
