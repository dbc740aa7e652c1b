/*
 * Drives scene changes on a headless host, with scenes defined in code and frames advanced by hand
 * through Step. One test holds an asynchronous load before activation and then releases it; the
 * other lets a scene's build throw. Both look up objects by name in the world to tell which scene
 * is present.
 */
using TwistEndings.Runtime.Injection;

namespace TwistEndings.Runtime.Tests;

public class SceneLoadTests : IDisposable
{
    private readonly Hosting.HeadlessHost _host = new(contentRoot: TestContent.Root);
    private GameWorld World => _host.World;
    public void Dispose() => _host.Dispose();

    public sealed class Service { }

    /// <summary>
    /// Records what had been injected by the time Awake ran. Seen is static and outlives a scene,
    /// so a test must clear it before relying on null to mean "not awake yet".
    /// </summary>
    public sealed class Needs : Component
    {
        [Inject] public Service? _service;
        public static Service? Seen;
        protected internal override void Awake() => Seen = _service;
    }

    [Fact]
    public void A_held_load_stops_at_point_nine_then_binds_injects_and_wakes_when_allowed()
    {
        var scenes = _host.App.Scenes;
        scenes.Register(0, new CodeSceneDefinition("Start", (w, s) => new GameObject(w, "Old", scene: s)));
        scenes.Register(1, new CodeSceneDefinition("Game",
            (w, s) => new GameObject(w, "Root", scene: s).AddComponent<Needs>(),
            c => c.Bind<Service>()));
        scenes.LoadScene(0);
        var keep = new GameObject(World, "Keep");
        World.MarkSurvivesSceneChange(keep);
        Needs.Seen = null;
        // Three frames of loading against ten steps below: the load has ample time to finish, so
        // only the held flag can be what stops it.
        scenes.SimulatedLoadFrames = 3;

        var op = scenes.LoadSceneAsync(1);
        op.AllowSceneActivation = false;
        _host.Step(10);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Null(Needs.Seen);
        Assert.Null(World.Find("Root"));
        Assert.NotNull(World.Find("Old"));

        // A single step after the release must do it all: build the new scene, inject, wake, and
        // drop the old objects except the one marked to survive.
        op.AllowSceneActivation = true;
        _host.Step();
        Assert.True(op.IsDone);
        Assert.NotNull(Needs.Seen);
        Assert.NotNull(World.Find("Root"));
        Assert.Null(World.Find("Old"));
        Assert.NotNull(World.Find("Keep"));
    }

    [Fact]
    public void A_scene_that_fails_to_build_is_logged_and_the_current_scene_stays()
    {
        var scenes = _host.App.Scenes;
        scenes.Register(0, new CodeSceneDefinition("Start", (w, s) => new GameObject(w, "Old", scene: s)));
        // The exception must not come out of Step; it ends up in the operation's Failed flag and
        // in the log, with its message.
        scenes.Register(1, new CodeSceneDefinition("Broken", (_, _) => throw new InvalidDataException("bad file")));
        scenes.LoadScene(0);
        var op = scenes.LoadSceneAsync(1);
        _host.Step(2);
        Assert.True(op.Failed);
        Assert.True(_host.Logs.Contains("Scene 'Broken' failed to load: bad file"));
        Assert.NotNull(World.Find("Old"));
    }
}
