using TwistEndings.Runtime.Hosting;
using TwistEndings.Runtime.SceneData;

namespace TwistEndings.Runtime.Tests.SceneData;

/// <summary>A headless game over the scene-data fixture folder, with the test types registered.</summary>
public abstract class SceneDataTestBase : IDisposable
{
    protected SceneDataTestBase()
    {
        SceneDataTestTypes.Ensure();
        Recorder.Journal.Clear();
        Host = new HeadlessHost(contentRoot: SceneDataTestTypes.Root);
        SceneDataResources.Register(Store);
    }

    protected HeadlessHost Host { get; }
    protected GameWorld World => Host.World;
    protected ResourceStore Store => Host.App.Resources;

    /// <summary>Loads a fixture scene file and builds it into a held scene, then lets the scene wake.</summary>
    protected SceneBuild LoadRoom(string path = "Scenes/room", bool wake = true)
    {
        var doc = Store.LoadOrThrow<SceneTemplate>(path).Document;
        var scene = World.CreateScene("Room", 5, holdActivation: true);
        var build = doc.Build(World, scene);
        if (wake) World.ReleaseActivation(scene);
        return build;
    }

    /// <summary>Parses a scene file given as text (no content folder unless <paramref name="withStore"/>).</summary>
    protected SceneDocument Parse(string json, bool withStore = false) =>
        SceneDocument.Parse(json, "inline.scene.json", withStore ? Store : null);

    public virtual void Dispose() => Host.Dispose();
}
