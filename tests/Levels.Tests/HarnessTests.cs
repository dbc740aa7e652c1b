using TwistEndings.Game.Core;
using TwistEndings.TestSupport;
using Xunit.Sdk;

namespace TwistEndings.Levels.Tests;

/// <summary>The test host's level starts and the playthrough's names, which every playthrough leans on.</summary>
public class HarnessTests
{
    [Theory]
    [InlineData(0, "Tutorial")]
    [InlineData(1, "Level1")]
    public void Play_starts_the_level_as_a_player_enters_it(int level, string root)
    {
        using var play = GameTestHost.Play(level);
        Assert.Equal(root, play.Game.Level!.Name);
        Assert.False(play.Game.Level.Find("LevelImage")?.ActiveSelf ?? false); // the intro card is gone
        Assert.Equal(level > 0 ? 1 : 0, CQ.LoadGameData("TutorialLevelComplete"));
    }

    [Fact]
    public void Items_are_named_by_their_whole_name_or_one_whole_word_of_it_and_a_name_that_fits_two_is_refused()
    {
        using var play = GameTestHost.Play(1);
        Assert.Equal(3, play.Item("cupcake"));
        Assert.Equal(5, play.Item("Birthday")); // one whole word of "Birthday Cake"
        Assert.Equal(15, play.Item("Keys")); // the whole name wins over the word of "Old Key"
        Assert.Equal(5, play.Item("Birthday Cake"));
        Assert.Throws<InvalidOperationException>(() => play.Item("Honey")); // the honey pot and the honey sandwich
        Assert.Throws<InvalidOperationException>(() => play.Item("Cake")); // the birthday cake and the party cake; "Cupcake" is not a word of either
        Assert.Throws<InvalidOperationException>(() => play.Item("Teapot"));
    }

    [Fact]
    public void An_ending_other_than_the_expected_one_fails_the_playthrough()
    {
        using var play = GameTestHost.Play(1);
        play.PickUp("Scarf").Use("Scarf", on: "Grandma"); // ending 2, a win
        Assert.ThrowsAny<XunitException>(() => play.ExpectEnding(1)); // a fail
        Assert.ThrowsAny<XunitException>(() => play.ExpectEnding(0)); // another win: its ending is not recorded
        play.ExpectEnding(2);
    }
}
