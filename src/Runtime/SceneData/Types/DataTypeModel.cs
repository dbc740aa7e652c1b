using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using TwistEndings.Runtime.Injection;

namespace TwistEndings.Runtime.SceneData;

/// <summary>
/// What scene data may set on one type, worked out once per type: public fields and properties with a
/// setter, non-public ones marked [DataField], and get-only lists, events and records (filled in place);
/// not [DataIgnore] or [Inject] members. For components, also <c>Enabled</c>.
/// </summary>
internal sealed class DataTypeModel
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<Type, (DataTypeModel Model, int Version)> Cache = new();

    private readonly Dictionary<string, DataMember> _members = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _refused = new(StringComparer.Ordinal);

    public static DataTypeModel For(Type type)
    {
        var version = AssetRegistry.Version;
        if (Cache.TryGetValue(type, out var c) && c.Version == version) return c.Model;
        var model = new DataTypeModel(type);
        Cache[type] = (model, version);
        return model;
    }

    private DataTypeModel(Type type)
    {
        Type = type;
        DefaultConstructor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        Constructors = type.GetConstructors().Where(c => c.GetParameters().Length > 0).OrderByDescending(c => c.GetParameters().Length).ToArray();
        for (var t = type; t != null && t != typeof(object) && t != typeof(Component) && t != typeof(DataAsset); t = t.BaseType)
        {
            foreach (var f in t.GetFields(Declared)) ConsiderField(f);
            foreach (var p in t.GetProperties(Declared)) ConsiderProperty(p);
        }
        if (typeof(Component).IsAssignableFrom(type))
            _members.TryAdd("Enabled", new DataMember(typeof(Component).GetProperty(nameof(Component.Enabled))!, writable: true));
    }

    public Type Type { get; }
    public IReadOnlyDictionary<string, DataMember> Members => _members;
    public ConstructorInfo? DefaultConstructor { get; }

    /// <summary>Public constructors with parameters, longest first (records without a parameterless one).</summary>
    public ConstructorInfo[] Constructors { get; }

    public bool TryGet(string name, out DataMember member) => _members.TryGetValue(name, out member!);

    /// <summary>Why a member that exists cannot be set from data, or null.</summary>
    public string? RefusalFor(string name) => _refused.TryGetValue(name, out var r) ? r : null;

    private void ConsiderField(FieldInfo f)
    {
        if (f.IsStatic || f.IsLiteral || f.IsDefined(typeof(CompilerGeneratedAttribute)) || f.Name.Contains('<')) return;
        if (!Admit(f, f.IsPublic, f.FieldType)) return;
        var writable = !f.IsInitOnly;
        if (!writable && !TypeKinds.FillableInPlace(f.FieldType)) { Refuse(f.Name, "it is read-only"); return; }
        _members.TryAdd(f.Name, new DataMember(f, writable));
    }

    private void ConsiderProperty(PropertyInfo p)
    {
        if (p.GetIndexParameters().Length > 0 || p.GetMethod == null || p.GetMethod.IsStatic) return;
        var marked = p.IsDefined(typeof(DataFieldAttribute));
        var isPublic = p.GetMethod.IsPublic;
        if (!Admit(p, isPublic, p.PropertyType)) return;
        var setter = p.SetMethod;
        var writable = setter != null && (setter.IsPublic || marked);
        if (!writable)
        {
            // a get-only auto-property holding a list, an event or a record can be filled in place
            var auto = p.DeclaringType!.GetField($"<{p.Name}>k__BackingField", Declared) != null;
            if (!auto || !TypeKinds.FillableInPlace(p.PropertyType))
            {
                if (isPublic || marked) Refuse(p.Name, "it is read-only");
                return;
            }
        }
        _members.TryAdd(p.Name, new DataMember(p, writable));
    }

    private bool Admit(MemberInfo m, bool isPublic, Type memberType)
    {
        if (_members.ContainsKey(m.Name) || _refused.ContainsKey(m.Name)) return false; // a derived class's member hides the base's
        if (m.IsDefined(typeof(DataIgnoreAttribute))) { Refuse(m.Name, "it is marked [DataIgnore]"); return false; }
        if (m.IsDefined(typeof(InjectAttribute))) { Refuse(m.Name, "it is filled by injection"); return false; }
        if (!isPublic && !m.IsDefined(typeof(DataFieldAttribute))) return false;
        return true;
    }

    private void Refuse(string name, string reason) => _refused.TryAdd(name, reason);
}
