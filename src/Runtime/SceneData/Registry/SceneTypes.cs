using System.Reflection;

namespace TwistEndings.Runtime.SceneData;

/// <summary>Registers whole assemblies of scene types at once: components, data assets and checks.</summary>
public static class SceneTypes
{
    /// <summary>
    /// Registers from <paramref name="assembly"/>: every public concrete class with [SceneType] under its
    /// name; with <paramref name="byClassName"/>, also every other public concrete component and
    /// <see cref="DataAsset"/> class under its class name; and every public <see cref="ISceneRule"/>
    /// with a parameterless constructor into <see cref="SceneChecks"/>.
    /// </summary>
    public static void RegisterAssembly(Assembly assembly, bool byClassName = true)
    {
        var types = assembly.GetTypes().Where(t => t.IsClass && !t.IsAbstract && (t.IsPublic || t.IsNestedPublic) && !t.ContainsGenericParameters);
        var problems = new List<string>();
        foreach (var t in types)
        {
            var attr = t.GetCustomAttribute<SceneTypeAttribute>();
            var name = attr?.Name ?? (byClassName ? t.Name : null);
            try
            {
                if (typeof(ISceneRule).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) != null)
                    SceneChecks.Register(t);
                if (name == null) continue;
                if (typeof(Component).IsAssignableFrom(t)) ComponentRegistry.Register(t, name);
                else if (attr != null || typeof(DataAsset).IsAssignableFrom(t)) AssetRegistry.Register(t, name);
            }
            catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
            {
                problems.Add(ex.Message);
            }
        }
        if (problems.Count > 0)
            throw new InvalidOperationException($"Scene types of {assembly.GetName().Name} could not all be registered:"
                                                + Environment.NewLine + string.Join(Environment.NewLine, problems));
    }

    private static int _runtimeRegistered;

    /// <summary>The runtime's own components (Canvas, Image, Button, AudioSource...), under their class names.</summary>
    internal static void RegisterRuntimeTypes()
    {
        if (Interlocked.Exchange(ref _runtimeRegistered, 1) == 1) return;
        foreach (var t in typeof(Component).Assembly.GetTypes())
        {
            if (!t.IsPublic || t.IsAbstract || !typeof(Component).IsAssignableFrom(t)) continue;
            if (t.GetConstructor(Type.EmptyTypes) == null) continue;
            var attr = t.GetCustomAttribute<SceneTypeAttribute>();
            ComponentRegistry.Register(t, attr?.Name ?? t.Name);
        }
    }
}
