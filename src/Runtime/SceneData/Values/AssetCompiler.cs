using TwistEndings.Runtime.SceneData.Json;

namespace TwistEndings.Runtime.SceneData;

/// <summary>Asset values: a resource id or content path, or a data asset written out in place.</summary>
internal static class AssetCompiler
{
    public static ValuePlan? Compile(DataNode node, Type type, string label, CompileContext ctx)
    {
        if (node is DataObject inline) return CompileInline(inline, type, label, ctx);
        if (node is not DataValue { Kind: DataNodeKind.String } s || s.Text.Length == 0)
        {
            ctx.Error(node, $"{label}: expects a resource id or content path for a {TypeKinds.NameOf(type)}, not {node.Describe()}");
            return null;
        }
        if (s.Text.StartsWith('$') && TextTables.TextType is { } textType && type.IsAssignableFrom(textType))
        {
            var text = ctx.Resources.ResolveText(s.Text[1..], node, label, ctx);
            return text == null ? null : new ConstPlan(text);
        }
        if (s.Text.StartsWith('@'))
        {
            ctx.Error(node, $"{label}: a {TypeKinds.NameOf(type)} is an asset: give a resource id or content path, not an object reference");
            return null;
        }
        var asset = ctx.Resources.Resolve(s.Text, type, node, label, ctx);
        return asset == null ? null : new ConstPlan(asset);
    }

    /// <summary>
    /// A data asset written right where it is used (an id record of one object, say): made once when the
    /// file loads and shared by every build, like one defined in "resources".
    /// </summary>
    private static ValuePlan? CompileInline(DataObject node, Type type, string label, CompileContext ctx)
    {
        if (!AssetRegistry.IsDataAssetType(type))
        {
            var hint = type.IsAbstract || type.IsInterface
                ? "; its class is not known here: define it in \"resources\" with its type"
                : "";
            ctx.Error(node, $"{label}: a {TypeKinds.NameOf(type)} cannot be written out here, give a resource id or content path{hint}");
            return null;
        }
        var assetCtx = new CompileContext(ctx.File, ctx.Errors, ctx.Resources, objects: null) { ObjectId = ctx.ObjectId };
        var before = ctx.Errors.Count;
        var members = ValueCompiler.CompileMembers(node, DataTypeModel.For(type), label, assetCtx);
        if (ctx.Errors.Count > before) return null;
        var asset = AssetFactory.Create(type, $"{ctx.File}#{node.Pointer}");
        AssetFactory.Apply(asset, members, node, ctx.File, ctx.Errors);
        return ctx.Errors.Count > before ? null : new ConstPlan(asset);
    }
}
