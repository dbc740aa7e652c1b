using System.Reflection;

namespace TwistEndings.Runtime.SceneData;

/// <summary>
/// Asset types by the names resource entries and <c>*.asset.json</c> files use: the built-in "Sprite",
/// "AudioClip", "TextAsset" and "Template", and every data-asset class the game registers ("SceneInfo").
/// </summary>
public static class AssetRegistry
{
    private static readonly TypeNameTable Table = new("asset type");

    static AssetRegistry()
    {
        Table.Register(typeof(Sprite), "Sprite");
        Table.Register(typeof(AudioClip), "AudioClip");
        Table.Register(typeof(TextAsset), "TextAsset");
        Table.Register(typeof(SceneTemplate), "Template");
    }

    internal static int Version => Table.Version;

    /// <summary>Registers a data-asset class (one that <c>*.asset.json</c> files can declare).</summary>
    public static void Register<T>(string name) where T : class => Register(typeof(T), name);

    public static void Register(Type type, string name)
    {
        if (type.IsAbstract || type.IsInterface || type.IsValueType)
            throw new ArgumentException($"{type.FullName} is not a concrete class");
        if (typeof(Component).IsAssignableFrom(type))
            throw new ArgumentException($"{type.FullName} is a component; register it with ComponentRegistry");
        if (type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) == null)
            throw new ArgumentException($"{type.FullName} needs a parameterless constructor to be loaded from a file");
        Table.Register(type, name);
    }

    public static bool TryGet(string name, out Type type) => Table.TryGet(name, out type);

    public static string? NameOf(Type type) => Table.NameOf(type);

    public static IReadOnlyList<string> Names => Table.Names;

    /// <summary>Whether the type is a data-asset class registered here (not one of the built-in file types).</summary>
    public static bool IsDataAssetType(Type type) =>
        type != typeof(Sprite) && type != typeof(AudioClip) && type != typeof(TextAsset) && type != typeof(SceneTemplate)
        && Table.NameOf(type) != null;

    /// <summary>
    /// Whether a field of this type holds an asset: a built-in asset type, <see cref="ITemplate"/>, or any
    /// type that a registered asset class is (an abstract base such as SceneInfoBase, or an interface).
    /// </summary>
    public static bool IsAssetType(Type type)
    {
        if (type == typeof(object) || type.IsValueType) return false;
        if (type == typeof(ITemplate)) return true;
        foreach (var t in Table.Types)
            if (type.IsAssignableFrom(t)) return true;
        return false;
    }

    /// <summary>The registered types a field of <paramref name="fieldType"/> accepts (for the names in error messages).</summary>
    public static IEnumerable<string> NamesAssignableTo(Type fieldType) =>
        Table.Names.Where(n => Table.TryGet(n, out var t) && fieldType.IsAssignableFrom(t));
}
