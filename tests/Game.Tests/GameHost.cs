using TwistEndings.TestSupport;

namespace TwistEndings.Game.Tests;

/// <summary>The real game booted from its content, up to the selection screen. New tests use <see cref="GameTestHost"/> (TestSupport).</summary>
public sealed class GameHost : GameTestHost
{
    public GameHost(string? dataDir = null) : base(new GameTestOptions { DataDir = dataDir }) { }
}
