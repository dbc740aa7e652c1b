/*
 * Builds and hands out objects by type, using reflection. Bind records a Binding, which the
 * returned BindingBuilder then edits in place. Resolve and TryResolve find the Binding, and its
 * GetInstance runs the factory or calls Instantiate, then keeps the result. Instantiate in turn
 * asks TryResolve for constructor parameters and ends with Inject, so one request can create a
 * whole chain of objects. Configure a binding before anything resolves it, because a kept instance
 * is returned whatever is changed afterwards; Build comes once the bindings are in place.
 */
using System.Reflection;

namespace TwistEndings.Runtime.Injection;

/// <summary>Marks a field or property that the container fills before the component wakes.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class InjectAttribute : Attribute
{
    /// <summary>When true, a missing binding leaves the member as it is instead of failing.</summary>
    public bool Optional { get; set; }
}

/// <summary>A service with an initialise step, called once after all bindings of its container.</summary>
public interface IInitializable
{
    void Initialize();
}

/// <summary>
/// The dependency container: single-instance bindings, optionally eager, with constructor arguments;
/// a child container sees its parent's bindings. Components receive their [Inject] members before they wake.
/// </summary>
public sealed class DiContainer
{
    private readonly Dictionary<Type, Binding> _bindings = new();
    /// <summary>
    /// Holds one entry per Bind call and sets the order Build works in. Binding a type again
    /// replaces it in the lookup, but the earlier binding stays here and still takes part in Build.
    /// </summary>
    private readonly List<Binding> _order = new();
    private bool _initialized;

    public DiContainer(DiContainer? parent = null) => Parent = parent;

    public DiContainer? Parent { get; }

    public BindingBuilder Bind<T>() => Bind(typeof(T));

    public BindingBuilder Bind(Type type)
    {
        var binding = new Binding(type);
        _order.Add(binding);
        _bindings[type] = binding;
        return new BindingBuilder(this, binding);
    }

    /// <summary>Binds an existing object under its own type (and any extra types given).</summary>
    public void BindInstance<T>(T instance, params Type[] alsoAs) where T : class
    {
        var b = Bind(typeof(T));
        b.FromInstance(instance);
        foreach (var t in alsoAs) b.AlsoAs(t);
    }

    /// <summary>
    /// Touches only the lookup, not the build order, so a binding reachable under several types is
    /// still visited once by Build.
    /// </summary>
    internal void Alias(Type type, Binding binding) => _bindings[type] = binding;

    public bool HasBinding(Type type) => _bindings.ContainsKey(type) || (Parent?.HasBinding(type) ?? false);

    public T Resolve<T>() => (T)Resolve(typeof(T));

    public object Resolve(Type type) =>
        TryResolve(type) ?? throw new InvalidOperationException($"No binding for {type.Name}");

    public object? TryResolve(Type type)
    {
        // The nearest container wins. A parent's binding is created by the parent itself, so its
        // dependencies cannot come from this child's bindings.
        if (_bindings.TryGetValue(type, out var b)) return b.GetInstance(this);
        if (type == typeof(DiContainer)) return this;
        return Parent?.TryResolve(type);
    }

    /// <summary>Creates eager instances, then calls Initialize on every initialisable service, in binding order.</summary>
    public void Build()
    {
        // Creating an instance or initialising one must not call Bind on this container: adding to
        // the list during either loop makes the enumeration throw.
        foreach (var b in _order)
            if (b.Eager) b.GetInstance(this);
        if (_initialized) return;
        // Set before the loop, so a later Build still creates eager instances but runs no
        // Initialize, even when the first run threw partway.
        _initialized = true;
        // Compares by reference, so an object bound twice is initialised once, while two distinct
        // objects that are Equal are both initialised.
        var done = new HashSet<object>(ReferenceEqualityComparer.Instance);
        // Follows binding order, not dependency order: a service may receive a dependency bound
        // after it whose Initialize has not run yet.
        foreach (var b in _order)
        {
            if (b.Instance is IInitializable init && done.Add(init)) init.Initialize();
            else if (b.Instance == null && typeof(IInitializable).IsAssignableFrom(b.ConcreteType))
            {
                var created = (IInitializable)b.GetInstance(this);
                if (done.Add(created)) created.Initialize();
            }
        }
    }

    /// <summary>Fills the [Inject] fields and properties of <paramref name="target"/>.</summary>
    public void Inject(object target)
    {
        foreach (var member in InjectableMembers(target.GetType()))
        {
            // Members are filled one at a time, so a missing required binding throws with the
            // earlier members already set.
            var value = TryResolve(member.Type);
            if (value == null)
            {
                if (member.Optional) continue;
                throw new InvalidOperationException(
                    $"Cannot inject {member.Type.Name} into {target.GetType().Name}.{member.Name}: no binding");
            }
            member.Set(target, value);
        }
    }

    /// <summary>Creates an object of <paramref name="type"/>, filling its constructor from arguments then bindings.</summary>
    public object Instantiate(Type type, object?[] args)
    {
        // Public constructors are tried from most parameters to fewest. One that cannot be filled
        // is skipped, but dependencies already resolved for it stay created in their bindings.
        var ctors = type.GetConstructors().OrderByDescending(c => c.GetParameters().Length);
        foreach (var ctor in ctors)
        {
            var ps = ctor.GetParameters();
            if (MatchesPositionally(ps, args))
            {
                var positional = ctor.Invoke(args);
                // Runs after the constructor, so [Inject] members are still unset while the
                // constructor body executes.
                Inject(positional);
                return positional;
            }
            var values = new object?[ps.Length];
            var usedArgs = new bool[args.Length];
            var ok = true;
            for (var i = 0; i < ps.Length && ok; i++)
            {
                // Takes the first unused, non-null argument that fits the parameter's type, before
                // trying bindings and then the default value. With arguments (5, "a") and a
                // constructor (string, IService, int), the string takes index 1, IService is
                // resolved, and the int takes index 0. Arguments that fit no parameter are ignored
                // without an error.
                var argIndex = Array.FindIndex(args, 0, a => a != null && ps[i].ParameterType.IsInstanceOfType(a));
                while (argIndex >= 0 && usedArgs[argIndex])
                    argIndex = argIndex + 1 < args.Length ? Array.FindIndex(args, argIndex + 1, a => a != null && ps[i].ParameterType.IsInstanceOfType(a)) : -1;
                if (argIndex >= 0) { values[i] = args[argIndex]; usedArgs[argIndex] = true; continue; }
                var resolved = TryResolve(ps[i].ParameterType);
                if (resolved != null) { values[i] = resolved; continue; }
                if (ps[i].HasDefaultValue) { values[i] = ps[i].DefaultValue; continue; }
                ok = false;
            }
            if (!ok) continue;
            var obj = ctor.Invoke(values);
            Inject(obj);
            return obj;
        }
        throw new InvalidOperationException($"No usable constructor for {type.Name}");
    }

    // Arguments given in parameter order (nulls allowed for reference types) are taken as they are.
    private static bool MatchesPositionally(ParameterInfo[] ps, object?[] args)
    {
        if (args.Length == 0 || ps.Length != args.Length) return false;
        for (var i = 0; i < ps.Length; i++)
        {
            var t = ps[i].ParameterType;
            // A null fits a reference type or a Nullable value type, but not a plain int. Only
            // this positional route can pass an explicit null, since matching by type skips nulls.
            if (args[i] == null ? t.IsValueType && Nullable.GetUnderlyingType(t) == null : !t.IsInstanceOfType(args[i])) return false;
        }
        return true;
    }

    // ---- reflection cache ----

    private sealed record Member(string Name, Type Type, bool Optional, Action<object, object> Set);

    /// <summary>
    /// Shared by all containers in the process, hence the lock around both lookup and fill.
    /// </summary>
    private static readonly Dictionary<Type, Member[]> MemberCache = new();

    private static Member[] InjectableMembers(Type type)
    {
        lock (MemberCache)
        {
            if (MemberCache.TryGetValue(type, out var cached)) return cached;
            var list = new List<Member>();
            // Walks up the base types because reflection on a derived type does not return private
            // members of its bases; DeclaredOnly keeps inherited members from being listed twice.
            for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            {
                const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
                foreach (var f in t.GetFields(flags))
                {
                    var a = f.GetCustomAttribute<InjectAttribute>();
                    if (a != null) list.Add(new Member(f.Name, f.FieldType, a.Optional, f.SetValue));
                }
                foreach (var p in t.GetProperties(flags))
                {
                    var a = p.GetCustomAttribute<InjectAttribute>();
                    // A property without a setter is left out silently, even when its attribute is
                    // not optional.
                    if (a != null && p.CanWrite) list.Add(new Member(p.Name, p.PropertyType, a.Optional, p.SetValue));
                }
            }
            return MemberCache[type] = list.ToArray();
        }
    }
}

public sealed class Binding
{
    internal Binding(Type type)
    {
        ContractType = type;
        ConcreteType = type;
    }

    public Type ContractType { get; }
    public Type ConcreteType { get; internal set; }
    public object? Instance { get; internal set; }
    public bool Eager { get; internal set; }
    internal object?[] Arguments = Array.Empty<object?>();
    /// <summary>
    /// When set, it takes precedence over ConcreteType and Arguments. The object it returns is not
    /// passed through Inject here.
    /// </summary>
    internal Func<DiContainer, object>? Factory;
    private bool _creating;

    internal object GetInstance(DiContainer container)
    {
        if (Instance != null) return Instance;
        // Reached when creation re-enters itself: A's constructor needs B, B's needs A, and A has
        // no Instance yet. The finally block clears the flag, so a failed creation can be tried
        // again.
        if (_creating) throw new InvalidOperationException($"Circular dependency while creating {ConcreteType.Name}");
        _creating = true;
        try
        {
            Instance = Factory != null ? Factory(container) : container.Instantiate(ConcreteType, Arguments);
        }
        finally { _creating = false; }
        return Instance;
    }
}

/// <summary>
/// Each call changes the shared Binding immediately, so copies of this struct edit the same binding
/// and no closing call is needed.
/// </summary>
public readonly struct BindingBuilder
{
    private readonly DiContainer _container;
    private readonly Binding _binding;

    internal BindingBuilder(DiContainer container, Binding binding)
    {
        _container = container;
        _binding = binding;
    }

    /// <summary>
    /// TConcrete is not checked against the bound type here; a mismatch shows up only when the
    /// instance is cast or assigned.
    /// </summary>
    public BindingBuilder To<TConcrete>() { _binding.ConcreteType = typeof(TConcrete); return this; }
    public BindingBuilder AsSingle() => this; // every binding is a single instance per container
    public BindingBuilder NonLazy() { _binding.Eager = true; return this; }
    public BindingBuilder WithArguments(params object?[] args) { _binding.Arguments = args; return this; }
    /// <summary>
    /// Setting Instance directly means GetInstance constructs nothing, and the object's [Inject]
    /// members are not filled by the container.
    /// </summary>
    public BindingBuilder FromInstance(object instance) { _binding.Instance = instance; _binding.ConcreteType = instance.GetType(); return this; }
    /// <summary>
    /// ConcreteType stays as it was, so Build creates a still-missing factory instance for
    /// initialisation only if that type implements IInitializable.
    /// </summary>
    public BindingBuilder FromMethod(Func<DiContainer, object> factory) { _binding.Factory = factory; return this; }

    /// <summary>Makes the same instance resolvable under another type (an interface it implements).</summary>
    public BindingBuilder AlsoAs(Type type) { _container.Alias(type, _binding); return this; }
    public BindingBuilder AlsoAs<T>() => AlsoAs(typeof(T));
}
