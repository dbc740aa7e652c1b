using TwistEndings.TestSupport;

namespace TwistEndings.Game.Tests;

/// <summary>The real game booted from its content, up to the selection screen, adverts as the settings file has them. New tests use <see cref="GameTestHost"/> (TestSupport).</summary>
public sealed class GameHost : GameTestHost
{
    public GameHost(string? dataDir = null, string? contentRoot = null)
        : base(new GameTestOptions { DataDir = dataDir, ContentRoot = contentRoot, Adverts = true }) { }
}
