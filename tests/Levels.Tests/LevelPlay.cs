using TwistEndings.Game.Ads;
using TwistEndings.TestSupport;

namespace TwistEndings.Levels.Tests;

/// <summary>The whole game at the selection, adverts off unless given. New tests use <see cref="GameTestHost"/> (TestSupport).</summary>
public sealed class LevelPlay : GameTestHost
{
    /// <param name="ads">The advert settings; null: no adverts at all.</param>
    public LevelPlay(string? dataDir = null, AdSettings? ads = null)
        : base(new GameTestOptions { DataDir = dataDir, Ads = ads }) { }
}
