/*
 * Sets up an event's wired calls for one build from the CallPlans that EventCompiler checked.
 * Create makes the event and hands it to Fill, which also serves events that already exist. Fill
 * looks up slots and components in the frame, so those must be in place before it runs.
 */
using TwistEndings.Runtime.UI;

namespace TwistEndings.Runtime.SceneData;

/// <summary>One wired call of an event: a target object (or its component of a type), a method, a constant argument.</summary>
internal sealed record CallPlan(int Slot, Type? ComponentType, string Method, ValuePlan? Argument);

internal sealed class EventPlan : ValuePlan
{
    private readonly Type _eventType;
    private readonly CallPlan[] _calls;

    public EventPlan(Type eventType, CallPlan[] calls)
    {
        _eventType = eventType;
        _calls = calls;
    }

    public override object? Create(BuildFrame frame)
    {
        var ev = Activator.CreateInstance(_eventType)!;
        Fill(ev, frame);
        return ev;
    }

    public override bool CanFill => true;

    public override void Fill(object existing, BuildFrame frame)
    {
        // An event class that is not a UiEvent must have a public PersistentCalls property too; it
        // is read by name.
        var calls = existing is UiEvent plain
            ? plain.PersistentCalls
            : (List<PersistentCall>)existing.GetType().GetProperty(nameof(UiEvent.PersistentCalls))!.GetValue(existing)!;
        // Clearing first keeps a refill from wiring the same calls twice.
        calls.Clear();
        foreach (var c in _calls)
        {
            var obj = frame.At(c.Slot);
            object target = c.ComponentType == null
                ? obj
                : obj.GetComponent(c.ComponentType) ?? throw new InvalidOperationException($"'{obj.DataId}' has no {TypeKinds.NameOf(c.ComponentType)} component");
            calls.Add(new PersistentCall(target, c.Method, c.Argument?.Create(frame)));
        }
    }
}
