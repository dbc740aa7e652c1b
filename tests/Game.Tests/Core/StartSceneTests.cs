using TwistEndings.Game.Core;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Hosting;

namespace TwistEndings.Game.Tests.Core;

public class StartSceneTests : IDisposable
{
    private readonly HeadlessHost _host = new(contentRoot: TestPaths.Content, fixedStep: 0.01f);
    private StartSceneManager _manager = null!;
    private bool _gameAwake;

    private sealed class GameSceneProbe : Component
    {
        public static Action? Woke;
        protected override void Awake() => Woke?.Invoke();
    }

    public void Dispose()
    {
        GameSceneProbe.Woke = null;
        _host.Dispose();
    }

    private void Boot(int loadFrames)
    {
        var app = _host.App;
        new GameSettingsInstaller().InstallBindings(_host.World.RootContainer);
        app.Scenes.Register(0, new CodeSceneDefinition("Start",
            (w, s) => new GameObject(w, "Loader", scene: s).AddComponent<StartSceneManager>(),
            c => new StartSceneInstaller().InstallBindings(c)));
        app.Scenes.Register(1, new CodeSceneDefinition("Game",
            (w, s) => new GameObject(w, "GameRoot", scene: s).AddComponent<GameSceneProbe>()));
        GameSceneProbe.Woke = () => _gameAwake = true;
        app.Scenes.SimulatedLoadFrames = loadFrames;
        _host.World.RootContainer.Build();
        app.Scenes.LoadScene(0);
        _manager = _host.World.Find("Loader")!.GetComponent<StartSceneManager>()!;
    }

    [Theory]
    [InlineData(0)]   // the scene loads at once: the false progress decides
    [InlineData(400)] // the scene loads late (4 s): the load decides
    public void The_game_scene_activates_only_after_181_ticks_and_a_finished_load(int loadFrames)
    {
        Boot(loadFrames);
        var frames = _host.RunUntil(() => _gameAwake, 1000, "the game scene wakes");
        Assert.True(frames >= 181, $"activated after {frames} frames");
        if (loadFrames > 0) Assert.True(frames > loadFrames);
        Assert.True(_host.Logs.Contains("90%"));
        var lines = _host.Logs.Lines.ToList();
        Assert.True(lines.IndexOf("SaveHandler Init Done") < lines.IndexOf("90%"));
    }

    [Fact]
    public void The_bar_fills_with_the_smaller_progress_and_the_marker_rides_along()
    {
        Boot(0);
        var marker = new GameObject(_host.World, "Marker");
        _manager.emperor = marker;
        _manager.progressWidth = 400;
        _host.Step(101); // about 0.5 of false progress
        var p = _manager.ReportedProgress;
        Assert.InRange(p, 0.45f, 0.55f);
        Assert.Equal(400 * p, marker.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void The_false_progress_stops_at_one()
    {
        Boot(1000); // a slow load keeps the start scene up
        _host.Step(400);
        Assert.True(_manager.falseProgress >= 1f && _manager.falseProgress < 1.006f);
    }
}
