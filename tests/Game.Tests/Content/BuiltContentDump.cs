/*
 * Writes a built scene or a loaded asset as text by reflection, so that two builds can be compared
 * as strings. `Scene` walks the object tree, each component goes through `Fields`, and `Fields`
 * and `Value` call each other to go down into nested data. References to scene objects are written
 * as ids and not followed, while a set of visited objects and a depth limit end loops. All parts
 * append to one `StringBuilder`, so the order of the walk is the order of the text.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using TwistEndings.Runtime;
using TwistEndings.Runtime.SceneData;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Tests.Content;

/// <summary>
/// What a content file builds, written out as text: every object (id, name, active, tag, rect) and every
/// component with the values of its members, references by id, assets by path or by their own values.
/// Two files that dump alike build the same scene.
/// </summary>
internal static class BuiltContentDump
{
    /// <summary>
    /// Includes private fields, since a component may keep its loaded values there; static fields
    /// are left out.
    /// </summary>
    private const BindingFlags Members = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public static string Scene(SceneBuild build)
    {
        var sb = new StringBuilder();
        foreach (var root in build.Roots) Object(root, 0, sb);
        return sb.ToString();
    }

    public static string Asset(object asset)
    {
        var sb = new StringBuilder();
        // The set compares by identity, so two separate objects with equal values are both written
        // in full.
        Value(asset, sb, 0, new HashSet<object>(ReferenceEqualityComparer.Instance));
        return sb.ToString();
    }

    private static void Object(GameObject o, int depth, StringBuilder sb)
    {
        var t = o.Transform;
        sb.Append(' ', depth * 2).Append($"{o.DataId} '{o.Name}' active={o.ActiveSelf} tag={o.Tag}");
        if (t != null)
            sb.Append(CultureInfo.InvariantCulture, $" rect={t.AnchoredPosition} z={t.Z} {t.SizeDelta} {t.Pivot} {t.AnchorMin} {t.AnchorMax} {t.Rotation} {t.RotationY} {t.Scale}");
        sb.Append('\n');
        foreach (var c in o.Components)
        {
            sb.Append(' ', depth * 2 + 1).Append(c.GetType().Name).Append(": ");
            // Stops below `Component`, leaving the base class's own fields out. Each component
            // gets a new set, so data shared by two components is written out under both.
            Fields(c, typeof(Component), sb, 1, new HashSet<object>(ReferenceEqualityComparer.Instance) { c });
            sb.Append('\n');
        }
        // Children follow in their own order, so a change of order alone already makes two dumps
        // differ.
        foreach (var child in o.Children) Object(child, depth + 1, sb);
    }

    private static void Fields(object target, Type stopAt, StringBuilder sb, int depth, HashSet<object> seen)
    {
        // Climbs the base types one by one with `DeclaredOnly`, because reflection on a derived
        // type does not return the private fields of its bases.
        for (var type = target.GetType(); type != null && type != stopAt && type != typeof(object); type = type.BaseType)
        {
            foreach (var f in type.GetFields(Members | BindingFlags.DeclaredOnly))
            {
                // Skips generated fields except those behind automatic properties, such as
                // `<Name>k__BackingField`, which hold real values.
                if (f.Name.Contains('<') && !f.Name.Contains("k__BackingField")) continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                sb.Append(f.Name).Append('=');
                Value(f.GetValue(target), sb, depth, seen);
                sb.Append("; ");
            }
        }
    }

    private static void Value(object? value, StringBuilder sb, int depth, HashSet<object> seen)
    {
        switch (value)
        {
            case null: sb.Append("null"); return;
            case string s: sb.Append('"').Append(s).Append('"'); return;
            // The invariant culture keeps numbers the same on every machine. `bool` is not
            // `IFormattable` and so needs the case below.
            case IFormattable f when value.GetType().IsPrimitive || value is Enum or decimal:
                sb.Append(f.ToString(null, CultureInfo.InvariantCulture)); return;
            case bool or char: sb.Append(value); return;
            // An id ends the walk here; following the reference would pull the rest of the scene
            // into each component.
            case GameObject g: sb.Append('@').Append(g.DataId ?? g.Name); return;
            case Component c: sb.Append('@').Append(c.GameObject?.DataId).Append(':').Append(c.GetType().Name); return;
            case Sprite sp: sb.Append("Sprite ").Append(sp.Path); return;
            case AudioClip a: sb.Append("Clip ").Append(a.Path); return;
            case SceneTemplate tpl: sb.Append("Template ").Append(tpl.Document.FileName); return;
            case PersistentCall call:
                Value(call.Target, sb, depth, seen);
                sb.Append('.').Append(call.Method).Append('(');
                Value(call.Argument, sb, depth, seen);
                sb.Append(')');
                return;
        }
        var type = value.GetType();
        // System value types, such as `TimeSpan`, are written by their own text form instead of by
        // their private fields.
        if (type.IsValueType && type.Namespace?.StartsWith("System", StringComparison.Ordinal) == true)
        {
            sb.Append(Convert.ToString(value, CultureInfo.InvariantCulture));
            return;
        }
        // A visited object is never taken out of the set, so a second reference to it becomes `^`
        // and its type name even where there is no loop.
        if (depth > 6 || !seen.Add(value)) { sb.Append('^').Append(type.Name); return; }
        // Collections are written by their items alone, not by inner fields such as capacity.
        // Strings were handled above, or they would be listed letter by letter.
        if (value is IEnumerable list)
        {
            sb.Append('[');
            foreach (var item in list) { Value(item, sb, depth + 1, seen); sb.Append(", "); }
            sb.Append(']');
            return;
        }
        sb.Append(type.Name).Append('{');
        Fields(value, typeof(object), sb, depth + 1, seen);
        sb.Append('}');
    }
}
