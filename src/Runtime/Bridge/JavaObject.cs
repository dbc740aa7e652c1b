namespace TwistEndings.Runtime.Bridge;

/// <summary>
/// A handle on an object of the Java side: constructed by class name, its methods called by name with
/// typed results, its fields read and written. Statics of its class are reachable as on <see cref="JavaClass"/>.
/// </summary>
public sealed class JavaObject : IDisposable
{
    private readonly JavaBridge _bridge;

    /// <summary>Constructs an object of the Java class on the running game's bridge.</summary>
    public JavaObject(string className, params object?[] args) : this(JavaBridge.Current, className, args) { }

    public JavaObject(JavaBridge bridge, string className, params object?[] args)
    {
        _bridge = bridge;
        Target = bridge.Construct(className, args ?? Array.Empty<object?>());
        ClassName = className;
    }

    internal JavaObject(JavaBridge bridge, JavaStandIn target)
    {
        _bridge = bridge;
        Target = target;
        ClassName = target.ClassName;
    }

    public string ClassName { get; }

    /// <summary>The desktop object behind the handle (tests look at what it was asked).</summary>
    public JavaStandIn Target { get; }

    public bool IsDisposed { get; private set; }

    public void Call(string method, params object?[] args) => Invoke(method, args);

    public T Call<T>(string method, params object?[] args) =>
        JavaValues.Convert<T>(_bridge, Invoke(method, args), $"{ClassName}.{method}");

    public T Get<T>(string field) => JavaValues.Convert<T>(_bridge, Target.ReadField(field), $"{ClassName}.{field}");

    public void Set<T>(string field, T value) => Target.WriteField(field, JavaValues.Unwrap(value));

    public void CallStatic(string method, params object?[] args) => new JavaClass(_bridge, ClassName).CallStatic(method, args);

    public T CallStatic<T>(string method, params object?[] args) => new JavaClass(_bridge, ClassName).CallStatic<T>(method, args);

    public T GetStatic<T>(string field) => new JavaClass(_bridge, ClassName).GetStatic<T>(field);

    public void SetStatic<T>(string field, T value) => new JavaClass(_bridge, ClassName).SetStatic(field, value);

    private object? Invoke(string method, object?[]? args)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        return Target.Invoke(method, JavaValues.Unwrap(args ?? Array.Empty<object?>()));
    }

    public void Dispose() => IsDisposed = true;

    public override string ToString() => $"JavaObject {ClassName}";
}

/// <summary>A handle on a Java class: its static fields and static methods. Fails at once when the class does not exist.</summary>
public sealed class JavaClass : IDisposable
{
    private readonly JavaBridge _bridge;
    private readonly JavaStandIn _statics;

    public JavaClass(string className) : this(JavaBridge.Current, className) { }

    public JavaClass(JavaBridge bridge, string className)
    {
        _bridge = bridge;
        _statics = bridge.Lookup(className).Statics;
        ClassName = className;
    }

    public string ClassName { get; }

    public void CallStatic(string method, params object?[] args) =>
        _statics.Invoke(method, JavaValues.Unwrap(args ?? Array.Empty<object?>()));

    public T CallStatic<T>(string method, params object?[] args) =>
        JavaValues.Convert<T>(_bridge, _statics.Invoke(method, JavaValues.Unwrap(args ?? Array.Empty<object?>())), $"{ClassName}.{method}");

    public T GetStatic<T>(string field) => JavaValues.Convert<T>(_bridge, _statics.ReadField(field), $"{ClassName}.{field}");

    public void SetStatic<T>(string field, T value) => _statics.WriteField(field, JavaValues.Unwrap(value));

    public void Dispose() { }

    public override string ToString() => $"JavaClass {ClassName}";
}
