using TwistEndings.Game.Core;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Injection;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Nodes;

/// <summary>Holds when none of the listed nodes is complete (an empty list holds).</summary>
public sealed class ExcludeConditionCheck : Component, INodeCompletionCheck
{
    public List<NodeController> Controllers = new();

    public bool Check()
    {
        foreach (var node in Controllers)
            if (NodeData.Required(node, this, nameof(Controllers)).IsComplete) return false;
        return true;
    }

    public string GetTypeName() => "排除条件检测";
}
