using TwistEndings.Game.Core;

namespace TwistEndings.Levels.Tests;

/// <summary>The tutorial choice after the game is closed and started again on the same data folder.</summary>
public class TutorialRestartTests : IDisposable
{
    private readonly string _dataDir = TwistEndings.TestSupport.GameTestHost.FreshDataFolder();

    public void Dispose()
    {
        CQ.GameTempSaveDic = new();
        if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, true);
    }

    [Fact]
    public void A_played_tutorial_is_not_played_again_after_a_restart()
    {
        using (var first = new LevelPlay(_dataDir))
        {
            first.Enter(1);
            first.ReadDialogue();
            first.Tap("Content/Picnic/Skip");
            first.Host.RunUntil(() => first.Scene.selectPanel!.ActiveSelf, 120, "back on the selection");
        }
        CQ.GameTempSaveDic = new(); // a new process starts with nothing in memory

        using var second = new LevelPlay(_dataDir);
        Assert.Equal(1, CQ.LoadGameData("TutorialLevelComplete"));
        second.Enter(1);
        Assert.Equal("Level1", second.Level!.Name);
    }
}
