/*
 * Clones in two passes that share one map from each original to its copy. CopyTree builds the
 * objects and fresh components and fills the map; CopyFields then copies component fields,
 * swapping references through it. A field may point to something later in the tree, so the map
 * must be complete before the second pass starts. FieldsOf supplies the fields of each type from a
 * static, locked cache.
 */
using System.Collections;
using System.Reflection;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Runtime;

/// <summary>
/// Copies a live object tree. Component fields are copied; references to objects and components inside
/// the copied tree point to their copies, references outside it stay as they are; lists are copied,
/// events keep their wired calls (retargeted) but not the listeners added in code.
/// </summary>
internal static class ObjectCloner
{
    public static GameObject Clone(GameObject original, GameObject? parent)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(original, parent, map, rootActive: false);
        foreach (var (src, dst) in map.ToArray())
            if (src is Component sc) CopyFields(sc, (Component)dst, map);
        return copy;
    }

    private static GameObject CopyTree(GameObject src, GameObject? parent, Dictionary<object, object> map, bool rootActive)
    {
        var world = src.World;
        // the root of the copy starts inactive, so nothing in it wakes before its fields are set
        var dst = new GameObject(world, src.Name, parent, active: map.Count == 0 ? rootActive : src.ActiveSelf);
        // Comes after the construction above, which takes an empty map to mean the root, and
        // before the recursion below. So rootActive counts for the root alone, and descendants
        // take their source's ActiveSelf.
        map[src] = dst;
        dst.Tag = src.Tag;
        dst.DataId = src.DataId;
        var st = src.Transform;
        var dt = dst.Transform;
        dt.AnchorMin = st.AnchorMin;
        dt.AnchorMax = st.AnchorMax;
        dt.Pivot = st.Pivot;
        dt.SizeDelta = st.SizeDelta;
        dt.AnchoredPosition = st.AnchoredPosition;
        dt.Z = st.Z;
        dt.Rotation = st.Rotation;
        dt.RotationY = st.RotationY;
        dt.Scale = st.Scale;
        foreach (var c in src.Components)
        {
            // A skipped component gets no map entry, so a copied field that refers to it still
            // points to the original.
            if (c.IsDestroyed) continue;
            // Needs a public parameterless constructor. Field initializers run here and can create
            // the events that CopyFields later adds to.
            var cc = (Component)Activator.CreateInstance(c.GetType())!;
            cc.GameObject = dst;
            dst.AttachWithoutLifecycle(cc);
            map[c] = cc;
        }
        foreach (var child in src.Children)
            if (!child.IsDestroyed) CopyTree(child, dst, map, rootActive: false);
        return dst;
    }

    private static void CopyFields(Component src, Component dst, Dictionary<object, object> map)
    {
        dst.Enabled = src.Enabled;
        foreach (var f in FieldsOf(src.GetType()))
        {
            var value = f.GetValue(src);
            // The copy keeps the event it was constructed with and gains the wired calls;
            // assigning the field would make both components share one event.
            if (value is UiEvent ev && f.GetValue(dst) is UiEvent dstEv)
            {
                foreach (var call in ev.PersistentCalls) dstEv.PersistentCalls.Add(call with { Target = Remap(call.Target, map) });
                continue;
            }
            // The type argument is not known here, so PersistentCalls is reached by reflection.
            if (value != null && IsGenericUiEvent(value.GetType()) && f.GetValue(dst) is { } dstGen)
            {
                var srcCalls = (List<PersistentCall>)value.GetType().GetProperty("PersistentCalls")!.GetValue(value)!;
                var dstCalls = (List<PersistentCall>)dstGen.GetType().GetProperty("PersistentCalls")!.GetValue(dstGen)!;
                foreach (var call in srcCalls) dstCalls.Add(call with { Target = Remap(call.Target, map) });
                continue;
            }
            f.SetValue(dst, CopyValue(value, map));
        }
    }

    private static bool IsGenericUiEvent(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(UiEvent<>);

    private static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case GameObject or Component: return Remap(value, map);
            case string: return value;
            case Array arr when arr.GetType().GetElementType()!.IsClass:
            {
                var copy = Array.CreateInstance(arr.GetType().GetElementType()!, arr.Length);
                for (var i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), map), i);
                return copy;
            }
            // With one item inside the tree and one outside, the new list holds the first one's
            // copy and the second itself.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list) copy.Add(CopyValue(item, map));
                return copy;
            }
            // Numbers, structs, arrays such as int[] and objects such as dictionaries are passed
            // on as they are, so the reference types among them are shared with the original.
            default: return value;
        }
    }

    private static object Remap(object target, Dictionary<object, object> map) =>
        map.TryGetValue(target, out var mapped) ? mapped : target;

    private static readonly Dictionary<Type, FieldInfo[]> Cache = new();

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var f)) return f;
            var list = new List<FieldInfo>();
            // GetFields omits private fields of base classes, so each level is read separately:
            // CircleCollider2D gives its own fields, then those of Collider2D. Component's fields
            // are left out, which is why CopyFields sets Enabled itself.
            for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
                list.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                    .Where(x => !x.IsLiteral));
            return Cache[type] = list.ToArray();
        }
    }
}
