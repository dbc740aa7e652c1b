using TwistEndings.Runtime.SceneData.Json;

namespace TwistEndings.Runtime.SceneData;

/// <summary>
/// One object of a document's flat object table: its id as the file sees it ("chest1/lid" inside an
/// instance), its component types in build order, and where it is written in this file.
/// </summary>
internal sealed class SlotInfo
{
    public SlotInfo(string id, IReadOnlyList<Type> types, DataObject node, ObjectEntry? own)
    {
        Id = id;
        Types = types;
        Node = node;
        Own = own;
    }

    public string Id { get; }
    public IReadOnlyList<Type> Types { get; }

    /// <summary>The object's own entry, or (inside an instance) the instance's entry.</summary>
    public DataObject Node { get; }

    /// <summary>The entry when the object is written in this file itself (not inside an instance).</summary>
    public ObjectEntry? Own { get; }
}
