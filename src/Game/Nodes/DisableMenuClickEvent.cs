using R3;
using TwistEndings.Game.Core;
using TwistEndings.Game.Flow;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Injection;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Game.Nodes;

/// <summary>Switches the taps of the settings and tip buttons ("SetBtn", "TipBtn") off or on.</summary>
public sealed class DisableMenuClickEvent : NodeCompleteAction
{
    /// <summary>True enables the buttons' nodes, false disables them.</summary>
    public bool EnableOrDisable;

    public override string GetTypeName() => "沙雕系/禁用（启用）菜单点击事件";

    protected override void OnComplete()
    {
        var set = MenuNode("SetBtn");
        var tip = MenuNode("TipBtn");
        set.Enabled = EnableOrDisable;
        tip.Enabled = EnableOrDisable;
        FinishActing = true;
    }

    private NodeController MenuNode(string name)
    {
        var go = FindByName(World, name)
                 ?? throw new NodeDataException($"DisableMenuClickEvent on '{GameObject.Path}': there is no object named \"{name}\"");
        return go.GetComponent<NodeController>()
               ?? throw new NodeDataException($"DisableMenuClickEvent on '{GameObject.Path}': \"{name}\" carries no node");
    }

    /// <summary>The first object of that name in the loaded scenes, a shown one before a hidden one.</summary>
    internal static GameObject? FindByName(GameWorld world, string name)
    {
        GameObject? hidden = null;
        foreach (var root in world.AllRoots().ToArray())
        {
            var found = Search(root, name, ref hidden);
            if (found != null) return found;
        }
        return hidden;
    }

    private static GameObject? Search(GameObject obj, string name, ref GameObject? hidden)
    {
        if (obj.IsDestroyed) return null;
        if (obj.Name == name)
        {
            if (obj.ActiveInHierarchy) return obj;
            hidden ??= obj;
        }
        foreach (var child in obj.Children)
        {
            var found = Search(child, name, ref hidden);
            if (found != null) return found;
        }
        return null;
    }
}
