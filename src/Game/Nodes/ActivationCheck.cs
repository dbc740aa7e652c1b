using TwistEndings.Game.Core;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Injection;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Nodes;

/// <summary>Holds when every object of <see cref="ActiveGo"/> is itself shown and every object of <see cref="InactiveGo"/> itself hidden (own flags, not the parents').</summary>
public sealed class ActivationCheck : Component, INodeCompletionCheck
{
    public List<GameObject> ActiveGo = new();
    public List<GameObject> InactiveGo = new();

    public bool Check()
    {
        foreach (var go in ActiveGo)
            if (!NodeData.Required(go, this, nameof(ActiveGo)).ActiveSelf) return false;
        foreach (var go in InactiveGo)
            if (NodeData.Required(go, this, nameof(InactiveGo)).ActiveSelf) return false;
        return true;
    }

    public string GetTypeName() => "检测物体状态";
}
