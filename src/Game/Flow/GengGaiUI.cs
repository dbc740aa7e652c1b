/*
 * Enabling finds the menu and its target by child positions under two canvases, shows the menu and
 * rewrites its ActivationAction's lists. The menu stays in a field so that destruction can show it
 * again, depending on saved progress. Reordering children under either canvas breaks the paths.
 */
using TwistEndings.Game.Core;
using TwistEndings.Game.Nodes;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Injection;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Flow;

/// <summary>
/// A run-time fix of the menu used by a late level: shows the menu object M (UICanvas child 1/1/4/7)
/// and points its activation action at the target T (SceneCanvas child 2/0/1/1/0).
/// </summary>
public sealed class GengGaiUI : Component
{
    private GameObject? _menu;

    /// <summary>
    /// Descends one child index per step; a missing root or an index past the last child gives
    /// null, which OnEnable turns into an exception.
    /// </summary>
    private static GameObject? ByPositions(GameObject? root, params int[] path)
    {
        var o = root;
        foreach (var i in path)
        {
            if (o == null || i >= o.ChildCount) return null;
            o = o.GetChild(i);
        }
        return o;
    }

    protected override void OnEnable()
    {
        _menu = ByPositions(World.FindIncludingInactive("UICanvas"), 1, 1, 4, 7)
                ?? throw new InvalidOperationException("GengGaiUI: the menu object is not where it should be");
        var target = ByPositions(World.FindIncludingInactive("SceneCanvas"), 2, 0, 1, 1, 0)
                     ?? throw new InvalidOperationException("GengGaiUI: the target object is not where it should be");
        _menu.SetActive(true);
        var action = _menu.GetComponent<ActivationAction>()
                     ?? throw new InvalidOperationException("GengGaiUI: the menu object has no ActivationAction");
        // Replacing slot 0 rather than adding keeps repeated enabling from piling up targets.
        if (action.ActivateGos.Count == 0) action.ActivateGos.Add(target);
        else action.ActivateGos[0] = target;
        if (action.DeactivateGos.Count == 0)
        {
            action.DeactivateGos.Add(_menu);
            action.DeactivateGos.Add(target);
        }
        else
        {
            action.DeactivateGos[0] = _menu;
            action.DeactivateGos[1] = target;
        }
    }

    protected override void OnDestroy()
    {
        // The field is null if enabling never ran, hence the alive check; a nonzero level24Cleared
        // leaves a hidden menu hidden.
        if (_menu.IsAlive() && !_menu!.ActiveInHierarchy && CQ.LoadGameData("level24Cleared") == 0) _menu.SetActive(true);
    }
}
