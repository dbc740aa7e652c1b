using System.Text;

namespace TwistEndings.Runtime.SceneData.Json;

public enum DataNodeKind { Object, Array, String, Number, Bool, Null }

/// <summary>
/// A value of a parsed scene-data file that remembers where it stood: its line and its place in the tree
/// (from which the JSON pointer of an error is made).
/// </summary>
public abstract class DataNode
{
    protected DataNode(DataNodeKind kind, int line)
    {
        Kind = kind;
        Line = line;
    }

    public DataNodeKind Kind { get; }

    /// <summary>1-based line of the value's first character.</summary>
    public int Line { get; }

    public DataNode? Parent { get; internal set; }

    /// <summary>The property name under which this value stands, or null inside an array.</summary>
    public string? Key { get; internal set; }

    /// <summary>The index inside its array, or -1.</summary>
    public int Index { get; internal set; } = -1;

    /// <summary>The JSON pointer of this value ("/objects/0/components/1/Color"; "" for the document).</summary>
    public string Pointer
    {
        get
        {
            if (Parent == null) return "";
            var sb = new StringBuilder();
            Append(sb);
            return sb.ToString();
        }
    }

    private void Append(StringBuilder sb)
    {
        if (Parent == null) return;
        Parent.Append(sb);
        sb.Append('/');
        if (Key != null) sb.Append(Key.Replace("~", "~0").Replace("/", "~1"));
        else sb.Append(Index);
    }

    /// <summary>How the value reads in an error message: "a string", "an object"...</summary>
    public string Describe() => Kind switch
    {
        DataNodeKind.Object => "an object",
        DataNodeKind.Array => "a list",
        DataNodeKind.String => $"the string \"{((DataValue)this).Text}\"",
        DataNodeKind.Number => $"the number {((DataValue)this).Text}",
        DataNodeKind.Bool => ((DataValue)this).Text,
        _ => "null",
    };
}

public sealed class DataObject : DataNode
{
    private readonly List<KeyValuePair<string, DataNode>> _members = new();
    private Dictionary<string, DataNode>? _index;

    public DataObject(int line) : base(DataNodeKind.Object, line) { }

    public IReadOnlyList<KeyValuePair<string, DataNode>> Members => _members;
    public int Count => _members.Count;

    /// <summary>Adds a member; false when the key was already there (the first one is kept).</summary>
    internal bool Add(string key, DataNode value)
    {
        if (_members.Count >= 8 || _index != null)
        {
            _index ??= _members.ToDictionary(p => p.Key, p => p.Value);
            if (!_index.TryAdd(key, value)) return false;
        }
        else
        {
            foreach (var p in _members)
                if (p.Key == key) return false;
        }
        value.Parent = this;
        value.Key = key;
        _members.Add(new(key, value));
        return true;
    }

    public DataNode? this[string key] => TryGet(key, out var v) ? v : null;

    public bool TryGet(string key, out DataNode value)
    {
        if (_index != null) return _index.TryGetValue(key, out value!);
        foreach (var p in _members)
            if (p.Key == key) { value = p.Value; return true; }
        value = null!;
        return false;
    }

    public IEnumerable<string> Keys => _members.Select(p => p.Key);
}

public sealed class DataArray : DataNode
{
    private readonly List<DataNode> _items = new();

    public DataArray(int line) : base(DataNodeKind.Array, line) { }

    public IReadOnlyList<DataNode> Items => _items;
    public int Count => _items.Count;
    public DataNode this[int i] => _items[i];

    internal void Add(DataNode value)
    {
        value.Parent = this;
        value.Index = _items.Count;
        _items.Add(value);
    }
}

/// <summary>A string, number (kept as written), boolean or null.</summary>
public sealed class DataValue : DataNode
{
    public DataValue(DataNodeKind kind, int line, string? text) : base(kind, line) => Text = text ?? "null";

    /// <summary>The string's value, the number as written, "true"/"false", or "null".</summary>
    public string Text { get; }

    public bool IsNull => Kind == DataNodeKind.Null;
    public bool AsBool => Kind == DataNodeKind.Bool && Text == "true";
}
