using TwistEndings.Runtime.SceneData.Json;

namespace TwistEndings.Runtime.SceneData;

/// <summary>
/// A loaded scene or template file: parsed, every id and resource indexed, every type, field and
/// reference checked and resolved. It can be built any number of times; each build makes fresh objects,
/// inactive until every field is set, so that components wake with their fields already in place.
/// </summary>
public sealed class SceneDocument : IObjectScope
{
    internal SceneDocument(string fileName) => FileName = fileName;

    /// <summary>
    /// Loads a scene or template file's text. <paramref name="store"/> resolves resources, content paths
    /// and instanced templates (without one, the file may refer to none). Throws a
    /// <see cref="SceneDataException"/> with every error found.
    /// </summary>
    public static SceneDocument Parse(string text, string fileName, ResourceStore? store = null) =>
        DocumentCompiler.Compile(text, fileName, store);

    /// <summary>Like <see cref="Parse"/>, but returns the errors instead of throwing.</summary>
    public static SceneDocument? TryParse(string text, string fileName, ResourceStore? store, out IReadOnlyList<SceneDataError> errors)
    {
        try
        {
            var doc = Parse(text, fileName, store);
            errors = Array.Empty<SceneDataError>();
            return doc;
        }
        catch (SceneDataException ex)
        {
            errors = ex.Errors;
            return null;
        }
    }

    public string FileName { get; }

    /// <summary>How many objects one build makes (objects inside instances included).</summary>
    public int ObjectCount => Slots.Length;

    public int RootCount => Roots.Count;

    /// <summary>Every id a reference in this file can name, those inside instances ("chest1/lid") included.</summary>
    public IReadOnlyCollection<string> AllIds => IdIndex.Keys;

    /// <summary>Whether the (single) root is active once built.</summary>
    public bool RootActive => RootActives.Length > 0 && RootActives[0];

    /// <summary>The name of the (first) root object.</summary>
    public string RootName => RootNames.Length > 0 ? RootNames[0] : FileName;

    // ---- filled by the compiler ----

    internal List<ObjectEntry> Roots = new();
    internal SlotInfo[] Slots = Array.Empty<SlotInfo>();
    internal Dictionary<string, int> IdIndex = new(StringComparer.Ordinal);
    internal List<FieldStep> Steps = new();
    internal bool[] RootActives = Array.Empty<bool>();
    internal string[] RootNames = Array.Empty<string>();

    public bool TryGetSlot(string id, out int slot) => IdIndex.TryGetValue(id, out slot);
    IEnumerable<string> IObjectScope.Ids => IdIndex.Keys;
    IReadOnlyList<Type> IObjectScope.ComponentTypesOf(int slot) => Slots[slot].Types;

    // ---- building ----

    /// <summary>Builds the single root under <paramref name="parent"/> with the root inactive (what <see cref="ITemplate.BuildInactive"/> does).</summary>
    public SceneBuild BuildInactive(GameWorld world, GameObject? parent)
    {
        if (Roots.Count != 1)
            throw new SceneDataException(new[] { new SceneDataError(FileName, 1, "/objects", null,
                $"a template has exactly one root object; this file has {Roots.Count}") });
        return DocumentBuilder.Build(this, world, parent, null, activateRoots: false);
    }

    /// <summary>Builds every root into <paramref name="scene"/>; roots are switched on once all fields are set (a held scene stays asleep).</summary>
    public SceneBuild Build(GameWorld world, Scene scene) => DocumentBuilder.Build(this, world, null, scene, activateRoots: true);

    /// <summary>Builds every root under <paramref name="parent"/> (or into the active scene); roots are switched on once all fields are set.</summary>
    public SceneBuild Build(GameWorld world, GameObject? parent = null) => DocumentBuilder.Build(this, world, parent, null, activateRoots: true);

    internal void ApplyFields(BuildFrame frame, List<SceneDataError> errors)
    {
        foreach (var step in Steps) step.Apply(frame, errors);
    }

    /// <summary>Where a component member of an object is written in this file (for a check's error line), else the object's entry.</summary>
    internal DataNode Locate(int slot, int componentIndex, string? member)
    {
        if (member != null)
            for (var i = Steps.Count - 1; i >= 0; i--)
                if (Steps[i] is ComponentStep cs && cs.Slot == slot && cs.ComponentIndex == componentIndex && cs.Node[member] is { } n)
                    return n;
        if (componentIndex >= 0)
            foreach (var s in Steps)
                if (s is ComponentStep cs && cs.Slot == slot && cs.ComponentIndex == componentIndex)
                    return cs.Node;
        return Slots[slot].Node;
    }

    public override string ToString() => $"SceneDocument '{FileName}' ({ObjectCount} objects)";
}
