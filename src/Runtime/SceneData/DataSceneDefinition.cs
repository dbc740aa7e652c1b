using TwistEndings.Runtime.Injection;

namespace TwistEndings.Runtime.SceneData;

/// <summary>
/// A scene whose objects come from a <c>*.scene.json</c> file. The scene manager builds it while the
/// scene's activation is held, binds the scene's services, injects every component, then lets it wake.
/// </summary>
public sealed class DataSceneDefinition : ISceneDefinition
{
    private readonly Func<SceneDocument> _document;
    private readonly Action<DiContainer>? _install;

    /// <summary>A scene from a loaded document.</summary>
    public DataSceneDefinition(string name, SceneDocument document, Action<DiContainer>? installBindings = null)
    {
        Name = name;
        _document = () => document;
        _install = installBindings;
    }

    /// <summary>A scene loaded from <paramref name="path"/> ("Scenes/GameScene") when it is first built.</summary>
    public DataSceneDefinition(string name, ResourceStore store, string path, Action<DiContainer>? installBindings = null)
    {
        Name = name;
        SceneDataResources.Register(store);
        _document = () => store.LoadOrThrow<SceneTemplate>(path).Document;
        _install = installBindings;
    }

    public string Name { get; }

    /// <summary>The last build (objects by id), for the code that set the scene up.</summary>
    public SceneBuild? LastBuild { get; private set; }

    public void InstallBindings(DiContainer container) => _install?.Invoke(container);

    public void Build(GameWorld world, Scene scene) => LastBuild = _document().Build(world, scene);
}
