using System.Collections.Concurrent;
using System.Numerics;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Runtime.SceneData;

/// <summary>How a value of a C# type is written in scene data; the member's type alone decides.</summary>
internal enum ValueKind
{
    String,
    Bool,
    Integer,
    Float,
    Enum,
    Color,
    Vector2,
    Vector3,
    Rect,
    /// <summary>"@id" of a scene object.</summary>
    ObjectRef,
    /// <summary>"@id": that object's rect transform.</summary>
    TransformRef,
    /// <summary>"@id": that object's component of the member's type.</summary>
    ComponentRef,
    /// <summary>A resource id from "resources" or a content path.</summary>
    Asset,
    /// <summary>An interface: "@id" for a component implementing it, else an asset.</summary>
    Interface,
    /// <summary>A list of wired calls.</summary>
    Event,
    List,
    Dictionary,
    /// <summary>A plain record or class written as an object of its fields.</summary>
    Nested,
    Unsupported,
}

internal static class TypeKinds
{
    private static readonly ConcurrentDictionary<Type, (ValueKind Kind, int Version)> Cache = new();

    /// <summary>The kind of <paramref name="type"/> (a nullable value type counts as its underlying type).</summary>
    public static ValueKind Of(Type type)
    {
        var version = AssetRegistry.Version;
        if (Cache.TryGetValue(type, out var c) && c.Version == version) return c.Kind;
        var kind = Classify(Nullable.GetUnderlyingType(type) ?? type);
        Cache[type] = (kind, version);
        return kind;
    }

    private static ValueKind Classify(Type t)
    {
        if (t == typeof(string)) return ValueKind.String;
        if (t == typeof(bool)) return ValueKind.Bool;
        if (t.IsEnum) return ValueKind.Enum;
        if (t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(sbyte)
            || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort)) return ValueKind.Integer;
        if (t == typeof(float) || t == typeof(double) || t == typeof(decimal)) return ValueKind.Float;
        if (t == typeof(Color)) return ValueKind.Color;
        if (t == typeof(Vector2)) return ValueKind.Vector2;
        if (t == typeof(Vector3)) return ValueKind.Vector3;
        if (t == typeof(Rect)) return ValueKind.Rect;
        if (t == typeof(GameObject)) return ValueKind.ObjectRef;
        if (t == typeof(RectTransform)) return ValueKind.TransformRef;
        if (typeof(Component).IsAssignableFrom(t)) return ValueKind.ComponentRef;
        if (t == typeof(UiEvent) || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(UiEvent<>))) return ValueKind.Event;
        if (ListElementType(t) != null) return ValueKind.List;
        if (DictionaryTypes(t) != null) return ValueKind.Dictionary;
        if (t.IsInterface) return ValueKind.Interface;
        if (AssetRegistry.IsAssetType(t)) return ValueKind.Asset;
        if (t == typeof(object) || t.IsPointer || t.IsGenericTypeDefinition || typeof(Delegate).IsAssignableFrom(t)
            || typeof(Type).IsAssignableFrom(t) || t.IsPrimitive || t.IsAbstract || t.IsArray) return ValueKind.Unsupported;
        return ValueKind.Nested;
    }

    private static readonly Type[] ListInterfaces =
    {
        typeof(List<>), typeof(IList<>), typeof(IReadOnlyList<>), typeof(ICollection<>), typeof(IReadOnlyCollection<>), typeof(IEnumerable<>),
    };

    /// <summary>The element type of a list-like type (T[], List&lt;T&gt; and the interfaces List&lt;T&gt; has), or null.</summary>
    public static Type? ListElementType(Type t)
    {
        if (t.IsArray && t.GetArrayRank() == 1) return t.GetElementType();
        if (!t.IsGenericType) return null;
        var def = t.GetGenericTypeDefinition();
        return ListInterfaces.Contains(def) ? t.GetGenericArguments()[0] : null;
    }

    private static readonly Type[] DictionaryDefinitions = { typeof(Dictionary<,>), typeof(IDictionary<,>), typeof(IReadOnlyDictionary<,>) };

    public static (Type Key, Type Value)? DictionaryTypes(Type t)
    {
        if (!t.IsGenericType || !DictionaryDefinitions.Contains(t.GetGenericTypeDefinition())) return null;
        var a = t.GetGenericArguments();
        return (a[0], a[1]);
    }

    /// <summary>Kinds whose existing value a get-only member lets the loader fill in place.</summary>
    public static bool FillableInPlace(Type t)
    {
        var kind = Of(t);
        if (kind == ValueKind.Event) return true;
        if (kind == ValueKind.List) return t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);
        if (kind == ValueKind.Dictionary) return t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>);
        return kind == ValueKind.Nested && !t.IsValueType;
    }

    /// <summary>The type's name as authors know it: its registered short name, else its C# name.</summary>
    public static string NameOf(Type t)
    {
        var n = ComponentRegistry.NameOf(t) ?? AssetRegistry.NameOf(t);
        if (n != null) return n;
        var u = Nullable.GetUnderlyingType(t);
        if (u != null) return NameOf(u) + "?";
        if (t.IsArray) return NameOf(t.GetElementType()!) + "[]";
        if (!t.IsGenericType) return t.Name;
        var baseName = t.Name[..t.Name.IndexOf('`')];
        return $"{baseName}<{string.Join(", ", t.GetGenericArguments().Select(NameOf))}>";
    }
}
