/*
 * Drives level 9 with taps and timed waits, then reads the scene, the save and the count of node
 * runs to judge the outcome. xUnit builds a new instance of the class for each test, so each
 * starts on a freshly opened level and disposes it afterwards. FindAll and FindTheRest hold the
 * winning route; the parade test makes the first find itself, so that it can read the counter
 * between moves.
 */
using TwistEndings.Game.Core;
using TwistEndings.Game.Puzzle;
using TwistEndings.Runtime.UI;
using TwistEndings.TestSupport;

namespace TwistEndings.Levels.Tests;

/// <summary>Level 9, Six Ducklings: both endings as a player reaches them, and the hiding places that want help first.</summary>
public class Level9Tests : IDisposable
{
    private readonly Playthrough _level = GameTestHost.Play(9);

    public void Dispose() => _level.Dispose();

    private GameTestHost Game => _level.Game;

    private string Counter => Game.Host.Get(Game.P("Content/Lawn/Counter/Text")).GetComponent<Text>()!.Value;

    /// <summary>
    /// Reads the node's own switch, not its parents', so a node can count as shown here while a
    /// parent is inactive.
    /// </summary>
    private bool Shown(string path) => Game.Host.Get(Game.P(path)).ActiveSelf;

    /// <summary>One ending's walkthrough: the moves from the level's start to the result panel.</summary>
    public sealed record Walkthrough(int Ending, string Result, string Title, Action<Playthrough> Moves)
    {
        /// <summary>
        /// Names the row in test output; the record's generated text would print the type name of
        /// the Moves delegate as well.
        /// </summary>
        public override string ToString() => $"ending {Ending}: {Title}";
    }

    /// <summary>The six finds, in the walkthrough's order: pond, lawn, playground.</summary>
    private static Playthrough FindAll(Playthrough p) => FindTheRest(p.Tap("LilyPad").Wait(0.6));

    /// <summary>
    /// Five finds, which with the lily pad make six. The gate must open before the reeds and the
    /// crumbs come before the hedge, or those taps find nothing. There is no wait after the last
    /// tap, so the caller has to await the result.
    /// </summary>
    private static Playthrough FindTheRest(Playthrough p) => p
        .Tap("GateOpen").Tap("Reeds").Wait(0.6)
        .Tap("Boot").Wait(0.6)
        .Tap("CrumbBag").Tap("Hedge").Wait(0.6)
        .Tap("Bucket").Wait(0.6)
        .Tap("SlideBottom");

    public static TheoryData<Walkthrough> Endings() => new()
    {
        new(23, "win", "Family Parade", p => FindAll(p)),
        new(24, "fail", "Chick Chaos", p => p.Tap("LilyPad").Wait(0.6).Tap("Chick")),
    };

    /// <summary>
    /// The rows carry delegates, which xUnit cannot serialise during discovery, so they are
    /// enumerated only when the test runs.
    /// </summary>
    [Theory]
    [MemberData(nameof(Endings), DisableDiscoveryEnumeration = true)]
    public void Each_ending_shows_its_card_and_records_its_star(Walkthrough walkthrough)
    {
        walkthrough.Moves(_level);
        _level.ExpectEnding(walkthrough.Ending);
        // Any Result other than "win" counts as a fail: ending 24 gives won = false, looks for its
        // title on the "Die" card, and then requires that neither the cleared key nor the ducks'
        // friendship is stored.
        var won = walkthrough.Result == "win";
        var card = won ? "Win" : "Die";
        Assert.Equal(walkthrough.Title, Game.Host.Get($"UICanvas/UIRoot/WinOrDie/{card}/Title").GetComponent<Text>()!.Value);
        Assert.Equal(won, CQ.checkKeyExist("level9Cleared"));
        Assert.Equal(won, SQLHandler.Instance!.GetSystemData("friend.ducks", false));
    }

    [Fact]
    public void The_parade_plays_before_the_win_card_and_the_counter_counts_every_find()
    {
        _level.Tap("LilyPad").Wait(0.6);
        Assert.Equal("1/6", Counter);
        _level.Tap("LilyPadFlipped").Wait(0.6);
        Assert.Equal("1/6", Counter); // the flipped pad only wobbles
        FindTheRest(_level);
        Assert.Equal("win", Game.AwaitResult());
        Assert.Equal(1, Game.Runs("Parade")); // queued behind the last find, so the pending win could fire
        Assert.Equal(1, Game.Runs("ParadeDone"));
    }

    [Fact]
    public void Helped_hiding_places_turn_the_duckling_away_until_the_help_is_given()
    {
        _level.Tap("Reeds").Tap("Hedge").Tap("SlideTop");
        // The run counts prove that the taps landed, so the hidden counter below cannot be
        // explained by a missed tap. A node's name may differ from the object tapped: Reeds runs
        // ReedsDart.
        Assert.All(new[] { "ReedsDart", "HedgeRustle", "SlideTop" }, node => Assert.Equal(1, Game.Runs(node)));
        Assert.False(Shown("Content/Lawn/Counter")); // nothing was found
        Assert.True(Shown("Content/Pond/Reeds"));
        Assert.True(Shown("Content/Lawn/Hedge"));

        // The same reeds now give up their duckling, and the counter reads 1/6 because the refused
        // taps were not counted.
        _level.Tap("GateOpen").Tap("Reeds").Wait(0.6);
        Assert.Equal("1/6", Counter);
        Assert.True(Shown("Content/Lawn/Duckling2"));
        Assert.False(Game.Scene.winOrDieRoot!.ActiveSelf);
    }

    /// <summary>
    /// Each name is used both as the object to tap and as the node whose runs are counted, so a new
    /// row needs the two to match.
    /// </summary>
    [Theory]
    [InlineData("MotherDuck")]
    [InlineData("Bench")]
    [InlineData("Fence")]
    [InlineData("Swings")]
    [InlineData("YellowSpade")]
    [InlineData("YellowBall")]
    [InlineData("Hen")]
    public void Empty_places_wobble_and_end_nothing(string place)
    {
        _level.Tap(place).Wait(1.6);
        Assert.Equal(1, Game.Runs(place)); // its wobble (and line or sound) ran
        Assert.False(Game.Scene.winOrDieRoot!.ActiveSelf);
        Assert.False(Shown("Content/Lawn/Counter"));
    }
}
