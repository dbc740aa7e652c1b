using TwistEndings.Game.Core;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Injection;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Nodes;

/// <summary>Holds while the taps so far are a beginning of the correct order (an empty record too).</summary>
public sealed class FollowClickOrderCheck : Component, INodeCompletionCheck
{
    public ClickOrderCheck? clickOrderCheck;

    public bool Check()
    {
        var record = NodeData.Required(clickOrderCheck, this, nameof(clickOrderCheck));
        return record.MatchesPrefix(record.Record.Count);
    }

    public string GetTypeName() => "点击顺序/物体点击顺序中途检测";
}
