/*
 * Walks a parsed JSON tree and builds ObjectEntry trees from it. A caller checks the root with
 * ReadHeader, then ReadObjects calls ReadObject for each item, which recurses for children and
 * hands properties, components and overrides to their own methods. Problems do not throw: they go
 * to the error list given by the caller, and reading continues with whatever is usable, so the
 * caller has to look at that list before relying on the result. The id of the object being read is
 * kept in a field to label errors, and must be set again after every recursion.
 */
using TwistEndings.Runtime.SceneData.Json;

namespace TwistEndings.Runtime.SceneData;

/// <summary>
/// Reads the structure of a scene or template file (objects, their props, components, children,
/// instances and overrides) into entries, reporting every structural problem. Values are checked later,
/// once all ids and types are known.
/// </summary>
internal sealed class SceneFileReader
{
    public const int Format = 1;

    public static readonly string[] SceneKeys = { "format", "texts", "resources", "objects" };
    public static readonly string[] AssetKeys = { "format", "type", "texts", "resources", "fields" };
    private static readonly string[] ObjectKeys = { "id", "name", "active", "tag", "rect", "components", "children", "instance", "overrides" };
    /// <summary>
    /// Has no "id", "instance" or "overrides", so an override that tries to change one of these
    /// gets an unknown key error.
    /// </summary>
    private static readonly string[] OverrideKeys = { "name", "active", "tag", "rect", "components", "children" };

    private readonly List<SceneDataError> _errors;
    /// <summary>
    /// Id stamped on every error reported through Error. Null outside an object, or while the
    /// current object has no usable id.
    /// </summary>
    private string? _objectId;

    public SceneFileReader(string file, List<SceneDataError> errors)
    {
        File = file;
        // Held by reference: the caller sees new errors in its own list and can add others between
        // calls.
        _errors = errors;
    }

    public string File { get; }

    public void Error(DataNode node, string message) =>
        _errors.Add(new SceneDataError(File, node.Line, node.Pointer, _objectId, message));

    /// <summary>Checks the root is an object with <c>"format": 1</c> and only the given keys.</summary>
    public DataObject? ReadHeader(DataNode root, string[] keys, string kind)
    {
        if (root is not DataObject o)
        {
            Error(root, $"a {kind} file is an object {{\"format\": {Format}, ...}}, not {root.Describe()}");
            return null;
        }
        // The number is compared by its text, which has to be exactly "1".
        if (o["format"] is not { } f) Error(o, $"missing \"format\": {Format}");
        else if (f is not DataValue { Kind: DataNodeKind.Number } n || n.Text != Format.ToString())
            Error(f, $"unsupported format {f.Describe()}: this game reads format {Format}");
        foreach (var (key, v) in o.Members)
            if (!keys.Contains(key)) Error(v, $"unknown key '{key}' in a {kind} file{DidYouMean.Hint(key, keys)}");
        return o;
    }

    /// <summary>
    /// Used for the top-level list, for "children" and for the children of an override. A null node
    /// means the key is absent and gives an empty list without an error; items that could not be
    /// read are left out.
    /// </summary>
    public List<ObjectEntry> ReadObjects(DataNode? node)
    {
        var list = new List<ObjectEntry>();
        if (node == null) return list;
        if (node is not DataArray a)
        {
            Error(node, $"\"objects\" expects a list of objects, not {node.Describe()}");
            return list;
        }
        foreach (var item in a.Items)
        {
            var entry = ReadObject(item);
            if (entry != null) list.Add(entry);
        }
        return list;
    }

    private ObjectEntry? ReadObject(DataNode node)
    {
        // Cleared first, so that an error about an item that is not an object is not blamed on the
        // previous sibling or the parent.
        _objectId = null;
        if (node is not DataObject o)
        {
            Error(node, $"expects an object {{\"id\": ..., \"name\": ...}}, not {node.Describe()}");
            return null;
        }
        // Read ahead of the loop so that errors in members written before "id" also carry it.
        // Without a valid id the entry gets "?" and is still read to the end, to report its other
        // problems.
        var id = ReadId(o);
        _objectId = id;
        var entry = new ObjectEntry(o, id ?? "?");
        foreach (var (key, v) in o.Members)
        {
            // Reading "children" leaves the id of the last child in the field. Without this reset,
            // an error in a "tag" written after the children of "door" would name the child
            // instead of "door".
            _objectId = id;
            switch (key)
            {
                case "id": break;
                case "name": case "active": case "tag": case "rect":
                    ReadProp(entry.Props, key, v);
                    break;
                case "components":
                    ReadComponents(entry, v);
                    break;
                case "children":
                    var children = ReadObjects(v);
                    entry.Children.AddRange(children);
                    break;
                case "instance":
                    if (v is DataValue { Kind: DataNodeKind.String } s && s.Text.Length > 0) entry.InstanceOf = s;
                    else Error(v, $"\"instance\" expects a template's resource id or content path, not {v.Describe()}");
                    break;
                // Handled after the loop, because "instance" may be written later than "overrides"
                // and decides whether they are allowed.
                case "overrides":
                    break;
                default:
                    Error(v, $"unknown key '{key}' in an object{DidYouMean.Hint(key, ObjectKeys)}");
                    break;
            }
        }
        // The loop may have ended on "children", which leaves a child's id behind.
        _objectId = id;
        if (o["overrides"] is { } ov)
        {
            if (!entry.IsInstance) Error(ov, "\"overrides\" is only for instances of a template (an object with \"instance\")");
            else ReadOverrides(entry, ov);
        }
        // An object without a valid id is dropped together with its children, whose own errors
        // have been reported by now.
        return id == null ? null : entry;
    }

    private string? ReadId(DataObject o)
    {
        if (o["id"] is not { } idNode)
        {
            // The name, if there is one, goes into the message to help find an object that has no
            // id to be called by.
            var name = o["name"] is DataValue { Kind: DataNodeKind.String } n ? $" (name \"{n.Text}\")" : "";
            Error(o, $"the object{name} has no \"id\"");
            return null;
        }
        if (idNode is not DataValue { Kind: DataNodeKind.String } s || s.Text.Length == 0)
        {
            Error(idNode, $"\"id\" expects a non-empty string, not {idNode.Describe()}");
            return null;
        }
        // Finds the first forbidden character to name in the message: for "door:left" the index is
        // 4 and the message shows ':'.
        var bad = s.Text.IndexOfAny(new[] { '/', '@', ':', ' ', '\t', '[', ']' });
        if (bad >= 0)
        {
            Error(idNode, $"the id \"{s.Text}\" contains '{s.Text[bad]}'; ids use letters, digits, '_', '-' and '.'");
            return null;
        }
        return s.Text;
    }

    /// <summary>
    /// Shared by objects and overrides. Callers pass only the four keys below; any other would be
    /// ignored without an error. A value of the wrong kind is reported and leaves the property
    /// unset.
    /// </summary>
    private void ReadProp(ObjectProps props, string key, DataNode v)
    {
        switch (key)
        {
            case "name":
                if (v is DataValue { Kind: DataNodeKind.String } n) props.Name = n.Text;
                else Error(v, $"\"name\" expects a string, not {v.Describe()}");
                break;
            case "tag":
                if (v is DataValue { Kind: DataNodeKind.String } t) props.Tag = t.Text;
                else Error(v, $"\"tag\" expects a string, not {v.Describe()}");
                break;
            case "active":
                if (v is DataValue { Kind: DataNodeKind.Bool } b) props.Active = b.AsBool;
                else Error(v, $"\"active\" expects true or false, not {v.Describe()}");
                break;
            case "rect":
                props.Rect = RectEntry.Read(v, this);
                break;
        }
    }

    /// <summary>
    /// Keeps each component as its raw JSON object plus type name, in file order. Whether the type
    /// is registered and the fields fit is not checked here.
    /// </summary>
    private void ReadComponents(ObjectEntry entry, DataNode v)
    {
        if (v is not DataArray a)
        {
            Error(v, $"\"components\" expects a list of {{\"type\": \"Name\", ...fields}}, not {v.Describe()}");
            return;
        }
        foreach (var item in a.Items)
        {
            if (item is not DataObject c)
            {
                Error(item, $"a component is an object {{\"type\": \"Name\", ...fields}}, not {item.Describe()}");
                continue;
            }
            if (c["type"] is not DataValue { Kind: DataNodeKind.String } type || type.Text.Length == 0)
            {
                // Points at the "type" value when there is one, else at the whole component.
                Error(c["type"] ?? c, "the component has no \"type\" (its registered name)");
                continue;
            }
            entry.Components.Add(new ComponentEntry(c, type.Text));
        }
    }

    /// <summary>
    /// Each member name is a target id in the template. It is stored unchecked, since the template
    /// is not opened here.
    /// </summary>
    private void ReadOverrides(ObjectEntry entry, DataNode v)
    {
        if (v is not DataObject o)
        {
            Error(v, $"\"overrides\" expects an object of template ids to changes, not {v.Describe()}");
            return;
        }
        foreach (var (target, change) in o.Members)
        {
            if (change is not DataObject c)
            {
                Error(change, $"the override of '{target}' expects an object, not {change.Describe()}");
                continue;
            }
            var ov = new OverrideEntry(target, c);
            foreach (var (key, value) in c.Members)
            {
                if (key == "components")
                {
                    if (value is not DataObject comps)
                    {
                        Error(value, $"override components expect an object of component types to fields, not {value.Describe()}");
                        continue;
                    }
                    // Unlike an object's "components" list, this is an object keyed by component
                    // type, and the key is stored beside its fields.
                    foreach (var (typeKey, fields) in comps.Members)
                    {
                        if (fields is DataObject f) ov.Components.Add((typeKey, f));
                        else Error(fields, $"the override of {typeKey} expects an object of fields, not {fields.Describe()}");
                    }
                }
                else if (key == "children")
                {
                    ov.Children.AddRange(ReadObjects(value));
                    // ReadObjects moved the field to the children's ids; later errors in these
                    // overrides belong to the instance again.
                    _objectId = entry.Id;
                }
                else if (OverrideKeys.Contains(key)) ReadProp(ov.Props, key, value);
                else Error(value, $"unknown key '{key}' in an override{DidYouMean.Hint(key, OverrideKeys)}");
            }
            entry.Overrides.Add(ov);
        }
    }
}
