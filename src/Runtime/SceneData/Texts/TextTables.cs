namespace TwistEndings.Runtime.SceneData;

/// <summary>
/// The game's text type and its languages, for text tables (<c>*.texts.json</c>): a file that declares
/// <c>"texts": "Texts/Levels/1"</c> names a text by its key, <c>"Text": "$tea"</c>, in any member of the
/// registered type. Keys the game's code looks up itself count as used for the unused-key rule.
/// </summary>
public static class TextTables
{
    public const string Extension = ".texts.json";

    private static readonly object Gate = new();
    private static Type? _type;
    private static Func<IReadOnlyList<string>, object>? _create;
    private static readonly Dictionary<string, HashSet<string>> CodeKeys = new(StringComparer.Ordinal);

    /// <summary>The languages every key must have, in the order <see cref="Register{T}"/>'s factory receives them.</summary>
    public static IReadOnlyList<string> Languages { get; private set; } = Array.Empty<string>();

    public static Type? TextType => _type;

    /// <summary>Registers the text type (again with the same arguments is harmless).</summary>
    public static void Register<T>(IReadOnlyList<string> languages, Func<IReadOnlyList<string>, T> create) where T : class
    {
        lock (Gate)
        {
            _type = typeof(T);
            _create = values => create(values);
            Languages = languages.ToArray();
        }
    }

    /// <summary>Keys of a table the game's code reads by key (so no content file names them).</summary>
    public static void UsedByCode(string table, params string[] keys)
    {
        lock (Gate)
        {
            var norm = ResourceStore.Normalize(table);
            if (!CodeKeys.TryGetValue(norm, out var set)) CodeKeys[norm] = set = new HashSet<string>(StringComparer.Ordinal);
            set.UnionWith(keys);
        }
    }

    internal static bool IsUsedByCode(string table, string key)
    {
        lock (Gate) return CodeKeys.TryGetValue(table, out var set) && set.Contains(key);
    }

    internal static object Create(IReadOnlyList<string> values) =>
        (_create ?? throw new InvalidOperationException("No text type is registered for text tables"))(values);
}
