using TwistEndings.Runtime;
using TwistEndings.Runtime.Logging;
using TwistEndings.Runtime.Time;
using TwistEndings.Runtime.Tweening;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Nodes;

/// <summary>Shows the objects for a while (speech bubbles, flashes).</summary>
public sealed class TempActiveAction : TimedSwitchAction
{
    public override string GetTypeName() => "物体操作/临时激活物体";
    protected override bool FirstState => true;
}
