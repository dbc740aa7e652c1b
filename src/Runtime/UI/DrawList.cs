/*
 * Flattens the active scene tree into one bottom-to-top list of graphics. Rebuild first collects
 * root canvases and the nested ones that override sorting, then sorts them by layer, order and
 * discovery index. Walk then goes depth first through each canvas, stopping at nested canvases
 * that have their own entry, and carries the fade group state down to each graphic. Items exposes
 * the same list that Rebuild clears and refills, so its contents hold only until the next call.
 */
namespace TwistEndings.Runtime.UI;

/// <summary>One graphic in drawing order, with the alpha its fade groups give it.</summary>
public readonly record struct DrawItem(Graphic Graphic, Canvas Canvas, float GroupAlpha, bool BlocksRaycasts);

/// <summary>
/// The order in which graphics are drawn (first = bottom). The renderer draws this list and the pointer
/// hit-tests it backwards, so what the player sees on top is what takes the tap.
/// </summary>
public sealed class DrawList
{
    private readonly List<DrawItem> _items = new();
    private readonly List<(Canvas Canvas, int Index)> _canvases = new();
    private int _discovery;

    public IReadOnlyList<DrawItem> Items => _items;

    public void Rebuild(GameWorld world)
    {
        _items.Clear();
        _canvases.Clear();
        _discovery = 0;
        // index loops: the renderer rebuilds this every frame and must not allocate
        var scenes = world.Scenes;
        for (var i = 0; i < scenes.Count; i++) FindRootCanvasesIn(scenes[i]);
        // Searched last, so on equal layer and order its canvases land above those of the other
        // scenes.
        FindRootCanvasesIn(world.PersistentScene);
        // List.Sort is not stable, so the discovery index must break ties to keep scene order.
        _canvases.Sort(static (a, b) =>
        {
            var c = a.Canvas.SortingLayer.CompareTo(b.Canvas.SortingLayer);
            if (c != 0) return c;
            c = a.Canvas.SortingOrder.CompareTo(b.Canvas.SortingOrder);
            return c != 0 ? c : a.Index.CompareTo(b.Index);
        });
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i].Canvas;
            // Walk applies the canvas object's own group itself, so only the groups above it are
            // passed in.
            Walk(canvas.GameObject, canvas, GroupAlphaAbove(canvas.GameObject), BlocksAbove(canvas.GameObject), isCanvasStart: true);
        }
    }

    private void FindRootCanvasesIn(Scene scene)
    {
        var roots = scene.RootList;
        for (var i = 0; i < roots.Count; i++) FindRootCanvases(roots[i]);
    }

    private void FindRootCanvases(GameObject obj)
    {
        if (!obj.ActiveInHierarchy) return;
        var canvas = obj.GetComponent<Canvas>();
        if (canvas != null && canvas.IsActiveAndEnabled && canvas.IsRootCanvas)
        {
            _canvases.Add((canvas, _discovery++));
            FindNestedSortingCanvases(obj);
            return;
        }
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++) FindRootCanvases(children[i]);
    }

    /// <summary>
    /// Recurses below an overriding canvas too, so deeper ones get their own entry. The test must
    /// match the one in Walk, or a subtree would be drawn twice or not at all.
    /// </summary>
    private void FindNestedSortingCanvases(GameObject obj)
    {
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveInHierarchy) continue;
            var c = child.GetComponent<Canvas>();
            if (c != null && c.IsActiveAndEnabled && c.OverrideSorting) _canvases.Add((c, _discovery++));
            FindNestedSortingCanvases(child);
        }
    }

    private void Walk(GameObject obj, Canvas canvas, float alpha, bool blocks, bool isCanvasStart)
    {
        if (!obj.ActiveInHierarchy) return;
        if (!isCanvasStart)
        {
            var nested = obj.GetComponent<Canvas>();
            if (nested != null && nested.IsActiveAndEnabled && nested.OverrideSorting) return; // drawn on its own
        }
        var group = obj.GetComponent<CanvasGroup>();
        if (group != null && group.IsActiveAndEnabled)
        {
            // With 0.5 from above and a group alpha of 0.4, graphics get 0.2, or 0.4 if the group
            // ignores its parents.
            alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
            blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
        }
        var components = obj.Components;
        // An object's graphics are added before its children's, which puts children on top.
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Graphic g && g.IsActiveAndEnabled)
                _items.Add(new DrawItem(g, canvas, alpha, blocks));
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++) Walk(children[i], canvas, alpha, blocks, isCanvasStart: false);
    }

    private static float GroupAlphaAbove(GameObject obj)
    {
        var a = 1f;
        for (var o = obj.Parent; o != null; o = o.Parent)
        {
            var g = o.GetComponent<CanvasGroup>();
            if (g == null || !g.IsActiveAndEnabled) continue;
            a *= g.Alpha;
            // Checked after multiplying, because an ignoring group still counts itself and cuts
            // off only the groups above it.
            if (g.IgnoreParentGroups) break;
        }
        return a;
    }

    private static bool BlocksAbove(GameObject obj)
    {
        for (var o = obj.Parent; o != null; o = o.Parent)
        {
            var g = o.GetComponent<CanvasGroup>();
            if (g == null || !g.IsActiveAndEnabled) continue;
            // Must come before the ignore check, so that an ignoring group can still turn blocking
            // off.
            if (!g.BlocksRaycasts) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }
}
