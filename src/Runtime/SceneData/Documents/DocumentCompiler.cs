/*
 * Compiles file text into a document whose slots, ids and field steps can be replayed by each
 * build. Compile runs the stages as separate walks over the object tree, each relying on what the
 * one before stored in the entries. Errors collect in one shared list and the stages carry on past
 * them, so a document with errors is partly filled but never returned. An instanced template is a
 * document compiled in its own right; its slots and ids are copied in under the instance's, while
 * its steps are reached through one InstanceStep.
 */
using TwistEndings.Runtime.SceneData.Json;

namespace TwistEndings.Runtime.SceneData;

/// <summary>
/// Turns a scene or template file into a <see cref="SceneDocument"/>: parse; read the structure; load
/// resources and instanced templates; resolve component types; give every object a slot and index the
/// ids; then check and compile every value. Order in the file never matters, and all errors are reported.
/// </summary>
internal static class DocumentCompiler
{
    public static SceneDocument Compile(string text, string fileName, ResourceStore? store)
    {
        if (store != null) SceneDataResources.Register(store);
        var errors = new List<SceneDataError>();
        var root = DataJsonParser.Parse(text, fileName, errors);
        // Without a root object or a valid header there is nothing to go on with, so these two
        // cases throw at once; later errors wait for the end.
        if (root == null) throw new SceneDataException(errors);
        var reader = new SceneFileReader(fileName, errors);
        var o = reader.ReadHeader(root, SceneFileReader.SceneKeys, "scene");
        if (o == null) throw new SceneDataException(errors);

        var doc = new SceneDocument(fileName);
        var resources = new ResourceTable(fileName, store);
        resources.ReadTexts(o["texts"], errors);
        resources.Read(o["resources"], errors);
        doc.Roots = reader.ReadObjects(o["objects"]);
        if (o["objects"] == null) errors.Add(new SceneDataError(fileName, o.Line, "", null, "missing \"objects\": the file's object tree"));

        var ctx = new CompileContext(fileName, errors, resources, doc);
        // Templates must be resolved before slots are given out, because an instance takes as many
        // slots as its template has objects.
        foreach (var entry in doc.Roots) ResolveTypes(entry, ctx);

        var slots = new List<SlotInfo>();
        foreach (var entry in doc.Roots) AssignSlots(entry, slots);
        doc.Slots = slots.ToArray();
        var firstLine = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var entry in doc.Roots) IndexIds(entry, doc, firstLine, ctx);

        resources.CompileEmbedded(errors);
        // All ids are indexed by now, so a value can refer to an object written further down. This
        // walk also sets each override's InnerSlot, which the two lines below read, so they must
        // stay after it.
        foreach (var entry in doc.Roots) CompileSteps(entry, doc, ctx);
        doc.RootActives = doc.Roots.Select(EffectiveActive).ToArray();
        doc.RootNames = doc.Roots.Select(EffectiveName).ToArray();

        if (errors.Count > 0) throw AssetFile.Sorted(errors);
        return doc;
    }

    private static void ResolveTypes(ObjectEntry entry, CompileContext ctx)
    {
        ctx.ObjectId = entry.Id;
        foreach (var c in entry.Components)
        {
            // An unknown type leaves Type null, and the later stages pass over that component.
            if (ComponentRegistry.TryGet(c.TypeName, out var type)) c.Type = type;
            else ctx.Error(c.Node["type"]!, $"unknown component type '{c.TypeName}'{DidYouMean.Hint(c.TypeName, ComponentRegistry.Names)}");
        }
        if (entry.InstanceOf is { } inst)
        {
            if (ctx.Resources.Resolve(inst.Text, typeof(SceneTemplate), inst, "instance", ctx) is SceneTemplate t)
            {
                // A template not yet loaded at this point is still being compiled further up the
                // call chain, so it has led back to itself.
                if (!t.IsLoaded)
                    ctx.Error(inst, $"instance: template '{inst.Text}' contains itself (an instance cycle)");
                else if (t.Document.RootCount != 1)
                    ctx.Error(inst, $"instance: a template has exactly one root object; '{inst.Text}' has {t.Document.RootCount}");
                else entry.Template = t.Document;
            }
        }
        foreach (var child in entry.WrittenChildren) ResolveTypes(child, ctx);
    }

    private static List<Type> OwnTypes(ObjectEntry entry) => entry.Components.Where(c => c.Type != null).Select(c => c.Type!).ToList();

    /// <summary>
    /// Slots are numbered depth first. If "room" has slot 0 and its child "chest1" instances a
    /// template of three objects, "chest1" takes 1 to 3 and the next sibling gets 4.
    /// </summary>
    private static void AssignSlots(ObjectEntry entry, List<SlotInfo> slots)
    {
        entry.Slot = slots.Count;
        if (entry.Template is { } t)
        {
            // The template root and the instance are one object, so they share a slot; the
            // template's types come first, as in the build.
            var rootTypes = t.Slots[0].Types.Concat(OwnTypes(entry)).ToList();
            slots.Add(new SlotInfo(entry.Id, rootTypes, entry.Node, null));
            // Inner objects are written in the template's file, so errors here point to the
            // instance's entry instead.
            for (var i = 1; i < t.Slots.Length; i++)
                slots.Add(new SlotInfo(entry.Id + "/" + t.Slots[i].Id, t.Slots[i].Types, entry.Node, null));
        }
        else slots.Add(new SlotInfo(entry.Id, OwnTypes(entry), entry.Node, entry));
        foreach (var child in entry.WrittenChildren) AssignSlots(child, slots);
    }

    private static void IndexIds(ObjectEntry entry, SceneDocument doc, Dictionary<string, int> firstLine, CompileContext ctx)
    {
        ctx.ObjectId = entry.Id;
        // The first use of an id keeps it; a repeat is reported and does not replace the slot.
        if (doc.IdIndex.TryAdd(entry.Id, entry.Slot)) firstLine[entry.Id] = entry.Node.Line;
        else ctx.Error(entry.Node["id"]!, $"duplicate id '{entry.Id}' (first used on line {firstLine[entry.Id]})");
        // Inner slot 0 is skipped because the instance's own id already names that object. With
        // "chest1" in slot 3, "lid" in inner slot 1 is indexed as "chest1/lid" in slot 4.
        if (entry.Template is { } t)
            foreach (var (innerId, innerSlot) in t.IdIndex)
                if (innerSlot != 0) doc.IdIndex[entry.Id + "/" + innerId] = entry.Slot + innerSlot;
        foreach (var child in entry.WrittenChildren) IndexIds(child, doc, firstLine, ctx);
    }

    private static void CompileSteps(ObjectEntry entry, SceneDocument doc, CompileContext ctx)
    {
        ctx.ObjectId = entry.Id;
        var file = doc.FileName;
        if (entry.Template is { } t)
        {
            // Steps are applied in list order and a later one overwrites an earlier one, so the
            // template's fields must come before the overrides.
            doc.Steps.Add(new InstanceStep(entry.Slot, t));
            foreach (var ov in entry.Overrides) CompileOverride(entry, ov, t, doc, ctx);
            // CompileOverride points the context at inner objects, so the id is set back for the
            // errors of the components below.
            ctx.ObjectId = entry.Id;
            // With two components on the template's root, the first one added by the instance has
            // index 2. When the template failed to resolve this base is unknown, and the
            // instance's components are not compiled.
            var baseIndex = t.Slots[0].Types.Count;
            for (var k = 0; k < entry.Components.Count; k++)
                AddComponentStep(entry.Components[k], entry.Slot, baseIndex + k, doc, ctx);
        }
        else if (!entry.IsInstance)
        {
            for (var k = 0; k < entry.Components.Count; k++)
                AddComponentStep(entry.Components[k], entry.Slot, k, doc, ctx);
        }
        foreach (var child in entry.WrittenChildren) CompileSteps(child, doc, ctx);
    }

    private static void AddComponentStep(ComponentEntry c, int slot, int index, SceneDocument doc, CompileContext ctx)
    {
        if (c.Type == null) return;
        // The "type" key chooses the component and is not a member of it, so it is exempted here.
        // Override entries name the type in their key and need no such exemption.
        var members = ValueCompiler.CompileMembers(c.Node, DataTypeModel.For(c.Type), c.TypeName, ctx, key => key == "type");
        doc.Steps.Add(new ComponentStep(doc.FileName, slot, index, c.Node, members.ToArray()));
    }

    private static void CompileOverride(ObjectEntry entry, OverrideEntry ov, SceneDocument t, SceneDocument doc, CompileContext ctx)
    {
        ctx.ObjectId = entry.Id;
        if (!t.IdIndex.TryGetValue(ov.TargetId, out var inner))
        {
            ctx.Error(ov.Node, $"overrides: the template has no object with id '{ov.TargetId}'{DidYouMean.Hint(ov.TargetId, t.IdIndex.Keys)}");
            return;
        }
        ov.InnerSlot = inner;
        // Errors name the object as the built tree does: "chest1" for the template's root,
        // "chest1/lid" for an object within it.
        ctx.ObjectId = inner == 0 ? entry.Id : entry.Id + "/" + ov.TargetId;
        // These are the template's types alone, so an override cannot address a component that the
        // instance itself adds.
        var types = t.Slots[inner].Types;
        foreach (var (key, fields) in ov.Components)
        {
            if (!TryComponentKey(key, out var name, out var nth) || !ComponentRegistry.TryGet(name, out var type))
            {
                ctx.Error(fields, $"overrides: unknown component '{key}' (write a type name, or \"Type[1]\" for the second of a type)"
                                  + DidYouMean.Hint(name, types.Select(TypeKinds.NameOf)));
                continue;
            }
            var index = -1;
            // The count rises only on a matching type. For types A, B, A and the key "A[1]", index
            // 0 raises it to 1 and index 2 is chosen.
            for (int i = 0, seen = 0; i < types.Count; i++)
                if (types[i] == type && seen++ == nth) { index = i; break; }
            if (index < 0)
            {
                ctx.Error(fields, $"overrides: '{ov.TargetId}' has no {key} component{ReferenceCompiler.DescribeComponents(types)}");
                continue;
            }
            var members = ValueCompiler.CompileMembers(fields, DataTypeModel.For(type), name, ctx);
            doc.Steps.Add(new ComponentStep(doc.FileName, entry.Slot + inner, index, fields, members.ToArray()));
        }
    }

    /// <summary>
    /// "Door" gives nth 0 and "Door[1]" gives nth 1; "Door[]", "Door[x]" and "Door[-1]" are
    /// refused. The name is set even then, so the caller can still offer a hint.
    /// </summary>
    private static bool TryComponentKey(string key, out string name, out int nth)
    {
        nth = 0;
        name = key;
        var open = key.IndexOf('[');
        if (open < 0) return true;
        name = key[..open];
        return key.EndsWith(']') && int.TryParse(key[(open + 1)..^1], out nth) && nth >= 0;
    }

    /// <summary>
    /// Works out the flag the builder leaves off roots. The order mirrors how properties are
    /// applied: the instance's own, then the last override of the template's root that sets it,
    /// then the template's value.
    /// </summary>
    private static bool EffectiveActive(ObjectEntry entry)
    {
        if (entry.Props.Active is { } a) return a;
        if (entry.Template is not { } t) return true;
        var rootOverride = entry.Overrides.LastOrDefault(o => o.InnerSlot == 0 && o.Props.Active != null);
        return rootOverride?.Props.Active ?? t.RootActive;
    }

    /// <summary>
    /// Follows the same precedence as EffectiveActive, but a plain object without a name falls back
    /// to its id, as it does in the build.
    /// </summary>
    private static string EffectiveName(ObjectEntry entry)
    {
        if (entry.Props.Name is { } n) return n;
        if (entry.Template is not { } t) return entry.Id;
        var rootOverride = entry.Overrides.LastOrDefault(o => o.InnerSlot == 0 && o.Props.Name != null);
        return rootOverride?.Props.Name ?? t.RootName;
    }
}
