using TwistEndings.Runtime;
using TwistEndings.Runtime.Logging;
using TwistEndings.Runtime.Time;
using TwistEndings.Runtime.Tweening;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Nodes;

/// <summary>Hides the objects for a while (and so re-runs their enable handlers when they come back).</summary>
public sealed class TempDisableAction : TimedSwitchAction
{
    public override string GetTypeName() => "物体操作/临时隐藏物体";
    protected override bool FirstState => false;
}
