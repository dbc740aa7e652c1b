using System.Reflection;

namespace TwistEndings.Runtime.Bridge;

/// <summary>One call that reached a desktop stand-in: the Java method name and its arguments.</summary>
public sealed record JavaCall(string Method, IReadOnlyList<object?> Args)
{
    public override string ToString() => $"{Method}({string.Join(", ", Args.Select(a => a ?? "null"))})";
}

/// <summary>
/// The desktop side of a Java object or class. A call by Java method name goes to a handler set with
/// <see cref="On(string, Func{object?[], object?})"/>, else to a public method of the derived class with
/// that exact name and number of parameters. Fields are values declared with <see cref="DeclareField"/>,
/// else public fields and properties of the derived class. Every call is recorded in <see cref="Calls"/>.
/// Stand-ins answer the game through <see cref="SendMessage"/>, as the Java side does.
/// </summary>
public class JavaStandIn
{
    private static readonly Dictionary<(Type, string), MethodInfo[]> MethodCache = new();

    private readonly object _gate = new();
    private readonly Dictionary<string, Func<object?[], object?>> _handlers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object?> _fields = new(StringComparer.Ordinal);
    private readonly List<JavaCall> _calls = new();

    public JavaStandIn() { }

    /// <summary>A stand-in that knows its Java class name (used when it is handed out as a field or a result).</summary>
    public JavaStandIn(string className) => ClassName = className ?? "";

    public string ClassName { get; internal set; } = "";

    /// <summary>The bridge this object belongs to; set when the bridge constructs or hands it out.</summary>
    public JavaBridge? Bridge { get; internal set; }

    // ---- scripting ----

    /// <summary>Answers calls of <paramref name="method"/> (any number of arguments) with the handler's result.</summary>
    public JavaStandIn On(string method, Func<object?[], object?> handler)
    {
        lock (_gate) _handlers[method] = handler;
        return this;
    }

    /// <summary>Runs <paramref name="handler"/> for calls of <paramref name="method"/>; they return nothing.</summary>
    public JavaStandIn On(string method, Action handler) => On(method, _ => { handler(); return null; });

    /// <summary>Answers calls of <paramref name="method"/> with a fixed value.</summary>
    public JavaStandIn Returns(string method, object? value) => On(method, _ => value);

    /// <summary>Declares a field (instance or static, depending on where this stand-in is used) with its value.</summary>
    public JavaStandIn DeclareField(string name, object? value)
    {
        lock (_gate) _fields[name] = value;
        return this;
    }

    // ---- what it was asked ----

    public IReadOnlyList<JavaCall> Calls
    {
        get { lock (_gate) return _calls.ToArray(); }
    }

    public int CallCount(string method)
    {
        lock (_gate) return _calls.Count(c => c.Method == method);
    }

    public void ClearCalls()
    {
        lock (_gate) _calls.Clear();
    }

    // ---- talking back ----

    /// <summary>Sends a text message to a scene object by name, as the Java side does; it arrives on the frame thread.</summary>
    protected void SendMessage(string objectName, string method, string message)
    {
        var bridge = Bridge ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a Java bridge");
        bridge.SendMessageToObject(objectName, method, message);
    }

    // ---- dispatch ----

    /// <summary>Runs a Java method call. Errors come out as <see cref="JavaException"/>.</summary>
    public object? Invoke(string method, object?[] args)
    {
        ArgumentNullException.ThrowIfNull(method);
        Func<object?[], object?>? handler;
        lock (_gate)
        {
            _calls.Add(new JavaCall(method, args.ToArray()));
            _handlers.TryGetValue(method, out handler);
        }
        try
        {
            if (handler != null) return handler(args);
            foreach (var m in MethodsNamed(GetType(), method))
            {
                var ps = m.GetParameters();
                if (ps.Length != args.Length) continue;
                var converted = new object?[args.Length];
                var ok = true;
                for (var i = 0; i < args.Length && ok; i++)
                    ok = JavaValues.TryConvertArgument(args[i], ps[i].ParameterType, out converted[i]);
                if (!ok) continue;
                return m.Invoke(this, converted);
            }
        }
        catch (TargetInvocationException ex) when (ex.InnerException is JavaException inner)
        {
            throw inner;
        }
        catch (TargetInvocationException ex) when (ex.InnerException != null)
        {
            throw Failed(method, ex.InnerException);
        }
        catch (JavaException) { throw; }
        catch (Exception ex)
        {
            throw Failed(method, ex);
        }
        throw new JavaException(
            $"java.lang.NoSuchMethodError: no method '{method}' taking {Describe(args)} in class {NameForMessages}");
    }

    internal object? ReadField(string name)
    {
        lock (_gate)
            if (_fields.TryGetValue(name, out var v)) return v;
        var member = FieldMember(name);
        return member switch
        {
            FieldInfo f => f.GetValue(this),
            PropertyInfo p when p.CanRead => p.GetValue(this),
            _ => throw new JavaException($"java.lang.NoSuchFieldError: no field '{name}' in class {NameForMessages}"),
        };
    }

    internal void WriteField(string name, object? value)
    {
        lock (_gate)
        {
            if (_fields.ContainsKey(name))
            {
                _fields[name] = value;
                return;
            }
        }
        var member = FieldMember(name);
        var type = member switch
        {
            FieldInfo f when !f.IsInitOnly => f.FieldType,
            PropertyInfo p when p.CanWrite => p.PropertyType,
            _ => throw new JavaException($"java.lang.NoSuchFieldError: no writable field '{name}' in class {NameForMessages}"),
        };
        if (!JavaValues.TryConvertArgument(value, type, out var converted))
            throw new JavaException($"java.lang.IllegalArgumentException: field '{name}' of {NameForMessages} is a {type.Name}, not a {value?.GetType().Name ?? "null"}");
        if (member is FieldInfo fi) fi.SetValue(this, converted);
        else ((PropertyInfo)member!).SetValue(this, converted);
    }

    private string NameForMessages => ClassName.Length > 0 ? ClassName : GetType().Name;

    private JavaException Failed(string method, Exception ex) =>
        new($"{NameForMessages}.{method} failed: {ex.GetType().Name}: {ex.Message}", ex);

    private static string Describe(object?[] args) =>
        args.Length == 0 ? "no arguments" : "(" + string.Join(", ", args.Select(a => a?.GetType().Name ?? "null")) + ")";

    private static MethodInfo[] MethodsNamed(Type type, string name)
    {
        lock (MethodCache)
        {
            if (!MethodCache.TryGetValue((type, name), out var found))
            {
                found = type.GetMethods(BindingFlags.Instance | BindingFlags.Public)
                    .Where(m => m.Name == name && !m.IsGenericMethodDefinition && IsStandInMember(m.DeclaringType))
                    .ToArray();
                MethodCache[(type, name)] = found;
            }
            return found;
        }
    }

    private MemberInfo? FieldMember(string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
        var type = GetType();
        var field = type.GetField(name, flags);
        if (field != null && IsStandInMember(field.DeclaringType)) return field;
        var prop = type.GetProperty(name, flags);
        if (prop != null && prop.GetIndexParameters().Length == 0 && IsStandInMember(prop.DeclaringType)) return prop;
        return null;
    }

    /// <summary>Only members written for a stand-in count as Java members, not the base's own.</summary>
    private static bool IsStandInMember(Type? declaring) =>
        declaring != null && declaring != typeof(JavaStandIn) && typeof(JavaStandIn).IsAssignableFrom(declaring);
}
