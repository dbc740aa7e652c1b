using System.Reflection;

namespace TwistEndings.Runtime.SceneData;

/// <summary>
/// Component types by the short names scene data uses ("Image", "NodeController"). The runtime's own
/// components are registered from the start; the game adds its own with <see cref="Register{T}"/> or an
/// assembly scan (<see cref="SceneTypes.RegisterAssembly"/>).
/// </summary>
public static class ComponentRegistry
{
    private static readonly TypeNameTable Table = new("component type");

    static ComponentRegistry() => SceneTypes.RegisterRuntimeTypes();

    internal static int Version => Table.Version;

    public static void Register<T>(string name) where T : Component, new() => Register(typeof(T), name);

    public static void Register(Type type, string name)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type");
        if (type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) == null)
            throw new ArgumentException($"{type.FullName} needs a parameterless constructor to be placed from scene data");
        Table.Register(type, name);
    }

    public static bool TryGet(string name, out Type type) => Table.TryGet(name, out type);

    /// <summary>The short name a type is registered under, or null.</summary>
    public static string? NameOf(Type type) => Table.NameOf(type);

    public static IReadOnlyList<string> Names => Table.Names;
}
