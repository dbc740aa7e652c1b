using TwistEndings.Runtime.SceneData.Json;

namespace TwistEndings.Runtime.SceneData;

/// <summary>Name, active flag, tag and rect of an object, as written (unwritten ones are null).</summary>
internal sealed class ObjectProps
{
    public string? Name;
    public bool? Active;
    public string? Tag;
    public RectEntry? Rect;

    /// <summary>Applies what was written; the active flag only when <paramref name="withActive"/>.</summary>
    public void Apply(GameObject go, bool withActive)
    {
        if (Name != null) go.Name = Name;
        if (Tag != null) go.Tag = Tag;
        Rect?.Apply(go.Transform);
        if (withActive && Active is { } a) go.SetActive(a);
    }
}

/// <summary>One entry of an object's "components": its registered type name and its field values.</summary>
internal sealed class ComponentEntry
{
    public ComponentEntry(DataObject node, string typeName)
    {
        Node = node;
        TypeName = typeName;
    }

    public DataObject Node { get; }
    public string TypeName { get; }
    public Type? Type { get; set; }
}

/// <summary>An override of an object inside an instanced template, keyed by its id there.</summary>
internal sealed class OverrideEntry
{
    public OverrideEntry(string targetId, DataObject node)
    {
        TargetId = targetId;
        Node = node;
    }

    public string TargetId { get; }
    public DataObject Node { get; }
    public ObjectProps Props { get; } = new();

    /// <summary>"Image" (the first Image) or "Image[1]" (the second) -> its field values.</summary>
    public List<(string Key, DataObject Fields)> Components { get; } = new();

    public int InnerSlot { get; set; } = -1;

    /// <summary>Objects of the instancing file added under the target, after the template's own children.</summary>
    public List<ObjectEntry> Children { get; } = new();
}

/// <summary>An object of a scene or template file, or an instance of a template with overrides.</summary>
internal sealed class ObjectEntry
{
    public ObjectEntry(DataObject node, string id)
    {
        Node = node;
        Id = id;
    }

    public DataObject Node { get; }

    /// <summary>The author's id, unique in its file.</summary>
    public string Id { get; }

    public ObjectProps Props { get; } = new();
    public List<ComponentEntry> Components { get; } = new();
    public List<ObjectEntry> Children { get; } = new();

    /// <summary>For an instance: the "instance" value (a resource id or content path of a template).</summary>
    public DataValue? InstanceOf { get; set; }
    public List<OverrideEntry> Overrides { get; } = new();

    /// <summary>The instanced template's document, once resolved.</summary>
    public SceneDocument? Template { get; set; }

    public bool IsInstance => InstanceOf != null;

    /// <summary>The objects this file writes under this one: its children, and those its overrides add inside the instance.</summary>
    public IEnumerable<ObjectEntry> WrittenChildren => Overrides.SelectMany(o => o.Children).Concat(Children);

    /// <summary>First slot of this object (an instance takes a block of its template's size).</summary>
    public int Slot { get; set; } = -1;
}
