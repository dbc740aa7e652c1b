namespace TwistEndings.Runtime.SceneData;

/// <summary>
/// The objects of one build, by slot. A template built inside another file fills its block of slots
/// starting at <see cref="Offset"/>; references compiled in that template are relative to it.
/// </summary>
internal readonly record struct BuildFrame(GameObject[] Objects, int Offset)
{
    public GameObject At(int slot) => Objects[Offset + slot];

    public static readonly BuildFrame None = new(Array.Empty<GameObject>(), 0);
}

/// <summary>A value checked and resolved at load time, made (fresh where it is mutable) for each build.</summary>
internal abstract class ValuePlan
{
    public abstract object? Create(BuildFrame frame);

    /// <summary>Whether <see cref="Fill"/> can put the value into an existing object (a get-only list, event or record).</summary>
    public virtual bool CanFill => false;

    public virtual void Fill(object existing, BuildFrame frame) =>
        throw new InvalidOperationException("This value cannot be filled in place");
}

internal sealed class ConstPlan : ValuePlan
{
    public static readonly ConstPlan Null = new(null);

    public ConstPlan(object? value) => Value = value;

    public object? Value { get; }
    public override object? Create(BuildFrame frame) => Value;
}

internal sealed class ObjectRefPlan : ValuePlan
{
    private readonly int _slot;
    public ObjectRefPlan(int slot) => _slot = slot;
    public override object? Create(BuildFrame frame) => frame.At(_slot);
}

internal sealed class TransformRefPlan : ValuePlan
{
    private readonly int _slot;
    public TransformRefPlan(int slot) => _slot = slot;
    public override object? Create(BuildFrame frame) => frame.At(_slot).Transform;
}

internal sealed class ComponentRefPlan : ValuePlan
{
    private readonly int _slot;
    private readonly Type _type;

    public ComponentRefPlan(int slot, Type type)
    {
        _slot = slot;
        _type = type;
    }

    public override object? Create(BuildFrame frame)
    {
        var obj = frame.At(_slot);
        return obj.GetComponent(_type)
               ?? throw new InvalidOperationException($"'{obj.DataId}' has no {TypeKinds.NameOf(_type)} component");
    }
}

/// <summary>A plain record or class: constructor arguments (for records without a parameterless constructor), then members.</summary>
internal sealed class NestedPlan : ValuePlan
{
    private readonly DataTypeModel _model;
    private readonly ValuePlan[]? _ctorArgs;
    private readonly MemberAssignment[] _members;

    public NestedPlan(DataTypeModel model, ValuePlan[]? ctorArgs, MemberAssignment[] members)
    {
        _model = model;
        _ctorArgs = ctorArgs;
        _members = members;
    }

    public override object? Create(BuildFrame frame)
    {
        object obj;
        if (_ctorArgs != null)
        {
            var ctor = _model.Constructors[0];
            var args = new object?[_ctorArgs.Length];
            for (var i = 0; i < args.Length; i++) args[i] = _ctorArgs[i].Create(frame);
            obj = ctor.Invoke(args);
        }
        else if (_model.Type.IsValueType) obj = Activator.CreateInstance(_model.Type)!;
        else obj = _model.DefaultConstructor!.Invoke(null);
        foreach (var m in _members) m.Apply(obj, frame);
        return obj;
    }

    public override bool CanFill => !_model.Type.IsValueType && _ctorArgs == null;

    public override void Fill(object existing, BuildFrame frame)
    {
        foreach (var m in _members) m.Apply(existing, frame);
    }
}

/// <summary>Sets one member of a target from its plan: assigns it, or fills the existing value of a get-only member.</summary>
internal sealed class MemberAssignment
{
    public MemberAssignment(DataMember member, ValuePlan plan, Json.DataNode node)
    {
        Member = member;
        Plan = plan;
        Node = node;
    }

    public DataMember Member { get; }
    public ValuePlan Plan { get; }
    public Json.DataNode Node { get; }

    public void Apply(object target, BuildFrame frame)
    {
        if (Member.CanWrite && !(Plan is EventPlan && Member.Get(target) != null))
        {
            Member.Set(target, Plan.Create(frame));
            return;
        }
        var existing = Member.Get(target)
                       ?? throw new InvalidOperationException($"{Member.Name} is empty and cannot be set");
        Plan.Fill(existing, frame);
    }
}
