using TwistEndings.Runtime.SceneData.Json;

namespace TwistEndings.Runtime.SceneData;

/// <summary>What a scene check sees: the file, its document and one inactive build of it; and where to report.</summary>
public sealed class SceneCheckContext
{
    private readonly List<SceneDataError> _errors;

    internal SceneCheckContext(SceneDocument document, SceneBuild build, ResourceStore store, List<SceneDataError> errors)
    {
        Document = document;
        Build = build;
        Store = store;
        _errors = errors;
    }

    public string File => Document.FileName;
    public SceneDocument Document { get; }
    public SceneBuild Build { get; }
    public ResourceStore Store { get; }

    /// <summary>Every component of type T in the build, inactive objects included, in file order.</summary>
    public IEnumerable<T> Components<T>() where T : class =>
        Build.Objects.Where(o => o != null).SelectMany(o => o.GetComponents<T>());

    /// <summary>Reports a problem of an object (located at its entry in the file).</summary>
    public void Report(GameObject obj, string message) => Add(Build.SlotOf(obj), -1, null, obj, message);

    /// <summary>Reports a problem of a component's member (located where the member is written, else at the component or object).</summary>
    public void Report(Component component, string? member, string message)
    {
        var obj = component.GameObject;
        var index = -1;
        for (var i = 0; i < obj.Components.Count; i++)
            if (ReferenceEquals(obj.Components[i], component)) index = i;
        var label = TypeKinds.NameOf(component.GetType()) + (member != null ? "." + member : "");
        Add(Build.SlotOf(obj), index, member, obj, $"{label}: {message}");
    }

    /// <summary>Reports a problem of the file as a whole.</summary>
    public void Report(string message) => _errors.Add(new SceneDataError(File, 1, "", null, message));

    private void Add(int slot, int componentIndex, string? member, GameObject obj, string message)
    {
        if (slot < 0)
        {
            _errors.Add(new SceneDataError(File, 1, "", obj.DataId, message));
            return;
        }
        var node = Document.Locate(slot, componentIndex, member);
        _errors.Add(new SceneDataError(File, node.Line, node.Pointer, obj.DataId ?? Document.Slots[slot].Id, message));
    }
}

/// <summary>What an asset check sees: the loaded asset and its file; and where to report.</summary>
public sealed class AssetCheckContext
{
    private readonly List<SceneDataError> _errors;
    private readonly DataObject? _fields;

    internal AssetCheckContext(string file, string resourcePath, object asset, DataObject? fields, ResourceStore store, List<SceneDataError> errors)
    {
        File = file;
        ResourcePath = resourcePath;
        Asset = asset;
        _fields = fields;
        Store = store;
        _errors = errors;
    }

    public string File { get; }
    public string ResourcePath { get; }
    public object Asset { get; }
    public ResourceStore Store { get; }

    /// <summary>Reports a problem of the asset, located at <paramref name="member"/> when the file writes it.</summary>
    public void Report(string? member, string message)
    {
        DataNode? node = member != null ? _fields?[member] : null;
        node ??= _fields;
        var label = TypeKinds.NameOf(Asset.GetType()) + (member != null ? "." + member : "");
        _errors.Add(new SceneDataError(File, node?.Line ?? 1, node?.Pointer ?? "", null, $"{label}: {message}"));
    }
}
