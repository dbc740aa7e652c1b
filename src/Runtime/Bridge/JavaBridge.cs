using TwistEndings.Runtime.Logging;

namespace TwistEndings.Runtime.Bridge;

/// <summary>
/// What a failing call to the phone's Java side raises: a class that does not exist, a method or field
/// it does not have, a result of another type, or an error inside the Java code.
/// </summary>
public sealed class JavaException : Exception
{
    public JavaException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>
/// The game's bridge to the phone's Java side. On the desktop the Java classes are stand-ins written in
/// C# and registered here by their Java class name; tests register their own. Java code talks back with
/// <see cref="SendMessageToObject"/>, which any thread may call: the message reaches the named scene
/// object on the frame thread, in the next frame.
/// </summary>
public sealed class JavaBridge
{
    private readonly object _gate = new();
    private readonly Dictionary<string, JavaClassEntry> _classes = new(StringComparer.Ordinal);
    private readonly GameWorld _world;

    public JavaBridge(GameWorld world) => _world = world;

    /// <summary>The bridge of the world running on this thread (what <c>new JavaObject(name)</c> uses).</summary>
    public static JavaBridge Current =>
        GameWorld.Current?.Service<JavaBridge>()
        ?? throw new JavaException("There is no Java bridge: no game is running");

    // ---- registry ----

    /// <summary>
    /// Makes a Java class available. <paramref name="factory"/> builds an object from the constructor's
    /// arguments (null: the class cannot be constructed, only its statics used); <paramref name="statics"/>
    /// holds the class's static fields and methods (null: it has none).
    /// </summary>
    public void Register(string className, Func<object?[], JavaStandIn>? factory, JavaStandIn? statics = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        statics ??= new JavaStandIn();
        Adopt(statics, className);
        lock (_gate) _classes[className] = new JavaClassEntry(className, factory, statics);
    }

    /// <summary>Registers a class whose objects take no constructor arguments.</summary>
    public void Register<T>(string className, JavaStandIn? statics = null) where T : JavaStandIn, new() =>
        Register(className, args =>
        {
            if (args.Length != 0)
                throw new JavaException($"java.lang.NoSuchMethodError: {className} has no constructor with {args.Length} argument(s)");
            return new T();
        }, statics);

    public void Unregister(string className)
    {
        lock (_gate) _classes.Remove(className);
    }

    public bool IsRegistered(string className)
    {
        lock (_gate) return _classes.ContainsKey(className);
    }

    public JavaObject NewObject(string className, params object?[] args) => new(this, className, args);

    public JavaClass GetClass(string className) => new(this, className);

    internal JavaClassEntry Lookup(string className)
    {
        lock (_gate)
        {
            if (_classes.TryGetValue(className ?? "", out var entry)) return entry;
        }
        throw new JavaException($"java.lang.ClassNotFoundException: {className} (no Java class of that name is available on this device)");
    }

    internal JavaStandIn Construct(string className, object?[] args)
    {
        var entry = Lookup(className);
        if (entry.Factory == null)
            throw new JavaException($"java.lang.InstantiationException: {className} cannot be constructed");
        JavaStandIn obj;
        try
        {
            obj = entry.Factory(JavaValues.Unwrap(args));
        }
        catch (JavaException) { throw; }
        catch (Exception ex)
        {
            throw new JavaException($"{className}.<init> failed: {ex.GetType().Name}: {ex.Message}", ex);
        }
        Adopt(obj, className);
        return obj;
    }

    /// <summary>Wraps a desktop object as a Java object handle of this bridge.</summary>
    public JavaObject Wrap(JavaStandIn target)
    {
        Adopt(target, target.ClassName.Length > 0 ? target.ClassName : "java.lang.Object");
        return new JavaObject(this, target);
    }

    private void Adopt(JavaStandIn obj, string className)
    {
        obj.Bridge ??= this;
        if (obj.ClassName.Length == 0) obj.ClassName = className;
    }

    // ---- messages from the Java side ----

    /// <summary>
    /// Delivers a text message from the Java side to the active scene object called
    /// <paramref name="objectName"/>: its components' <paramref name="method"/> run with the message as
    /// argument, on the frame thread, in the frame after the call. Safe from any thread. A missing object or
    /// method is logged and the message dropped.
    /// </summary>
    public void SendMessageToObject(string objectName, string method, string? message)
    {
        _world.Dispatcher.Post(() => Deliver(objectName ?? "", method ?? "", message ?? ""));
    }

    private void Deliver(string objectName, string method, string message)
    {
        if (method.Length == 0)
        {
            Log.Warning($"Message without a method name from the Java side dropped (for '{objectName}')");
            return;
        }
        var target = string.IsNullOrEmpty(objectName) ? null : _world.Find(objectName) ?? FindActiveByName(objectName);
        if (target == null)
        {
            Log.Warning($"Message {method} from the Java side dropped: no active scene object named '{objectName}'");
            return;
        }
        if (!target.SendMessage(method, message))
            Log.Warning($"Message {method} from the Java side dropped: no component on '{target.Path}' takes it");
    }

    /// <summary>Any active object of that name, searched through the whole hierarchy (roots first).</summary>
    private GameObject? FindActiveByName(string name)
    {
        if (name.Contains('/')) return null;
        foreach (var root in _world.AllRoots().ToArray())
        {
            var found = FindDeepActive(root, name);
            if (found != null) return found;
        }
        return null;
    }

    private static GameObject? FindDeepActive(GameObject obj, string name)
    {
        if (!obj.ActiveInHierarchy) return null;
        if (obj.Name == name) return obj;
        foreach (var child in obj.Children)
        {
            var found = FindDeepActive(child, name);
            if (found != null) return found;
        }
        return null;
    }
}

internal sealed record JavaClassEntry(string ClassName, Func<object?[], JavaStandIn>? Factory, JavaStandIn Statics);
