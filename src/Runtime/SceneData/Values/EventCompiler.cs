/*
 * Turns a list of wired calls into an EventPlan, checking each call while the file is compiled so
 * that a bad target, method or argument is reported with its place in the file. Compile walks the
 * list; CompileCall resolves the target through ReferenceCompiler, collects the methods that its
 * components offer through PersistentCallInvoker, then matches the argument. Targets are kept as
 * slots, not objects, since the objects come from the frame of each build.
 */
using System.Reflection;
using TwistEndings.Runtime.SceneData.Json;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Runtime.SceneData;

/// <summary>
/// Compiles a wired event: a list of <c>{ "target": "@id" or "@id:Type", "method": "Name", "arg": value }</c>.
/// The method must exist on the target (any of its components, or the named one) with no parameter or
/// one that the constant argument, or the value the event passes, fits.
/// </summary>
internal static class EventCompiler
{
    private static readonly string[] CallKeys = { "target", "method", "arg" };

    public static ValuePlan? Compile(DataNode node, Type eventType, string label, CompileContext ctx)
    {
        if (node is not DataArray a)
        {
            ctx.Error(node, $"{label}: expects a list of calls {{\"target\": \"@id\", \"method\": \"Name\"}}, not {node.Describe()}");
            return null;
        }
        // A generic event passes a value of its first type argument; a plain one passes nothing,
        // shown by null.
        var passes = eventType.IsGenericType ? eventType.GetGenericArguments()[0] : null;
        var calls = new CallPlan[a.Count];
        var ok = true;
        for (var i = 0; i < a.Count; i++)
        {
            var call = CompileCall(a[i], passes, $"{label}[{i}]", ctx);
            // Keeps going after a bad call so that the rest are checked too; the gap left in the
            // array never gets out, as ok is then false.
            if (call == null) ok = false;
            else calls[i] = call;
        }
        return ok ? new EventPlan(eventType, calls) : null;
    }

    private static CallPlan? CompileCall(DataNode node, Type? passes, string label, CompileContext ctx)
    {
        if (node is not DataObject o)
        {
            ctx.Error(node, $"{label}: expects a call {{\"target\": \"@id\", \"method\": \"Name\"}}, not {node.Describe()}");
            return null;
        }
        // An unknown key is noted but does not stop the checks below; it turns the result into
        // null at the end.
        var ok = true;
        foreach (var key in o.Keys)
            if (!CallKeys.Contains(key))
            {
                ctx.Error(o[key]!, $"{label}: unknown key '{key}' in a wired call{DidYouMean.Hint(key, CallKeys)}");
                ok = false;
            }
        if (o["target"] is not { } targetNode) { ctx.Error(o, $"{label}: the call has no \"target\""); return null; }
        if (o["method"] is not DataValue { Kind: DataNodeKind.String } methodNode || methodNode.Text.Length == 0)
        {
            ctx.Error(o["method"] ?? o, $"{label}: the call needs a \"method\" name");
            return null;
        }
        if (!ReferenceCompiler.TryObjectRef(targetNode, label + ".target", ctx, allowType: true, out var slot, out var typeName)) return null;

        var onObject = ctx.Objects!.ComponentTypesOf(slot);
        var targetId = ((DataValue)targetNode).Text[1..].Split(':')[0];
        Type? componentType = null;
        IEnumerable<Type> candidates = onObject;
        if (typeName != null)
        {
            if (!ComponentRegistry.TryGet(typeName, out var named))
            {
                ctx.Error(targetNode, $"{label}.target: unknown component type '{typeName}'{DidYouMean.Hint(typeName, ComponentRegistry.Names)}");
                return null;
            }
            if (!ReferenceCompiler.FindComponent(onObject, named))
            {
                ctx.Error(targetNode, $"{label}.target: object '{targetId}' has no {typeName} component{ReferenceCompiler.DescribeComponents(onObject)}");
                return null;
            }
            componentType = named;
            // From here the search covers the named type and not the object's other components.
            candidates = new[] { named };
        }

        var method = methodNode.Text;
        var methods = candidates.Where(t => PersistentCallInvoker.TargetOffers(t, method))
            .SelectMany(t => PersistentCallInvoker.MethodsFor(t, method)).ToList();
        var where = typeName != null ? $"{typeName} on '{targetId}'" : $"object '{targetId}'";
        if (methods.Count == 0)
        {
            var names = candidates.SelectMany(MethodNames).Distinct();
            ctx.Error(methodNode, $"{label}: {where} offers no method '{method}'{DidYouMean.Hint(method, names)}");
            return null;
        }

        ValuePlan? arg = null;
        // The first one-parameter method found sets the type that "arg" is compiled to.
        var oneArg = methods.FirstOrDefault(m => m.GetParameters().Length == 1);
        var noArg = methods.Any(m => m.GetParameters().Length == 0);
        if (o["arg"] is { } argNode)
        {
            if (oneArg == null)
            {
                ctx.Error(argNode, $"{label}: {method} of {where} takes no argument");
                return null;
            }
            arg = ValueCompiler.Compile(argNode, oneArg.GetParameters()[0].ParameterType, label + ".arg", ctx);
            if (arg == null) return null;
        }
        else if (!noArg)
        {
            // With no "arg" and no parameterless method, the event's own value has to supply the
            // parameter. oneArg is set here as long as MethodsFor returns methods with at most one
            // parameter.
            var p = oneArg!.GetParameters()[0].ParameterType;
            if (passes == null)
            {
                ctx.Error(methodNode, $"{label}: {method} of {where} needs an argument of type {TypeKinds.NameOf(p)} (\"arg\")");
                return null;
            }
            // Numeric conversions do not count: an int event does not fit a float parameter, while
            // a string event fits an object one.
            if (!p.IsAssignableFrom(passes))
            {
                ctx.Error(methodNode, $"{label}: {method} of {where} takes {TypeKinds.NameOf(p)}, but the event passes {TypeKinds.NameOf(passes)}");
                return null;
            }
        }
        return ok ? new CallPlan(slot, componentType, method, arg) : null;
    }

    /// <summary>
    /// Lists names for the spelling hint. Asking each level with DeclaredOnly is needed because
    /// private methods of a base class are not returned for the derived type; an override then
    /// shows up twice, so the caller applies Distinct.
    /// </summary>
    private static IEnumerable<string> MethodNames(Type type)
    {
        for (var t = type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!m.IsSpecialName && !m.IsGenericMethodDefinition && m.GetParameters().Length <= 1)
                    yield return m.Name;
    }
}
