/*
 * Resolves textual references to slots while a file is compiled, so that a build needs just the
 * slot number and a type. TryObjectRef does the shared part: syntax, then id lookup in the
 * context's scope. CompileComponentRef adds the check that the object has a fitting component, and
 * EventCompiler uses the same helpers for call targets. Both methods put their errors in the
 * context themselves, so callers need not report again.
 */
using TwistEndings.Runtime.SceneData.Json;

namespace TwistEndings.Runtime.SceneData;

/// <summary>Object and component references: "@id" and "@id:Type", checked against the file's ids and each object's components.</summary>
internal static class ReferenceCompiler
{
    /// <summary>Splits "@id" or "@id:Type".</summary>
    public static bool TryParseRef(string text, out string id, out string? typeName)
    {
        id = "";
        typeName = null;
        if (!text.StartsWith('@') || text.Length < 2) return false;
        var colon = text.IndexOf(':');
        id = colon < 0 ? text[1..] : text[1..colon];
        if (colon >= 0) typeName = text[(colon + 1)..];
        return id.Length > 0;
    }

    /// <summary>
    /// Gives the slot and optional type name of a reference; both are meaningful only when it
    /// returns true. The type name is not looked up here: that is left to the caller.
    /// </summary>
    public static bool TryObjectRef(DataNode node, string label, CompileContext ctx, bool allowType, out int slot, out string? typeName)
    {
        slot = -1;
        typeName = null;
        if (ctx.Objects == null)
        {
            ctx.Error(node, $"{label}: asset data cannot refer to scene objects");
            return false;
        }
        if (node is not DataValue { Kind: DataNodeKind.String } s || !TryParseRef(s.Text, out var id, out typeName))
        {
            // A string that matches an id but lacks the "@" gets a hint with it added.
            var hint = node is DataValue { Kind: DataNodeKind.String } plain && ctx.Objects.TryGetSlot(plain.Text, out _)
                ? $"; did you mean \"@{plain.Text}\"?" : "";
            ctx.Error(node, $"{label}: expects an object reference \"@id\", not {node.Describe()}{hint}");
            return false;
        }
        if (typeName != null && !allowType)
        {
            ctx.Error(node, $"{label}: a reference to an object takes no component type (\"@{id}\")");
            return false;
        }
        if (!ctx.Objects.TryGetSlot(id, out slot))
        {
            ctx.Error(node, $"{label}: no object with id '{id}'{DidYouMean.Hint(id, ctx.Objects.Ids, "@")}");
            return false;
        }
        return true;
    }

    public static ValuePlan? CompileComponentRef(DataNode node, Type fieldType, string label, CompileContext ctx)
    {
        if (!TryObjectRef(node, label, ctx, allowType: true, out var slot, out var typeName)) return null;
        // A named type narrows the lookup, so that a base-typed field can pick one of several
        // components that would fit.
        var wanted = fieldType;
        if (typeName != null)
        {
            if (!ComponentRegistry.TryGet(typeName, out var named))
            {
                ctx.Error(node, $"{label}: unknown component type '{typeName}'{DidYouMean.Hint(typeName, ComponentRegistry.Names)}");
                return null;
            }
            if (!fieldType.IsAssignableFrom(named))
            {
                ctx.Error(node, $"{label}: a {typeName} is not a {TypeKinds.NameOf(fieldType)}");
                return null;
            }
            wanted = named;
        }
        if (!FindComponent(ctx.Objects!.ComponentTypesOf(slot), wanted))
        {
            ctx.Error(node, $"{label}: object '{((DataValue)node).Text[1..].Split(':')[0]}' has no {TypeKinds.NameOf(wanted)} component"
                            + DescribeComponents(ctx.Objects.ComponentTypesOf(slot)));
            return null;
        }
        return new ComponentRefPlan(slot, wanted);
    }

    /// <summary>
    /// A subclass or implementer of the wanted type counts as a match.
    /// </summary>
    public static bool FindComponent(IReadOnlyList<Type> types, Type wanted)
    {
        foreach (var t in types)
            if (wanted.IsAssignableFrom(t)) return true;
        return false;
    }

    public static string DescribeComponents(IReadOnlyList<Type> types) =>
        types.Count == 0 ? " (it has none)" : $" (it has {string.Join(", ", types.Select(TypeKinds.NameOf))})";
}
