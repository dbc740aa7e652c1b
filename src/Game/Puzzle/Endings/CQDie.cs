using TwistEndings.Game.Core;
using TwistEndings.Game.Flow;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Game.Puzzle;

/// <summary>A failed ending: records the ending and its star (which may open the finale) and shows the fail panel.</summary>
public sealed class CQDie : EndingAction
{
    public override string GetTypeName() => "沙雕系/失败";

    protected override int Clip => EffectClip.LevelFailed;

    protected override string? HeldLogLine => "死亡被堵塞";

    protected override void OnRecorded()
    {
        EndingRules.OpenFinaleIfAllStars();
        Log.Info("失败");
    }

    protected override void ShowResult(GameSceneManager scene) => scene.Die(tujianIndex);
}
