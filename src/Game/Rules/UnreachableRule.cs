using System.Collections;
using System.Reflection;
using TwistEndings.Game.Core;
using TwistEndings.Game.Nodes;
using TwistEndings.Game.Puzzle;
using TwistEndings.Runtime;
using TwistEndings.Runtime.SceneData;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Rules;

/// <summary>
/// What a level holds but can never use: an object hidden in the file that nothing names (so nothing
/// can show it), a node that nothing runs (no tap, no start or show, and no node, action, target or
/// pager that names it), and an item a target or recipe waits for that nothing in the level gives (no
/// pick-up, no give action, no recipe that makes it). "Names" is any reference from a component's data,
/// which is all a level's scripts can reach things by. Checked on the level scenes (the "Levels" folder, scenes with a bag or a pager); the bag's and the pager's own parts are theirs to show.
/// </summary>
public sealed class UnreachableRule : ISceneRule
{
    public void CheckScene(SceneCheckContext context)
    {
        if (!ScreenLayout.IsLevel(context.File)) return;
        var objects = context.Build.Objects.Where(o => o != null).ToList();
        if (!objects.Any(o => o.GetComponent<BagCon>() != null || o.GetComponent<GameMoveCon>() != null)) return;
        var named = Referenced(objects);
        // the bag's and the pager's own parts are shown by their code (a slot's ghost is its child 0)
        var machinery = objects.Where(o => o.GetComponent<BagCon>() != null || o.GetComponent<GameMoveCon>() != null).ToList();

        foreach (var obj in objects)
        {
            if (obj.ActiveSelf || obj.Parent == null || named.Contains(obj)) continue;
            if (machinery.Any(m => ScreenLayout.IsUnder(obj, m))) continue;
            if (obj.Components.Any(c => c is IActivationRecorder)) continue; // its stored state shows it
            context.Report(obj, "is hidden and nothing can show it: no action, recorder or component names it");
        }
        foreach (var node in context.Components<NodeController>())
        {
            if (node.NodeHasClickEvent || node.CheckOnStart || node.CheckOnEnable) continue;
            if (named.Contains(node.GameObject) || named.Contains(node)) continue;
            context.Report(node, null, "nothing runs this node: it takes no taps, does not check on start or when shown, and no node, action, target or pager names it");
        }
        Items(context);
    }

    private static void Items(SceneCheckContext context)
    {
        var given = new HashSet<int>();
        foreach (var g in context.Components<CQGetItem>()) given.Add(g.itemIndex);
        foreach (var g in context.Components<GetItemAction>())
            if (g.item is ItemInfo info) given.Add(info.itemIndex);
        foreach (var bag in context.Components<BagCon>())
            foreach (var r in bag.Recipes)
                if (r.Length == 3) given.Add(r[2]);
        foreach (var target in context.Components<CQUseItem>())
            if (target.itemIndex != BagCon.NoItem && !given.Contains(target.itemIndex))
                context.Report(target, nameof(CQUseItem.itemIndex), $"item {target.itemIndex} is never given in this level: nothing picks it up, gives it or combines into it");
        foreach (var bag in context.Components<BagCon>())
        {
            var n = 0;
            foreach (var r in bag.Recipes)
            {
                n++;
                if (r.Length != 3) continue;
                foreach (var ingredient in r.Take(2))
                    if (!given.Contains(ingredient))
                        context.Report(bag, "hecheng" + n, $"item {ingredient} is never given in this level, so the recipe never combines");
            }
        }
    }

    /// <summary>Every object and component some component's data names (lists, arrays, events and small records included).</summary>
    private static HashSet<object> Referenced(List<GameObject> objects)
    {
        var named = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (var obj in objects)
            foreach (var c in obj.Components)
                Walk(c, c, named, depth: 0);
        return named;
    }

    private static void Walk(object owner, object value, HashSet<object> named, int depth)
    {
        foreach (var f in FieldsOf(value.GetType()))
        {
            var v = f.GetValue(value);
            if (v != null) Add(owner, v, named, depth);
        }
    }

    private static void Add(object owner, object v, HashSet<object> named, int depth)
    {
        switch (v)
        {
            case GameObject go:
                if (!ReferenceEquals(go, (owner as Component)?.GameObject)) named.Add(go);
                break;
            case Component c:
                if (!ReferenceEquals(c.GameObject, (owner as Component)?.GameObject)) { named.Add(c); named.Add(c.GameObject); }
                break;
            case RectTransform t:
                named.Add(t.GameObject);
                break;
            case UiEvent e:
                foreach (var call in e.PersistentCalls) Add(owner, call.Target, named, depth);
                break;
            case string or ValueType:
                break;
            case IEnumerable list when depth < 2:
                foreach (var item in list)
                    if (item != null) Add(owner, item, named, depth + 1);
                break;
            default:
                // a small record of a list entry (a parallel node, a step): its own references count
                if (depth < 2 && v.GetType().Namespace?.StartsWith("TwistEndings", StringComparison.Ordinal) == true && v is not DataAsset)
                    Walk(owner, v, named, depth + 1);
                break;
        }
    }

    private static readonly Dictionary<Type, FieldInfo[]> Fields = new();

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (Fields)
        {
            if (Fields.TryGetValue(type, out var known)) return known;
            var list = new List<FieldInfo>();
            for (var t = type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
                list.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                    .Where(f => !f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)) || f.Name.Contains("BackingField")));
            return Fields[type] = list.ToArray();
        }
    }
}
