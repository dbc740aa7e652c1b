using TwistEndings.Runtime.SceneData.Json;

namespace TwistEndings.Runtime.SceneData;

/// <summary>The objects a file's references can name: ids to slots, and each slot's component types.</summary>
internal interface IObjectScope
{
    bool TryGetSlot(string id, out int slot);
    IEnumerable<string> Ids { get; }
    IReadOnlyList<Type> ComponentTypesOf(int slot);
}

/// <summary>Where values are being compiled: the file, its errors, the object they belong to, and what they may refer to.</summary>
internal sealed class CompileContext
{
    public CompileContext(string file, List<SceneDataError> errors, ResourceTable resources, IObjectScope? objects)
    {
        File = file;
        Errors = errors;
        Resources = resources;
        Objects = objects;
    }

    public string File { get; }
    public List<SceneDataError> Errors { get; }
    public ResourceTable Resources { get; }

    /// <summary>Null in data-asset files and embedded assets, which cannot refer to scene objects.</summary>
    public IObjectScope? Objects { get; }

    /// <summary>The id of the object whose values are being compiled (for the error lines).</summary>
    public string? ObjectId { get; set; }

    public void Error(DataNode node, string message) =>
        Errors.Add(new SceneDataError(File, node.Line, node.Pointer, ObjectId, message));
}
