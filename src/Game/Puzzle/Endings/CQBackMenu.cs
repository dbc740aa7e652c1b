using TwistEndings.Game.Flow;
using TwistEndings.Game.Nodes;
using TwistEndings.Runtime.Injection;

namespace TwistEndings.Game.Puzzle;

/// <summary>Back to the level selection (the tutorial's end and its skip sign use it).</summary>
public sealed class CQBackMenu : NodeCompleteAction
{
    [Inject(Optional = true)] public GameSceneManager? gsm;

    public override string GetTypeName() => "沙雕系/返回选关界面";

    protected override void OnComplete()
    {
        gsm?.ShowSelectPanel();
        FinishActing = true;
    }
}
