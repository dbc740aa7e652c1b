/*
 * Holds the local ids and the text table of one file, and turns names in its values into loaded
 * assets and texts. The calls go in order: ReadTexts, Read, CompileEmbedded, and then Resolve and
 * ResolveText as the file's values are compiled. Read creates embedded assets empty and
 * CompileEmbedded fills them, so entries can refer to each other whatever their order. Failures
 * are added to an error list and give null, which later lookups treat as already reported.
 */
using TwistEndings.Runtime.SceneData.Json;

namespace TwistEndings.Runtime.SceneData;

/// <summary>
/// A file's "resources": local ids for assets in content (<c>{"type": "Sprite", "path": "Sprites/star"}</c>)
/// or defined right there (<c>{"type": "IDRecorder", "fields": {...}}</c>). Resolves asset values of the
/// file: a local id first, else a content path. Every entry is loaded when the file is, used or not.
/// </summary>
internal sealed class ResourceTable
{
    private static readonly string[] EntryKeys = { "type", "path", "fields" };

    /// <summary>
    /// One declared id. Value stays null if the entry could not be loaded or created; Fields is set
    /// only for an asset defined in the file.
    /// </summary>
    private sealed class Entry
    {
        public required string Id;
        public required DataObject Node;
        public Type? Type;
        public object? Value;
        public DataObject? Fields;
    }

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    /// <summary>
    /// Results of content paths used directly in values, by requested type and normalized path. A
    /// null is stored too and marks a load that failed.
    /// </summary>
    private readonly Dictionary<(Type, string), object?> _byPath = new();

    public ResourceTable(string file, ResourceStore? store)
    {
        File = file;
        Store = store;
    }

    public string File { get; }
    public ResourceStore? Store { get; }

    /// <summary>The file's text table ("texts": "Texts/Levels/1"), whose keys its values name as "$key".</summary>
    public TextTable? Texts { get; private set; }

    /// <summary>
    /// Tells a file that declares no text table from one whose table failed to load; only the first
    /// needs an error in ResolveText.
    /// </summary>
    private DataNode? _textsNode;

    public void ReadTexts(DataNode? node, List<SceneDataError> errors)
    {
        if (node == null) return;
        // Set before the checks, so that a bad "texts" still counts as declared and does not cause
        // another error for every "$key".
        _textsNode = node;
        if (node is not DataValue { Kind: DataNodeKind.String } p || p.Text.Length == 0)
            errors.Add(new SceneDataError(File, node.Line, node.Pointer, null, $"\"texts\" expects the content path of a text table (\"Texts/Levels/1\"), not {node.Describe()}"));
        else if (ResourceStore.PathProblem(p.Text) is { } problem)
            errors.Add(new SceneDataError(File, node.Line, node.Pointer, null, $"\"texts\" '{p.Text}' is not a content path: {problem}"));
        else
            Texts = LoadPath(p.Text, typeof(TextTable), node, "\"texts\"", errors) as TextTable;
    }

    /// <summary>The text under a key of the file's table; null after reporting why not.</summary>
    public object? ResolveText(string key, DataNode node, string label, CompileContext ctx)
    {
        if (Texts == null)
        {
            if (_textsNode == null) ctx.Error(node, $"{label}: '${key}' names a text by key, but the file declares no text table (\"texts\": \"Texts/...\")");
            return null; // a table that failed to load is reported already
        }
        // Reached only with a loaded table, so a null here means the key is missing from it.
        var text = Texts.Use(key);
        if (text == null)
            ctx.Error(node, $"{label}: missing text: no key '{key}' in {Texts.FileName}{DidYouMean.Hint(key, Texts.Keys)}");
        return text;
    }
    public IEnumerable<string> Ids => _entries.Keys;

    /// <summary>Reads the section and loads (or creates) every entry; embedded fields are set by <see cref="CompileEmbedded"/>.</summary>
    public void Read(DataNode? section, List<SceneDataError> errors)
    {
        if (section == null) return;
        void Error(DataNode n, string m) => errors.Add(new SceneDataError(File, n.Line, n.Pointer, null, m));
        if (section is not DataObject o)
        {
            Error(section, $"\"resources\" expects an object of ids to {{\"type\": ..., \"path\": ...}}, not {section.Describe()}");
            return;
        }
        foreach (var (id, node) in o.Members)
        {
            if (node is not DataObject e)
            {
                Error(node, $"resource '{id}' expects {{\"type\": \"Sprite\", \"path\": \"Sprites/name\"}}, not {node.Describe()}");
                continue;
            }
            foreach (var key in e.Keys)
                if (!EntryKeys.Contains(key)) Error(e[key]!, $"resource '{id}': unknown key '{key}'{DidYouMean.Hint(key, EntryKeys)}");
            var entry = new Entry { Id = id, Node = e };
            // Stored before it is checked, so that a broken entry keeps its id known. Resolve then
            // returns null quietly instead of taking the id for a content path and reporting a
            // missing file.
            _entries[id] = entry;
            if (e["type"] is not DataValue { Kind: DataNodeKind.String } typeNode)
            {
                Error(e["type"] ?? e, $"resource '{id}' has no \"type\" (one of {string.Join(", ", AssetRegistry.Names.Order())})");
                continue;
            }
            if (!AssetRegistry.TryGet(typeNode.Text, out var type))
            {
                Error(typeNode, $"resource '{id}': unknown asset type '{typeNode.Text}'{DidYouMean.Hint(typeNode.Text, AssetRegistry.Names)}");
                continue;
            }
            entry.Type = type;
            var path = e["path"];
            var fields = e["fields"];
            // True when both are missing or both are given: exactly one of them has to be present.
            if ((path == null) == (fields == null))
            {
                Error(e, $"resource '{id}' needs either \"path\" (a file in content) or \"fields\" (defined here)");
                continue;
            }
            if (path != null)
            {
                if (path is not DataValue { Kind: DataNodeKind.String } p || p.Text.Length == 0)
                    Error(path, $"resource '{id}': \"path\" expects a content path, not {path.Describe()}");
                else if (ResourceStore.PathProblem(p.Text) is { } problem)
                    Error(path, $"resource '{id}': \"path\" '{p.Text}' is not a content path: {problem}");
                else
                    entry.Value = LoadPath(p.Text, type, path, $"resource '{id}'", errors);
                continue;
            }
            // Only data-asset classes can be built from fields; a Sprite or a Template has to come
            // from a path.
            if (!AssetRegistry.IsDataAssetType(type))
            {
                Error(e, $"resource '{id}': a {typeNode.Text} comes from a file; give \"path\"");
                continue;
            }
            if (fields is not DataObject f)
            {
                Error(fields!, $"resource '{id}': \"fields\" expects an object, not {fields!.Describe()}");
                continue;
            }
            entry.Fields = f;
            // Created without its fields, because they may name entries further down. The resource
            // path joins file and id: "intro" in "a.json" becomes "a.json#intro".
            entry.Value = AssetFactory.Create(type, $"{File}#{id}");
        }
    }

    /// <summary>Sets the fields of the assets defined in the file (they may refer to each other and to content).</summary>
    public void CompileEmbedded(List<SceneDataError> errors)
    {
        foreach (var entry in _entries.Values)
        {
            // Skips entries loaded from a path, which are complete, and those that failed in Read.
            if (entry.Fields == null || entry.Value == null) continue;
            var ctx = new CompileContext(File, errors, this, objects: null);
            // The list is shared with the rest of the file, so only growth counts: with 3 errors
            // before and 3 after, the fields are applied; with 4, this asset is left unset and the
            // next one is tried.
            var before = errors.Count;
            var members = ValueCompiler.CompileMembers(entry.Fields, DataTypeModel.For(entry.Type!), TypeKinds.NameOf(entry.Type!), ctx);
            if (errors.Count > before) continue;
            AssetFactory.Apply(entry.Value, members, entry.Fields, File, errors);
        }
    }

    /// <summary>The asset a value names (a local id, else a content path), checked against the member's type; null after reporting why not.</summary>
    public object? Resolve(string text, Type type, DataNode node, string label, CompileContext ctx)
    {
        // Local ids win over content paths, so an id spelled like a path hides that file from the
        // values here.
        if (_entries.TryGetValue(text, out var entry))
        {
            if (entry.Value == null) return null; // its own error is already reported
            // A derived class or an implementation of the wanted interface passes.
            if (!type.IsInstanceOfType(entry.Value))
            {
                ctx.Error(node, $"{label}: resource '{text}' is a {TypeKinds.NameOf(entry.Value.GetType())}, not a {TypeKinds.NameOf(type)}");
                return null;
            }
            return entry.Value;
        }
        if (ResourceStore.PathProblem(text) is { } problem)
        {
            ctx.Error(node, $"{label}: '{text}' is neither a resource of the file nor a content path: {problem}");
            return null;
        }
        if (Store == null)
        {
            ctx.Error(node, $"{label}: no resource '{text}' in \"resources\"{DidYouMean.Hint(text, Ids)} (and no content folder to look in)");
            return null;
        }
        // Looked up before loading so that the message can cover both places the name was sought.
        // A similar local id is suggested first, and file names in the same folder only if there
        // is none.
        if (!Store.Exists(type, text))
        {
            var hint = DidYouMean.Hint(text, Ids);
            if (hint == "") hint = DidYouMean.Hint(text, ContentPaths.Siblings(Store, text, type));
            ctx.Error(node, $"{label}: missing resource: no '{text}' in \"resources\" and no file {ContentPaths.Describe(Store, text, type)} in content{hint}");
            return null;
        }
        // Spellings that normalize to the same path share one cached result, but each requested
        // type has its own.
        var key = (type, ResourceStore.Normalize(text));
        if (_byPath.TryGetValue(key, out var cached)) return cached;
        var value = LoadPath(text, type, node, label, ctx.Errors, ctx.ObjectId);
        // Failures are stored as well: a second use of a broken file returns null without loading
        // it or listing its errors again.
        _byPath[key] = value;
        return value;
    }

    /// <summary>
    /// Loads through the store and turns the expected exceptions into errors at the node that
    /// asked, returning null. Other exception types pass through to the caller.
    /// </summary>
    private object? LoadPath(string path, Type type, DataNode node, string label, List<SceneDataError> errors, string? objectId = null)
    {
        void Error(string m) => errors.Add(new SceneDataError(File, node.Line, node.Pointer, objectId, m));
        if (Store == null)
        {
            Error($"{label}: cannot load '{path}': no content folder to load from");
            return null;
        }
        try
        {
            return Store.LoadOrThrow(type, path);
        }
        catch (SceneDataException ex)
        {
            // The errors inside the loaded file are kept with their own positions, and one more
            // marks where it was asked for: 2 errors in it add 3 to the list.
            errors.AddRange(ex.Errors);
            Error($"{label}: '{path}' failed to load ({ex.Errors.Count} error{(ex.Errors.Count == 1 ? "" : "s")} in it)");
        }
        catch (FileNotFoundException)
        {
            // FileNotFoundException is an IOException, so it has to be caught before the wider
            // clause below to get this message with its hints.
            Error($"{label}: missing resource: no file {ContentPaths.Describe(Store, path, type)} in content"
                  + DidYouMean.Hint(path, ContentPaths.Siblings(Store, path, type)));
        }
        catch (Exception ex) when (ex is InvalidDataException or InvalidOperationException or IOException or ArgumentException or NotSupportedException)
        {
            Error($"{label}: '{path}' could not be loaded as a {TypeKinds.NameOf(type)}: {ex.Message}");
        }
        return null;
    }
}
