using R3;
using TwistEndings.Game.Core;
using TwistEndings.Game.Flow;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Injection;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Game.Nodes;

/// <summary>The level popup's start button: loads the level, hides the popup and clears the level's new mark.</summary>
public sealed class LoadLevelSceneAction : NodeCompleteAction
{
    public int levelId;

    [Inject(Optional = true)] public LevelManager? _lm;

    public override string GetTypeName() => "沙雕系/加载关卡";

    protected override void OnComplete()
    {
        var levels = _lm ?? throw new InvalidOperationException($"LoadLevelSceneAction on '{GameObject.Path}': no level manager");
        var shown = levels.TryLoadLevel(levelId);
        GameObject.Parent?.SetActive(false);
        FinishActing = true;
        if (!shown) return; // a level that could not be opened keeps its NEW badge
        var key = ProgressKeys.LevelNewCheck + levelId;
        CQ.SaveGameDic(key, 0);
        Log.Info(key);
    }
}
