/*
 * Empties the referenced check's record in place and finishes at once, so the next tap counts as
 * the first, while the correct order and the window size stay as they are.
 */
using TwistEndings.Game.Core;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Injection;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Nodes;

/// <summary>Empties the puzzle's tap record.</summary>
public sealed class ClearClickOrderAction : NodeCompleteAction
{
    public ClickOrderCheck? clickOrderCheck;

    public override string GetTypeName() => "点击顺序/清除点击顺序";

    protected override void OnComplete()
    {
        NodeData.Required(clickOrderCheck, this, nameof(clickOrderCheck)).Clear();
        FinishActing = true;
    }
}
