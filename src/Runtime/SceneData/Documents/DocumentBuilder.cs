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
            foreach (var spec in doc.Roots)
                roots.Add(Create(doc, spec, world, parent, scene, frame, "", forceInactive: true, errors));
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
        if (activateRoots)
            for (var i = 0; i < roots.Count; i++)
                if (doc.RootActives[i]) roots[i].SetActive(true);
        return new SceneBuild(doc, roots, objects);
    }

    private static GameObject Create(SceneDocument doc, ObjectSpec spec, GameWorld world, GameObject? parent, Scene? scene,
        BuildFrame frame, string prefix, bool forceInactive, List<SceneDataError> errors)
    {
        GameObject go;
        if (spec.Template is { } t)
        {
            var inner = new BuildFrame(frame.Objects, frame.Offset + spec.Slot);
            go = Create(t, t.Roots[0], world, parent, scene, inner, prefix + spec.Id + "/", forceInactive, errors);
            go.DataId = prefix + spec.Id;
            foreach (var ov in spec.Overrides)
                if (ov.InnerSlot >= 0)
                    ov.Props.Apply(inner.At(ov.InnerSlot), withActive: !(forceInactive && ov.InnerSlot == 0));
            spec.Props.Apply(go, withActive: !forceInactive);
        }
        else
        {
            var active = !forceInactive && (spec.Props.Active ?? true);
            go = new GameObject(world, spec.Props.Name ?? spec.Id, parent, active, parent == null ? scene : null)
            {
                DataId = prefix + spec.Id,
            };
            if (spec.Props.Tag != null) go.Tag = spec.Props.Tag;
            spec.Props.Rect?.Apply(go.Transform);
            frame.Objects[frame.Offset + spec.Slot] = go;
        }
        foreach (var c in spec.Components) Attach(doc, go, c, errors);
        foreach (var child in spec.Children) Create(doc, child, world, go, null, frame, prefix, forceInactive: false, errors);
        return go;
    }

    private static void Attach(SceneDocument doc, GameObject go, ComponentSpec spec, List<SceneDataError> errors)
    {
        Component component;
        try
        {
            component = (Component)Activator.CreateInstance(spec.Type!, nonPublic: true)!;
        }
        catch (Exception ex)
        {
            var inner = ex is TargetInvocationException { InnerException: { } ie } ? ie : ex;
            errors.Add(new SceneDataError(doc.FileName, spec.Node.Line, spec.Node.Pointer, go.DataId,
                $"{spec.TypeName} could not be created: {inner.GetType().Name}: {inner.Message}"));
            return;
        }
        component.GameObject = go;
        go.AttachWithoutLifecycle(component);
    }
}
