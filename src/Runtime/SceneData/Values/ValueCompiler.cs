/*
 * Recursively turns the nodes of a file into plans that fit C# types. Compile is the entry point:
 * it picks a branch by the type's kind and passes the work to Scalars, ReferenceCompiler,
 * AssetCompiler or EventCompiler, or handles lists, dictionaries and nested objects here, which
 * call back into it for their parts. A null result means that an error is already in the context.
 * The label grows on the way down, as in owner.items[2], so a message names the exact spot.
 */
using System.Reflection;
using TwistEndings.Runtime.SceneData.Json;

namespace TwistEndings.Runtime.SceneData;

/// <summary>
/// Checks a value of a file against the C# type of the member it is for, and turns it into a
/// <see cref="ValuePlan"/>: constants parsed, assets loaded, object and component references resolved
/// to slots. Every problem is reported; a value with a problem gives no plan.
/// </summary>
internal static class ValueCompiler
{
    public static ValuePlan? Compile(DataNode node, Type type, string label, CompileContext ctx)
    {
        var kind = TypeKinds.Of(type);
        if (node is DataValue { IsNull: true })
        {
            // An int refuses null, while int? and reference types take it, whatever their kind,
            // before any other check.
            if (type.IsValueType && Nullable.GetUnderlyingType(type) == null)
            {
                ctx.Error(node, $"{label}: {TypeKinds.NameOf(type)} cannot be null");
                return null;
            }
            return ConstPlan.Null;
        }
        // The readers work on the bare type: an int? member is compiled as int, and boxing makes
        // the two the same.
        var t = Nullable.GetUnderlyingType(type) ?? type;
        switch (kind)
        {
            case ValueKind.String or ValueKind.Bool or ValueKind.Integer or ValueKind.Float or ValueKind.Enum
                or ValueKind.Color or ValueKind.Vector2 or ValueKind.Vector3 or ValueKind.Rect:
                if (Scalars.TryRead(node, t, kind, out var value, out var error)) return new ConstPlan(value);
                ctx.Error(node, $"{label}: {error}");
                return null;
            case ValueKind.ObjectRef:
            case ValueKind.TransformRef:
            {
                // These fields hold the object or its transform, so a component type in the
                // reference is refused.
                if (!ReferenceCompiler.TryObjectRef(node, label, ctx, allowType: false, out var slot, out _)) return null;
                return kind == ValueKind.ObjectRef ? new ObjectRefPlan(slot) : new TransformRefPlan(slot);
            }
            case ValueKind.ComponentRef:
                return ReferenceCompiler.CompileComponentRef(node, t, label, ctx);
            case ValueKind.Interface:
                // An interface can be met by a component or by an asset. A leading "@" means a
                // component; other values go to AssetCompiler if the interface counts as an asset
                // type.
                if (node is DataValue { Kind: DataNodeKind.String } s && s.Text.StartsWith('@'))
                    return ReferenceCompiler.CompileComponentRef(node, t, label, ctx);
                if (AssetRegistry.IsAssetType(t)) return AssetCompiler.Compile(node, t, label, ctx);
                ctx.Error(node, $"{label}: expects a component reference \"@id\", not {node.Describe()}");
                return null;
            case ValueKind.Asset:
                return AssetCompiler.Compile(node, t, label, ctx);
            case ValueKind.Event:
                return EventCompiler.Compile(node, t, label, ctx);
            case ValueKind.List:
                return CompileList(node, t, label, ctx);
            case ValueKind.Dictionary:
                return CompileDictionary(node, t, label, ctx);
            case ValueKind.Nested:
                return CompileNested(node, t, label, ctx);
            default:
                ctx.Error(node, $"{label}: a {TypeKinds.NameOf(t)} cannot be written in scene data");
                return null;
        }
    }

    /// <summary>Sets the members of an object of <paramref name="model"/>'s type from the keys of <paramref name="obj"/> (skipping <paramref name="skip"/>).</summary>
    public static List<MemberAssignment> CompileMembers(DataObject obj, DataTypeModel model, string owner, CompileContext ctx,
        Func<string, bool>? skip = null)
    {
        // Apart from events, members keep their order in the file, because OrderBy is a stable
        // sort.
        var list = new List<MemberAssignment>(obj.Count);
        foreach (var (key, valueNode) in obj.Members)
        {
            if (skip != null && skip(key)) continue;
            var m = CompileMember(model, key, valueNode, owner, ctx);
            // A failed member is left out, its error already added, so the list alone does not
            // show the failure; callers compare the error count from before and after.
            if (m != null) list.Add(m);
        }
        // wired events go last, so that setters which raise events during the build find nothing wired yet
        return list.OrderBy(m => m.Plan is EventPlan ? 1 : 0).ToList();
    }

    public static MemberAssignment? CompileMember(DataTypeModel model, string key, DataNode valueNode, string owner, CompileContext ctx)
    {
        // A key can be missing from the model because it is unknown or because the model refuses
        // it; RefusalFor tells which, and the spelling hint is given just for an unknown one.
        if (!model.TryGet(key, out var member))
        {
            var refusal = model.RefusalFor(key);
            ctx.Error(valueNode, refusal != null
                ? $"{owner}.{key} cannot be set from scene data: {refusal}"
                : $"{owner}: unknown field '{key}'{DidYouMean.Hint(key, model.Members.Keys)}");
            return null;
        }
        var label = owner + "." + key;
        var plan = Compile(valueNode, member.Type, label, ctx);
        if (plan == null) return null;
        // A get-only member keeps its object, so the plan must be able to fill it: a get-only list
        // or event passes, a get-only array does not.
        if (!member.CanWrite && !plan.CanFill)
        {
            ctx.Error(valueNode, $"{label} is read-only and cannot be set to {valueNode.Describe()}");
            return null;
        }
        return new MemberAssignment(member, plan, valueNode);
    }

    private static ValuePlan? CompileList(DataNode node, Type type, string label, CompileContext ctx)
    {
        var element = TypeKinds.ListElementType(type)!;
        if (node is not DataArray a)
        {
            ctx.Error(node, $"{label}: expects a list, not {node.Describe()}");
            return null;
        }
        var items = new ValuePlan[a.Count];
        // Items after a bad one are still compiled, so one run reports them all.
        var ok = true;
        for (var i = 0; i < a.Count; i++)
        {
            var p = Compile(a[i], element, $"{label}[{i}]", ctx);
            if (p == null) ok = false;
            else items[i] = p;
        }
        return ok ? new ListPlan(type, element, items) : null;
    }

    private static ValuePlan? CompileDictionary(DataNode node, Type type, string label, CompileContext ctx)
    {
        var (keyType, valueType) = TypeKinds.DictionaryTypes(type)!.Value;
        if (node is not DataObject o)
        {
            ctx.Error(node, $"{label}: expects an object of keys and values, not {node.Describe()}");
            return null;
        }
        var keyKind = TypeKinds.Of(keyType);
        if (keyKind is not (ValueKind.String or ValueKind.Integer or ValueKind.Enum))
        {
            ctx.Error(node, $"{label}: dictionaries with {TypeKinds.NameOf(keyType)} keys cannot be written in scene data");
            return null;
        }
        var keys = new object[o.Count];
        var values = new ValuePlan[o.Count];
        var ok = true;
        for (var i = 0; i < o.Count; i++)
        {
            var (key, valueNode) = o.Members[i];
            // The key text is wrapped in a node so that Scalars can parse it like a value. For
            // integer keys, "3" becomes a number node and gives 3; enum keys become strings, so
            // they must be names, not digits.
            var keyNode = keyKind == ValueKind.Integer
                ? new DataValue(DataNodeKind.Number, valueNode.Line, key)
                : new DataValue(DataNodeKind.String, valueNode.Line, key);
            // Reported on the value's node, as the key node is made here and has no place in the
            // file.
            if (Scalars.TryRead(keyNode, keyType, keyKind, out var k, out var err)) keys[i] = k!;
            else { ctx.Error(valueNode, $"{label}: key '{key}' {err}"); ok = false; }
            var p = Compile(valueNode, valueType, $"{label}[{key}]", ctx);
            if (p == null) ok = false;
            else values[i] = p;
        }
        return ok ? new DictionaryPlan(keyType, valueType, keys, values) : null;
    }

    private static ValuePlan? CompileNested(DataNode node, Type type, string label, CompileContext ctx)
    {
        if (node is not DataObject o)
        {
            ctx.Error(node, $"{label}: expects an object with the fields of {TypeKinds.NameOf(type)}, not {node.Describe()}");
            return null;
        }
        var model = DataTypeModel.For(type);
        ValuePlan[]? ctorArgs = null;
        HashSet<string>? consumed = null;
        // A class without a default constructor gets its arguments from the object's keys; structs
        // can be made without one.
        if (!type.IsValueType && model.DefaultConstructor == null)
        {
            if (model.Constructors.Length == 0)
            {
                ctx.Error(node, $"{label}: {TypeKinds.NameOf(type)} has no constructor that scene data can use");
                return null;
            }
            // The first listed constructor is the one used; the others do not serve as a fallback.
            var ps = model.Constructors[0].GetParameters();
            ctorArgs = new ValuePlan[ps.Length];
            consumed = new HashSet<string>(StringComparer.Ordinal);
            var ok = true;
            for (var i = 0; i < ps.Length; i++)
            {
                // Case is ignored so that a key "Speed" can feed a parameter "speed".
                var key = o.Keys.FirstOrDefault(k => string.Equals(k, ps[i].Name, StringComparison.OrdinalIgnoreCase));
                if (key == null)
                {
                    // A missing key is no error: the parameter gets its declared default, or else
                    // the zero value of a value type and null for a reference type.
                    ctorArgs[i] = new ConstPlan(ps[i].HasDefaultValue ? ps[i].DefaultValue
                        : ps[i].ParameterType.IsValueType ? Activator.CreateInstance(ps[i].ParameterType) : null);
                    continue;
                }
                // Remembers the key as the file spells it, so that CompileMembers skips it;
                // otherwise it would be compiled again as a member, and refused if no writable
                // member has that name.
                consumed.Add(key);
                var p = Compile(o[key]!, ps[i].ParameterType, $"{label}.{key}", ctx);
                if (p == null) ok = false;
                else ctorArgs[i] = p;
            }
            if (!ok) return null;
        }
        // Errors from before this object do not count against it; a rise from here on does.
        var before = ctx.Errors.Count;
        var members = CompileMembers(o, model, label, ctx, consumed == null ? null : consumed.Contains);
        if (ctx.Errors.Count > before) return null;
        return new NestedPlan(model, ctorArgs, members.ToArray());
    }
}
