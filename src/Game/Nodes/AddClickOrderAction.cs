using TwistEndings.Game.Core;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Injection;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Nodes;

/// <summary>Records a tap on its own object in the puzzle's tap record.</summary>
public sealed class AddClickOrderAction : NodeCompleteAction
{
    public ClickOrderCheck? clickOrderCheck;

    public override string GetTypeName() => "点击顺序/添加点击顺序";

    protected override void OnComplete()
    {
        NodeData.Required(clickOrderCheck, this, nameof(clickOrderCheck)).AddClick(GameObject);
        FinishActing = true;
    }
}
