using R3;
using TwistEndings.Game.Core;
using TwistEndings.Game.Flow;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Injection;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Game.Nodes;

/// <summary>Marks the tutorial as played through (or not), then lets the tutorial choice and the level manager start again.</summary>
public sealed class CompleteTutorialLevel : NodeCompleteAction
{
    public bool IsCompleted;

    [Inject(Optional = true)] public TeachLevelManager? _tlm;
    [Inject(Optional = true)] public LevelManager? _lm;

    public override string GetTypeName() => "沙雕系/完成教学关卡";

    protected override void OnComplete()
    {
        CQ.SaveGameDic(ProgressKeys.TutorialLevelComplete, IsCompleted ? 1 : 0);
        // the player comes back to the selection from here: the desktop shows no advert right then
        if (IsCompleted) World.Service<Ads.StandIns.AdPacing>()?.HoldNext("the tutorial just ended");
        (_tlm ?? throw new InvalidOperationException($"CompleteTutorialLevel on '{GameObject.Path}': no tutorial choice")).Initialize();
        (_lm ?? throw new InvalidOperationException($"CompleteTutorialLevel on '{GameObject.Path}': no level manager")).Initialize();
        FinishActing = true;
    }
}
