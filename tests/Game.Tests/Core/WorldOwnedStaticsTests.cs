using TwistEndings.Game.Ads;
using TwistEndings.Game.Core;
using TwistEndings.Game.Flow;
using TwistEndings.Game.Puzzle;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Tests.Core;

/// <summary>The static entry points the game keeps are views of what the running world owns.</summary>
public class WorldOwnedStaticsTests : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "twist-statics-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, true);
    }

    [Fact]
    public void Disposing_the_world_clears_every_static_and_a_restart_reads_progress_from_the_save_file()
    {
        var first = new GameHost(_dataDir);
        CQ.SaveGameDic("statics-test", 7);
        GameLanguageManager.CurrentLanguage = GameLanguageManager.SupportedLanguage.Japanese;
        Assert.NotNull(GameSceneManager.instance);
        Assert.NotNull(SoundController.instance);
        Assert.NotNull(SQLHandler.Instance);
        Assert.NotNull(CQ.instance);
        Assert.NotNull(AdvertismentManager.Instance);
        Assert.Equal(7, CQ.GameTempSaveDic["statics-test"]);
        Assert.Equal(TextLanguage.Japanese, TextLanguages.Current);

        first.Dispose();

        Assert.Null(GameSceneManager.instance);
        Assert.Null(SoundController.instance);
        Assert.Null(SQLHandler.Instance);
        Assert.Null(CQ.instance);
        Assert.Null(AdvertismentManager.Instance);
        Assert.Null(BagCon.instance);
        Assert.False(CQ.GameTempSaveDic.ContainsKey("statics-test")); // nothing of the disposed world stays in memory

        using var second = new GameHost(_dataDir);
        Assert.Equal(7, CQ.LoadGameData("statics-test")); // read back from the file, not left over in memory
        Assert.Same(second.World.FindFirst<CQ>(includeInactive: true), CQ.instance);
    }
}
