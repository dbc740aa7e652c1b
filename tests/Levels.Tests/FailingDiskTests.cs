using TwistEndings.Game.Core;

namespace TwistEndings.Levels.Tests;

/// <summary>Playing on while the save file cannot be written: nothing the player does is lost or blocked.</summary>
public sealed class FailingDiskTests : IDisposable
{
    private const string Grandma = "Content/LivingRoom/Grandma/DropArea";
    private const string Notice = "SaveFailedNotice/Notice";

    private readonly string _dir = TwistEndings.TestSupport.GameTestHost.FreshDataFolder();

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private string SaveFile => Path.Combine(_dir, "save.json");

    /// <summary>A folder standing where the save file goes makes every write of it fail, as a broken disk would.</summary>
    private void BreakTheDisk()
    {
        File.Delete(SaveFile);
        Directory.CreateDirectory(SaveFile);
    }

    private void MendTheDisk() => Directory.Delete(SaveFile);

    [Fact]
    public void A_win_on_a_failing_disk_shows_its_result_tells_the_player_once_and_reaches_the_disk_with_the_next_save()
    {
        using (var play = new LevelPlay(_dir))
        {
            play.CompleteTutorial();
            play.Enter(1);
            BreakTheDisk();

            play.Page(+1);
            play.PickUp("Content/Garden/Scarf");
            play.Page(-1);
            play.Use(7, Grandma);
            Assert.Equal("win", play.AwaitResult());
            Assert.Equal(1, CQ.LoadGameData("starislock2"));
            Assert.Equal(3, CQ.LoadGameData("nowlockLevel"));      // the first win's unlocks ran too
            Assert.True(play.Host.Get(Notice).ActiveSelf);
            play.Host.AdvanceSeconds(4.5);
            Assert.False(play.Host.Get(Notice).ActiveSelf);

            // still failing: play goes on and the notice does not come back in this run
            play.Host.Tap("UICanvas/UIRoot/WinOrDie/Win/Retry");
            play.Settle();
            play.WaitForIntroCard();
            play.PickUp("Content/LivingRoom/PartyPopper");
            play.Use(6, Grandma);
            Assert.Equal("fail", play.AwaitResult());
            play.Host.Step(5);
            Assert.False(play.Host.Get(Notice).ActiveSelf);
            Assert.Single(play.Host.Logs.Lines, l => l.StartsWith("Progress cannot be saved", StringComparison.Ordinal));

            MendTheDisk();
            play.Host.Tap("UICanvas/UIRoot/WinOrDie/Die/Retry");
            play.Settle();
            play.WaitForIntroCard();
            play.Page(-1);
            play.PickUp("Content/Kitchen/Cupcake"); // the pick-up writes the item key: the next save that works
        }

        using var restarted = new LevelPlay(_dir);
        Assert.Equal(1, CQ.LoadGameData("starislock2"));
        Assert.Equal(1, CQ.LoadGameData("starislock1"));
        Assert.True(CQ.checkKeyExist("level1Cleared"));
        Assert.Equal(3, CQ.LoadGameData("nowlockLevel"));
        Assert.False(restarted.Host.Get(Notice).ActiveSelf);
    }
}
