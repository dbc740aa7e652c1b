/*
 * Makes live objects from a compiled document, using the slot numbers and component indexes that
 * the compiler fixed. Build calls Create for each root; Create recurses through children and
 * instanced templates, and Attach adds the components. All of them fill one flat object array, in
 * which each instance sees its own part through a BuildFrame offset. The document's field steps
 * then find their targets by position in that array, so the order of creation here must match the
 * compiler's.
 */
using System.Reflection;

namespace TwistEndings.Runtime.SceneData;

/// <summary>
/// Builds a document's objects in two passes: first every object (roots inactive) with its components
/// attached without any callback, then every field in file order. Only then are roots switched on, so
/// components wake with their fields set and their references, to objects anywhere in the tree, resolved.
/// A build that fails leaves nothing behind and throws every error.
/// </summary>
internal static class DocumentBuilder
{
    public static SceneBuild Build(SceneDocument doc, GameWorld world, GameObject? parent, Scene? scene, bool activateRoots)
    {
        var objects = new GameObject[doc.ObjectCount];
        var frame = new BuildFrame(objects, 0);
        var roots = new List<GameObject>(doc.RootCount);
        var errors = new List<SceneDataError>();
        try
        {
            foreach (var entry in doc.Roots)
                roots.Add(Create(doc, entry, world, parent, scene, frame, "", forceInactive: true, errors));
            // Field steps find a component by its index on the object. One that could not be
            // created would shift those after it, so no fields are set once there is an error.
            if (errors.Count == 0) doc.ApplyFields(frame, errors);
        }
        catch
        {
            foreach (var r in roots) world.Destroy(r);
            throw;
        }
        if (errors.Count > 0)
        {
            foreach (var r in roots) world.Destroy(r);
            throw AssetFile.Sorted(errors);
        }
        // Roots were forced inactive whatever the file says; RootActives holds the state each
        // should end in. Without activateRoots the caller has to switch them on.
        if (activateRoots)
            for (var i = 0; i < roots.Count; i++)
                if (doc.RootActives[i]) roots[i].SetActive(true);
        return new SceneBuild(doc, roots, objects);
    }

    private static GameObject Create(SceneDocument doc, ObjectEntry entry, GameWorld world, GameObject? parent, Scene? scene,
        BuildFrame frame, string prefix, bool forceInactive, List<SceneDataError> errors)
    {
        GameObject go;
        if (entry.Template is { } t)
        {
            // The template numbers its slots from 0, so its frame starts at the instance's slot.
            // For "chest1" in slot 3, the template's "lid" in slot 1 lands in objects[4] with the
            // id "chest1/lid".
            var inner = new BuildFrame(frame.Objects, frame.Offset + entry.Slot);
            go = Create(t, t.Roots[0], world, parent, scene, inner, prefix + entry.Id + "/", forceInactive, errors);
            // The inner call named this object after the template's root, such as "chest1/box"; in
            // this document it is the instance itself, "chest1".
            go.DataId = prefix + entry.Id;
            // Overrides come before the instance's own properties, so the latter win on the root.
            // An override's active flag is held back when it targets a root that must stay
            // inactive.
            foreach (var ov in entry.Overrides)
                if (ov.InnerSlot >= 0)
                    ov.Props.Apply(inner.At(ov.InnerSlot), withActive: !(forceInactive && ov.InnerSlot == 0));
            entry.Props.Apply(go, withActive: !forceInactive);
            // Children added by an override hang under a template object but belong to this
            // document, so they take the outer frame and prefix.
            foreach (var ov in entry.Overrides)
                foreach (var child in ov.Children)
                    Create(doc, child, world, inner.At(ov.InnerSlot), null, frame, prefix, forceInactive: false, errors);
        }
        else
        {
            var active = !forceInactive && (entry.Props.Active ?? true);
            go = new GameObject(world, entry.Props.Name ?? entry.Id, parent, active, parent == null ? scene : null)
            {
                DataId = prefix + entry.Id,
            };
            if (entry.Props.Tag != null) go.Tag = entry.Props.Tag;
            entry.Props.Rect?.Apply(go.Transform);
            frame.Objects[frame.Offset + entry.Slot] = go;
        }
        // For an instance, the template root's components are already attached, so these follow
        // them, as the compiler's indexes assume.
        foreach (var c in entry.Components) Attach(doc, go, c, errors);
        foreach (var child in entry.Children) Create(doc, child, world, go, null, frame, prefix, forceInactive: false, errors);
        return go;
    }

    private static void Attach(SceneDocument doc, GameObject go, ComponentEntry entry, List<SceneDataError> errors)
    {
        Component component;
        try
        {
            component = (Component)Activator.CreateInstance(entry.Type!, nonPublic: true)!;
        }
        catch (Exception ex)
        {
            // Reflection wraps an exception thrown by the constructor; unwrapping it puts the real
            // cause in the message.
            var inner = ex is TargetInvocationException { InnerException: { } ie } ? ie : ex;
            errors.Add(new SceneDataError(doc.FileName, entry.Node.Line, entry.Node.Pointer, go.DataId,
                $"{entry.TypeName} could not be created: {inner.GetType().Name}: {inner.Message}"));
            return;
        }
        component.GameObject = go;
        go.AttachWithoutLifecycle(component);
    }
}
