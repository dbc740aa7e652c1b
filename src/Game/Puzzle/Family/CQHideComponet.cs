using TwistEndings.Game.Nodes;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Animation;

namespace TwistEndings.Game.Puzzle;

/// <summary>Switches animator components (not their objects): first every one of <see cref="hideAni"/> off, then every one of <see cref="showAni"/> on.</summary>
public sealed class CQHideComponet : NodeCompleteAction
{
    public Animator?[]? hideAni;
    public Animator?[]? showAni;

    public override string GetTypeName() => "沙雕系/关闭或开启组件";

    protected override void OnComplete()
    {
        SetEnabled(hideAni, false);
        SetEnabled(showAni, true);
        FinishActing = true;
    }

    private static void SetEnabled(Animator?[]? animators, bool enabled)
    {
        if (animators == null) return;
        foreach (var a in animators)
            if (a.IsAlive()) a!.Enabled = enabled;
    }
}
