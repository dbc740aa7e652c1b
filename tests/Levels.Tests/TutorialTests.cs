using TwistEndings.Game.Core;

namespace TwistEndings.Levels.Tests;

/// <summary>The tutorial: a new player's first level, with the hand showing each step.</summary>
public class TutorialTests : IDisposable
{
    private readonly LevelPlay _play = new();

    public void Dispose() => _play.Dispose();

    private bool Shown(string path) => _play.Host.Get(_play.P(path)).ActiveInHierarchy;

    [Fact]
    public void A_new_player_plays_the_tutorial_then_level_one_opens_itself()
    {
        _play.Enter(1);
        Assert.Equal("Tutorial", _play.Level!.Name);
        Assert.False(Shown("Hands/HandRightArrow")); // no hand while the bear speaks
        _play.ReadDialogue(); // "Grr. No breakfast, no passing."
        Assert.True(Shown("Hands/HandLeftArrow"));
        Assert.False(Shown("Hands/HandRightArrow"));

        _play.Page(-1);
        Assert.True(Shown("Hands/HandLoaf"));
        _play.PickUp("Content/Pantry/Loaf");
        Assert.True(Shown("Hands/HandRightArrow"));
        _play.Page(+1);
        _play.Page(+1);
        Assert.True(Shown("Hands/HandHoney"));
        _play.PickUp("Content/Oak/HoneyPot");
        _play.Page(-1);
        Assert.True(Shown("Hands/HandCombine"));

        _play.Use(0, "Content/Picnic/Bear/DropArea"); // bread alone: "Dry!"
        Assert.Contains(0, _play.Bag.items);
        _play.Combine(0);
        _play.Combine(1);
        _play.Use(2, "Content/Picnic/Bear/DropArea");
        _play.ReadDialogue(); // "Mmm. You may pass."

        _play.Host.RunUntil(() => _play.Scene.selectPanel!.ActiveSelf, 120, "back on the selection");
        Assert.Equal(1, CQ.LoadGameData("TutorialLevelComplete"));
        Assert.Equal(0, CQ.LoadGameData("nowlockLevel")); // the tutorial opens no level and gives no star
        _play.Enter(1);
        Assert.Equal("Level1", _play.Level!.Name);
    }

    [Fact]
    public void The_skip_sign_ends_the_tutorial_at_once()
    {
        _play.Enter(1);
        _play.ReadDialogue();
        _play.Tap("Content/Picnic/Skip");
        _play.Host.RunUntil(() => _play.Scene.selectPanel!.ActiveSelf, 120, "back on the selection");
        Assert.Equal(1, CQ.LoadGameData("TutorialLevelComplete"));
    }
}
