using System.Reflection;
using TwistEndings.Runtime.SceneData.Json;

namespace TwistEndings.Runtime.SceneData;

/// <summary>One step of setting a built tree's fields, in file order; the objects and components all exist by then.</summary>
internal abstract class FieldStep
{
    public abstract void Apply(BuildFrame frame, List<SceneDataError> errors);
}

/// <summary>Sets the written members of one component (its own entry, an override, or one added to an instance).</summary>
internal sealed class ComponentStep : FieldStep
{
    public ComponentStep(string file, int slot, int componentIndex, DataObject node, MemberAssignment[] members)
    {
        File = file;
        Slot = slot;
        ComponentIndex = componentIndex;
        Node = node;
        Members = members;
    }

    public string File { get; }
    public int Slot { get; }
    public int ComponentIndex { get; }
    public DataObject Node { get; }
    public MemberAssignment[] Members { get; }

    public override void Apply(BuildFrame frame, List<SceneDataError> errors)
    {
        var obj = frame.At(Slot);
        var component = obj.Components[ComponentIndex];
        foreach (var m in Members)
        {
            try { m.Apply(component, frame); }
            catch (Exception ex)
            {
                var inner = ex is TargetInvocationException { InnerException: { } ie } ? ie : ex;
                errors.Add(new SceneDataError(File, m.Node.Line, m.Node.Pointer, obj.DataId,
                    $"{TypeKinds.NameOf(component.GetType())}.{m.Member.Name}: setting it failed: {inner.GetType().Name}: {inner.Message}"));
            }
        }
    }
}

/// <summary>Sets the fields of an instanced template's objects (before the instance's overrides).</summary>
internal sealed class InstanceStep : FieldStep
{
    private readonly int _slot;
    private readonly SceneDocument _template;

    public InstanceStep(int slot, SceneDocument template)
    {
        _slot = slot;
        _template = template;
    }

    public override void Apply(BuildFrame frame, List<SceneDataError> errors) =>
        _template.ApplyFields(new BuildFrame(frame.Objects, frame.Offset + _slot), errors);
}
