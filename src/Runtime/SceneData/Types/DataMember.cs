using System.Reflection;

namespace TwistEndings.Runtime.SceneData;

/// <summary>A field or property that scene data may set, with its reflection accessors.</summary>
internal sealed class DataMember
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    public DataMember(FieldInfo field, bool writable)
    {
        _field = field;
        Name = field.Name;
        Type = field.FieldType;
        CanWrite = writable;
    }

    public DataMember(PropertyInfo property, bool writable)
    {
        _property = property;
        Name = property.Name;
        Type = property.PropertyType;
        CanWrite = writable;
    }

    public string Name { get; }
    public Type Type { get; }

    /// <summary>False for a get-only list, event or record: the loader fills the existing value instead.</summary>
    public bool CanWrite { get; }

    public object? Get(object target) => _field != null ? _field.GetValue(target) : _property!.GetValue(target);

    public void Set(object target, object? value)
    {
        if (_field != null) _field.SetValue(target, value);
        else _property!.SetValue(target, value);
    }
}
