/*
 * Works out by reflection, once per component type, whether Update and LateUpdate are declared
 * below Component, and keeps the answers in a static table behind a lock.
 */
using System.Reflection;

namespace TwistEndings.Runtime;

/// <summary>Which per-frame callbacks a component type really overrides, so that the loop skips the rest.</summary>
internal static class LifecycleDispatch
{
    private static readonly Dictionary<Type, (bool Update, bool LateUpdate)> Cache = new();

    public static (bool Update, bool LateUpdate) For(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var v)) return v;
            v = (Overrides(type, "Update"), Overrides(type, "LateUpdate"));
            Cache[type] = v;
            return v;
        }
    }

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // A method merely inherited from Component has Component as its declaring type, so it
        // counts as not overridden.
        return m != null && m.DeclaringType != typeof(Component);
    }
}
