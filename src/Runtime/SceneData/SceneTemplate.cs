namespace TwistEndings.Runtime.SceneData;

/// <summary>
/// A loaded scene or template file used as a template: <see cref="GameWorld"/>'s Instantiate builds it
/// with its root inactive, injects every component, then switches the root on when the file says so.
/// Load one with <c>store.Load&lt;ITemplate&gt;("Templates/chest")</c> after <see cref="SceneDataResources.Register"/>.
/// </summary>
public sealed class SceneTemplate : ITemplate
{
    private SceneDocument? _document;

    internal SceneTemplate(string path) => Path = path;

    public SceneTemplate(SceneDocument document, string? path = null)
    {
        _document = document;
        Path = path ?? document.FileName;
    }

    /// <summary>The resource path ("Templates/chest").</summary>
    public string Path { get; }

    /// <summary>False only while the file is still being loaded (a template that refers to itself sees this).</summary>
    public bool IsLoaded => _document != null;

    public SceneDocument Document => _document ?? throw new InvalidOperationException($"Template '{Path}' is still loading");

    public string Name => Document.RootName;

    public bool RootActive => Document.RootActive;

    public GameObject BuildInactive(GameWorld world, GameObject? parent) => Document.BuildInactive(world, parent).Root;

    internal void Attach(SceneDocument document) => _document = document;

    public override string ToString() => $"SceneTemplate '{Path}'";
}
