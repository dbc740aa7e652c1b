/*
 * Loads one data asset from JSON text in a fixed order: parse, check the header, find the type,
 * create the empty asset, read texts and resources, compile the fields, and set them. Errors
 * gather in one list, and Load throws them together at the points where going on makes no sense.
 * An asset is returned only if the list is still empty at the end.
 */
using TwistEndings.Runtime.SceneData.Json;

namespace TwistEndings.Runtime.SceneData;

/// <summary>
/// A data-asset file: <c>{ "format": 1, "type": "SceneInfo", "resources": {...}, "fields": {...} }</c>.
/// The asset is created before its fields are read, so that assets may refer to each other in a circle.
/// </summary>
public static class AssetFile
{
    /// <summary>Loads an asset file's text. <paramref name="store"/> resolves its references to other assets and templates.</summary>
    public static object Parse(string text, string fileName, ResourceStore? store = null) =>
        Load(text, fileName, fileName, typeof(object), store, null);

    internal static object Load(string text, string fileName, string resourcePath, Type requested, ResourceStore? store,
        Action<object>? created)
    {
        if (store != null) SceneDataResources.Register(store);
        var errors = new List<SceneDataError>();
        var root = DataJsonParser.Parse(text, fileName, errors);
        if (root == null) throw new SceneDataException(errors);
        var reader = new SceneFileReader(fileName, errors);
        var o = reader.ReadHeader(root, SceneFileReader.AssetKeys, "data-asset");
        if (o == null) throw new SceneDataException(errors);

        if (o["type"] is not DataValue { Kind: DataNodeKind.String } typeNode)
        {
            errors.Add(new SceneDataError(fileName, o.Line, "", null, "missing \"type\": the data-asset class this file holds"));
            // Everything after this depends on the type, so the errors found so far, header errors
            // included, are thrown now.
            throw Sorted(errors);
        }
        // The built-in names such as "Sprite" are in the registry too, but are refused here
        // because their assets are not declared by fields.
        if (!AssetRegistry.TryGet(typeNode.Text, out var type) || !AssetRegistry.IsDataAssetType(type))
        {
            var names = AssetRegistry.Names.Where(n => AssetRegistry.TryGet(n, out var t) && AssetRegistry.IsDataAssetType(t));
            errors.Add(new SceneDataError(fileName, typeNode.Line, typeNode.Pointer, null,
                $"unknown data-asset type '{typeNode.Text}'{DidYouMean.Hint(typeNode.Text, names)}"));
            throw Sorted(errors);
        }
        // Parse passes typeof(object), which any class fits, so this can fail only for a more
        // specific request.
        if (!requested.IsAssignableFrom(type))
        {
            errors.Add(new SceneDataError(fileName, typeNode.Line, typeNode.Pointer, null,
                $"the file holds a {typeNode.Text}, but a {TypeKinds.NameOf(requested)} was asked for"));
            throw Sorted(errors);
        }

        var asset = AssetFactory.Create(type, resourcePath);
        // Hands out the asset before any reference is followed. If A refers to B and B back to A,
        // the caller can already have A on record when B asks for it. At this point its fields are
        // unset, and the load may still fail.
        created?.Invoke(asset);
        var resources = new ResourceTable(fileName, store);
        // Texts and resources come before the fields, whose values look up "$key" texts and local
        // ids in this table.
        resources.ReadTexts(o["texts"], errors);
        resources.Read(o["resources"], errors);
        resources.CompileEmbedded(errors);
        var ctx = new CompileContext(fileName, errors, resources, objects: null);
        var fields = o["fields"] as DataObject;
        if (o["fields"] is { } f && fields == null)
            errors.Add(new SceneDataError(fileName, f.Line, f.Pointer, null, $"\"fields\" expects an object, not {f.Describe()}"));
        var members = fields == null ? new List<MemberAssignment>() : ValueCompiler.CompileMembers(fields, DataTypeModel.For(type), typeNode.Text, ctx);
        // The asset's own fields are set only if the whole file compiled without errors.
        if (errors.Count > 0) throw Sorted(errors);
        // Also called without "fields", so that the asset is still notified; the root object then
        // gives the error position.
        AssetFactory.Apply(asset, members, fields ?? o, fileName, errors);
        if (errors.Count > 0) throw Sorted(errors);
        return asset;
    }

    /// <summary>
    /// Drops equal errors and orders the rest by file, then line. The sort is stable, so errors on
    /// one line stay in the order they were found.
    /// </summary>
    internal static SceneDataException Sorted(List<SceneDataError> errors) =>
        new(errors.Distinct().OrderBy(e => e.File, StringComparer.Ordinal).ThenBy(e => e.Line).ToList());
}
