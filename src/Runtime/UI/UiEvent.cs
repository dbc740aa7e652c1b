using System.Reflection;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Runtime.UI;

/// <summary>
/// A call wired in scene data: a method by name on a target component (or on every component of a
/// target object, like a message), with an optional constant argument.
/// </summary>
public sealed record PersistentCall(object Target, string Method, object? Argument = null);

/// <summary>
/// An event of a UI element (a button's click, a slider's change): listeners added in code and calls
/// wired in scene data, called in that order. A failing listener is logged and the rest still run.
/// </summary>
public class UiEvent
{
    private readonly List<Action> _listeners = new();

    public List<PersistentCall> PersistentCalls { get; } = new();

    public void AddListener(Action listener) => _listeners.Add(listener);
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count + PersistentCalls.Count;

    public void Invoke()
    {
        foreach (var call in PersistentCalls.ToArray()) PersistentCallInvoker.Invoke(call, null);
        foreach (var l in _listeners.ToArray())
        {
            try { l(); }
            catch (Exception ex) { Log.Exception(ex, "Exception in a UI event listener"); }
        }
    }
}

public class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    public List<PersistentCall> PersistentCalls { get; } = new();

    public void AddListener(Action<T> listener) => _listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var call in PersistentCalls.ToArray()) PersistentCallInvoker.Invoke(call, value);
        foreach (var l in _listeners.ToArray())
        {
            try { l(value); }
            catch (Exception ex) { Log.Exception(ex, "Exception in a UI event listener"); }
        }
    }
}

public static class PersistentCallInvoker
{
    /// <summary>Whether the target offers a method of that name taking no argument or one argument.</summary>
    public static bool TargetOffers(object target, string method)
    {
        if (target is GameObject go)
            return go.Components.Any(c => FindMethods(c.GetType(), method).Length > 0);
        return TargetOffers(target.GetType(), method);
    }

    /// <summary>Whether components of <paramref name="targetType"/> offer such a method (the scene-data checker asks before anything is built).</summary>
    public static bool TargetOffers(Type targetType, string method) => FindMethods(targetType, method).Length > 0;

    /// <summary>The methods a wired call of that name may reach on <paramref name="targetType"/>, one-argument ones first.</summary>
    public static IReadOnlyList<MethodInfo> MethodsFor(Type targetType, string method) => FindMethods(targetType, method);

    public static void Invoke(PersistentCall call, object? dynamicArg)
    {
        if (call.Target is GameObject go)
        {
            if (go.IsAlive()) go.SendMessage(call.Method, call.Argument ?? dynamicArg);
            return;
        }
        if (call.Target is Component c && c.IsDestroyed) return;
        var arg = call.Argument ?? dynamicArg;
        foreach (var m in FindMethods(call.Target.GetType(), call.Method))
        {
            var ps = m.GetParameters();
            if (ps.Length == 1 && arg != null && !ps[0].ParameterType.IsInstanceOfType(arg)) continue;
            try
            {
                m.Invoke(call.Target, ps.Length == 0 ? null : new[] { arg });
            }
            catch (TargetInvocationException ex)
            {
                Log.Error($"Exception in {call.Target.GetType().Name}.{call.Method}: {ex.InnerException?.Message}");
            }
            return;
        }
        Log.Error($"{call.Target.GetType().Name} has no method {call.Method} for a wired event");
    }

    private static readonly Dictionary<(Type, string), MethodInfo[]> Cache = new();

    private static MethodInfo[] FindMethods(Type type, string name)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue((type, name), out var found)) return found;
            found = type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                .Where(m => m.Name == name && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition)
                .OrderByDescending(m => m.GetParameters().Length)
                .ToArray();
            return Cache[(type, name)] = found;
        }
    }
}
