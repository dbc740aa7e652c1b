/*
 * Boots the game in the constructor with its own temporary data directory and a manual clock, then
 * steps it by hand until the scene manager reports its start.
 */
using TwistEndings.Game.Boot;
using TwistEndings.Game.Flow;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Hosting;
using TwistEndings.Runtime.Time;

namespace TwistEndings.Desktop.Tests;

/// <summary>The real game booted from its content on a virtual clock, up to the selection screen, for the renderer to draw.</summary>
public sealed class BootedGame : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "twist-desktop-game-" + Guid.NewGuid().ToString("N"));

    public BootedGame(DesktopFixture fixture, GameBootOptions options)
    {
        Directory.CreateDirectory(_dataDir);
        App = new GameApp(new GameAppOptions { ContentRoot = fixture.ContentRoot, DataDir = _dataDir, WallClock = new ManualTimeProvider() });
        App.Boot(new TwistGameBoot(options));
        // Stops as soon as the scene has started, and after 600 steps of 1/60 s, ten seconds of
        // game time, at the latest.
        for (var i = 0; i < 600 && !(GameSceneManager.instance.IsAlive() && GameSceneManager.instance!.isStart); i++) App.Step(1f / 60f);
        Assert.True(GameSceneManager.instance.IsAlive(), "the game scene came up");
    }

    public GameApp App { get; }

    public void Dispose()
    {
        // The app is shut down before the directory it was given is deleted.
        App.Dispose();
        try { Directory.Delete(_dataDir, recursive: true); }
        catch (IOException) { }
    }
}
