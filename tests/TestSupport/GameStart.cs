namespace TwistEndings.TestSupport;

/// <summary>Where a <see cref="GameTestHost"/> leaves the game when its constructor returns.</summary>
public enum GameStart
{
    /// <summary>Booted through the real start scene; no frame has run yet.</summary>
    Boot,

    /// <summary>Booted, and stepped until the level selection shows.</summary>
    Selection,

    /// <summary>At the selection, then into <see cref="GameTestOptions.Level"/> as a player enters it (0: the tutorial).</summary>
    Level,

    /// <summary>
    /// No game scene: the real service installers on a fixture content folder and an inactive "Level" root
    /// under a "SceneCanvas", for the test to fill and start.
    /// </summary>
    BareLevelRoot,

    /// <summary>The real service installers on a fixture content folder, with <see cref="GameTestOptions.FixtureScene"/> loaded.</summary>
    FixtureScene,
}
