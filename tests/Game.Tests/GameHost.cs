using R3;
using TwistEndings.Game.Boot;
using TwistEndings.Game.Core;
using TwistEndings.Game.Flow;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Hosting;

namespace TwistEndings.Game.Tests;

/// <summary>The real game booted from its content, up to the selection screen.</summary>
public sealed class GameHost : IDisposable
{
    public GameHost(string? dataDir = null)
    {
        Host = new HeadlessHost(contentRoot: TestPaths.Content, dataDir: dataDir);
        Host.Boot(new TwistGameBoot(new GameBootOptions { Language = GameLanguageManager.SupportedLanguage.English, Offline = true }));
        Host.RunUntil(() => GameSceneManager.instance.IsAlive() && GameSceneManager.instance!.isStart, 400, "the game scene is up");
    }

    public HeadlessHost Host { get; }
    public GameWorld World => Host.World;
    public GameSceneManager Scene => GameSceneManager.instance!;
    public LevelManager Levels => Scene.lm!;

    /// <summary>Runs a completion stream (an action, a node run) to its end.</summary>
    public void Run(Observable<Unit> stream, int maxFrames = 600)
    {
        var done = false;
        using var sub = stream.Subscribe(_ => { }, _ => done = true);
        Host.RunUntil(() => done, maxFrames, "the stream finishes");
    }

    public void Dispose() => Host.Dispose();
}
