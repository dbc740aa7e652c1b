using TwistEndings.Runtime.SceneData.Json;

namespace TwistEndings.Runtime.SceneData;

/// <summary>
/// One text table file: <c>{ "format": 1, "texts": { "tea": { "zh": "...", "en": "...", ... } } }</c>, every
/// key with every language of <see cref="TextTables.Languages"/>. Each text is made once per table and
/// shared by every file that names it, like any asset. The table remembers which keys files named, for
/// the checker's unused-key rule.
/// </summary>
public sealed class TextTable
{
    private static readonly string[] FileKeys = { "format", "texts" };

    private readonly Dictionary<string, (int Line, object Text)> _texts = new(StringComparer.Ordinal);
    private readonly HashSet<string> _used = new(StringComparer.Ordinal);

    private TextTable(string path, string fileName)
    {
        Path = path;
        FileName = fileName;
    }

    /// <summary>The content path ("Texts/Levels/1").</summary>
    public string Path { get; }

    /// <summary>The file name in error lines ("Texts/Levels/1.texts.json").</summary>
    public string FileName { get; }

    public IEnumerable<string> Keys => _texts.Keys;

    public bool Contains(string key) => _texts.ContainsKey(key);

    /// <summary>The text under the key, as the registered text type.</summary>
    public T Get<T>(string key) where T : class =>
        _texts.TryGetValue(key, out var t) ? (T)t.Text : throw new KeyNotFoundException($"No text '{key}' in {FileName}");

    internal object? Use(string key)
    {
        if (!_texts.TryGetValue(key, out var t)) return null;
        lock (_used) _used.Add(key);
        return t.Text;
    }

    /// <summary>Keys that no loaded file named and the game's code does not read, with their lines.</summary>
    public IEnumerable<(string Key, int Line)> Unused()
    {
        lock (_used)
            return _texts.Where(p => !_used.Contains(p.Key) && !TextTables.IsUsedByCode(Path, p.Key))
                .Select(p => (p.Key, p.Value.Line)).ToList();
    }

    public static TextTable Parse(string text, string fileName, string path)
    {
        var errors = new List<SceneDataError>();
        var table = new TextTable(ResourceStore.Normalize(path), fileName);
        var root = DataJsonParser.Parse(text, fileName, errors);
        if (root == null) throw new SceneDataException(errors);
        var o = new SceneFileReader(fileName, errors).ReadHeader(root, FileKeys, "text table");
        void Error(DataNode n, string m) => errors.Add(new SceneDataError(fileName, n.Line, n.Pointer, null, m));
        if (o?["texts"] is { } section)
        {
            if (section is not DataObject texts) Error(section, $"\"texts\" expects an object of keys to their languages, not {section.Describe()}");
            else
            {
                var languages = TextTables.Languages;
                foreach (var (key, node) in texts.Members)
                {
                    if (node is not DataObject entry)
                    {
                        Error(node, $"text '{key}' expects an object of the languages ({string.Join(", ", languages)}), not {node.Describe()}");
                        continue;
                    }
                    var values = new string[languages.Count];
                    var missing = new List<string>();
                    for (var i = 0; i < languages.Count; i++)
                    {
                        if (entry[languages[i]] is DataValue { Kind: DataNodeKind.String } v && !string.IsNullOrWhiteSpace(v.Text)) values[i] = v.Text;
                        else { values[i] = ""; missing.Add(languages[i]); }
                    }
                    foreach (var (lang, v) in entry.Members)
                        if (!languages.Contains(lang)) Error(v, $"text '{key}': unknown language '{lang}'{DidYouMean.Hint(lang, languages)}");
                        else if (v is not DataValue { Kind: DataNodeKind.String }) Error(v, $"text '{key}': \"{lang}\" expects a string, not {v.Describe()}");
                    if (missing.Count > 0) Error(entry, $"text '{key}' has no {string.Join(", ", missing)}: every text needs all {languages.Count} languages");
                    table._texts[key] = (entry.Line, TextTables.Create(values));
                }
            }
        }
        if (errors.Count > 0) throw AssetFile.Sorted(errors);
        return table;
    }
}
