using System.Text;

namespace TwistEndings.Runtime.SceneData.Formatting;

/// <summary>
/// The one layout of content files (<c>tools/scenecheck --format</c>). A value goes on one line when it has
/// no comments and fits in <see cref="Width"/> columns; otherwise each entry gets its own line, except in
/// scene objects and components, whose short members share lines the way a reader scans them (id, name,
/// rect; a component's type and its values). "resources", "objects" and "children" always list one entry
/// a line. Keys of scene objects, components, resources and files come in one fixed order; a scene
/// object drops what it would be anyway (<c>"active": true</c>, <c>"tag": ""</c>, a name equal to its id).
/// Multi-line lists and objects end every entry with a comma, so adding one touches one line.
/// Nothing else changes: values keep their text exactly as written, comments stay where they were.
/// </summary>
public static class SceneFormatter
{
    public const int Width = 120;
    private const string Indent = "  ";

    private static readonly string[] FileKeys = { "format", "type", "texts", "resources", "fields", "objects" };
    private static readonly string[] ObjectKeys = { "id", "instance", "name", "active", "tag", "rect", "overrides", "components", "children" };
    private static readonly string[] RectKeys = { "pos", "size", "pivot", "anchor", "anchorMin", "anchorMax", "rotation", "rotationY", "scale" };
    private static readonly string[] ResourceKeys = { "type", "path", "fields" };
    private static readonly string[] OwnLineKeys = { "overrides", "components", "children" };

    private enum Role { Plain, File, Resources, Resource, ObjectList, SceneObject, Override, Overrides, Components, ComponentList, Component, Rect }

    /// <summary>Whether a file is one the formatter lays out (scene, data and text files in content).</summary>
    public static bool Handles(string path) =>
        path.EndsWith(".scene.json", StringComparison.Ordinal) || path.EndsWith(".asset.json", StringComparison.Ordinal)
        || path.EndsWith(".texts.json", StringComparison.Ordinal);

    /// <summary>The text in canonical layout. Throws <see cref="FormatException"/> on text that is not valid JSON.</summary>
    public static string Format(string text)
    {
        var doc = LayoutReader.Read(text);
        var sb = new StringBuilder();
        foreach (var c in doc.Root.Leading) sb.Append(c).Append('\n');
        var lines = new List<string>();
        var root = doc.Root;
        if (root is LayoutObject o) WriteBlock(o, Role.File, "", "", "", lines);
        else lines.Add(Inline(root, Role.Plain) ?? throw new FormatException("line 1: a content file is an object"));
        lines[^1] += root.Trailing is { } t ? " " + t : "";
        foreach (var l in lines) sb.Append(l).Append('\n');
        foreach (var c in doc.After) sb.Append(c).Append('\n');
        return sb.ToString();
    }

    /// <summary>The first line (1-based) where the text differs from its canonical layout, or 0 when it is canonical.</summary>
    public static int FirstDifference(string text, string formatted)
    {
        var a = text.Replace("\r\n", "\n").Split('\n');
        var b = formatted.Split('\n');
        for (var i = 0; i < Math.Max(a.Length, b.Length); i++)
            if (i >= a.Length || i >= b.Length || a[i] != b[i]) return i + 1;
        return 0;
    }

    private static Role ChildRole(Role parent, string? key) => parent switch
    {
        Role.File when key == "resources" => Role.Resources,
        Role.File when key == "objects" => Role.ObjectList,
        Role.Resources => Role.Resource,
        Role.ObjectList => Role.SceneObject,
        Role.SceneObject or Role.Override when key == "children" => Role.ObjectList,
        Role.SceneObject when key == "components" => Role.ComponentList,
        Role.SceneObject when key == "overrides" => Role.Overrides,
        Role.SceneObject or Role.Override when key == "rect" => Role.Rect,
        Role.Overrides => Role.Override,
        Role.Override when key == "components" => Role.Components,
        Role.Components or Role.ComponentList => Role.Component,
        _ => Role.Plain,
    };

    private static bool AlwaysBlock(Role role) => role is Role.File or Role.Resources or Role.ObjectList;

    /// <summary>Scene objects and components share lines among their short members.</summary>
    private static bool Packs(Role role) => role is Role.SceneObject or Role.Override or Role.Component;

    private static IEnumerable<LayoutMember> Ordered(LayoutObject o, Role role)
    {
        var order = role switch
        {
            Role.File => FileKeys,
            Role.SceneObject or Role.Override => ObjectKeys,
            Role.Rect => RectKeys,
            Role.Resource => ResourceKeys,
            Role.Component => new[] { "type" },
            _ => null,
        };
        IEnumerable<LayoutMember> members = o.Members;
        if (role == Role.SceneObject) members = members.Where(m => !IsDefault(o, m));
        if (order == null) return members;
        return members.OrderBy(m => Array.IndexOf(order, m.Key) is var i && i >= 0 ? i : order.Length); // stable
    }

    /// <summary>A member of a scene object (not an instance, whose root keeps the template's values) that says what the loader assumes anyway.</summary>
    private static bool IsDefault(LayoutObject o, LayoutMember m)
    {
        if (m.Value.HasComments || o["instance"] != null || m.Value is not LayoutScalar s) return false;
        return m.Key switch
        {
            "active" => s.Raw == "true",
            "tag" => s.Raw == "\"\"",
            "name" => o["id"] is LayoutScalar id && id.Raw == s.Raw && !s.Raw.Contains('\\'),
            _ => false,
        };
    }

    /// <summary>The value on one line, or null when it has comments (anywhere inside) or must be a block.</summary>
    private static string? Inline(LayoutNode node, Role role)
    {
        if (node.Leading.Count > 0) return null;
        switch (node)
        {
            case LayoutScalar s: return s.Raw;
            case LayoutContainer c when c.Dangling.Count > 0: return null;
            case LayoutContainer c when c.IsEmpty: return c is LayoutObject ? "{}" : "[]";
            case LayoutContainer when AlwaysBlock(role): return null;
            case LayoutObject o:
            {
                var parts = new List<string>();
                foreach (var m in Ordered(o, role))
                {
                    if (m.Value.Trailing != null) return null;
                    var v = Inline(m.Value, ChildRole(role, m.Key));
                    if (v == null) return null;
                    parts.Add(m.RawKey + ": " + v);
                }
                return parts.Count == 0 ? "{}" : "{ " + string.Join(", ", parts) + " }";
            }
            case LayoutArray a:
            {
                var parts = new List<string>();
                foreach (var item in a.Items)
                {
                    if (item.Trailing != null) return null;
                    var v = Inline(item, ChildRole(role, null));
                    if (v == null) return null;
                    parts.Add(v);
                }
                // numbers stay tight ([x, y]), lists of objects get room
                return parts.Count > 0 && a.Items.All(i => i is LayoutScalar) ? "[" + string.Join(", ", parts) + "]" : "[ " + string.Join(", ", parts) + " ]";
            }
        }
        return null;
    }

    /// <summary>Writes <paramref name="prefix"/> + the value, + <paramref name="suffix"/> (a comma or nothing), inline when it fits.</summary>
    private static void WriteValue(LayoutNode node, Role role, string indent, string prefix, string suffix, List<string> lines)
    {
        foreach (var c in node.Leading) lines.Add(indent + c);
        var inline = InlineAfterComments(node, role);
        if (inline != null && indent.Length + prefix.Length + inline.Length + suffix.Length <= Width)
        {
            lines.Add(indent + prefix + inline + suffix + (node.Trailing is { } t ? " " + t : ""));
            return;
        }
        if (node is not LayoutContainer container) // a scalar longer than the line: it stays whole
        {
            lines.Add(indent + prefix + ((LayoutScalar)node).Raw + suffix + (node.Trailing is { } t2 ? " " + t2 : ""));
            return;
        }
        WriteBlock(container, role, indent, prefix, suffix, lines);
        if (node.Trailing is { } t3) lines[^1] += " " + t3;
    }

    private static string? InlineAfterComments(LayoutNode node, Role role)
    {
        // the node's own leading comments are already written above it
        if (node.Leading.Count == 0) return Inline(node, role);
        var saved = node.Leading.ToList();
        node.Leading.Clear();
        try { return Inline(node, role); }
        finally { node.Leading.AddRange(saved); }
    }

    private static void WriteBlock(LayoutContainer node, Role role, string indent, string prefix, string suffix, List<string> lines)
    {
        var inner = indent + Indent;
        if (node is LayoutObject o)
        {
            lines.Add(indent + prefix + "{");
            var packed = new StringBuilder();
            void Flush()
            {
                if (packed.Length == 0) return;
                lines.Add(inner + packed);
                packed.Clear();
            }
            foreach (var m in Ordered(o, role))
            {
                var childRole = ChildRole(role, m.Key);
                var head = m.RawKey + ": ";
                if (Packs(role) && !m.Value.HasComments && !OwnLineKeys.Contains(m.Key)
                    && Inline(m.Value, childRole) is { } v && inner.Length + head.Length + v.Length + 1 <= Width)
                {
                    var piece = head + v + ",";
                    if (packed.Length > 0 && inner.Length + packed.Length + 1 + piece.Length > Width) Flush();
                    if (packed.Length > 0) packed.Append(' ');
                    packed.Append(piece);
                    continue;
                }
                Flush();
                WriteValue(m.Value, childRole, inner, head, ",", lines);
            }
            Flush();
            foreach (var c in o.Dangling) lines.Add(inner + c);
            lines.Add(indent + "}" + suffix);
        }
        else
        {
            var a = (LayoutArray)node;
            lines.Add(indent + prefix + "[");
            foreach (var item in a.Items) WriteValue(item, ChildRole(role, null), inner, "", ",", lines);
            foreach (var c in a.Dangling) lines.Add(inner + c);
            lines.Add(indent + "]" + suffix);
        }
    }
}
