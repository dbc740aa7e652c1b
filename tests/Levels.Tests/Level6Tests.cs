/*
 * Plays level 6 from a save prepared in the constructor, which is written into the data folder
 * before the level opens on it. The evening is the hinge of the level: TurnToEvening taps the
 * clock until ZhiZhenRotation has made its last turn, and only then is there an open door to win
 * by. The tests share that helper and the count behind it, then read the nodes in the room, the
 * result card and the saved keys. Taps that need exact timing go through Game.Host, followed by a
 * fixed advance of the clock.
 */
using TwistEndings.Game.Core;
using TwistEndings.Game.Puzzle;
using TwistEndings.Runtime.Storage;
using TwistEndings.TestSupport;

namespace TwistEndings.Levels.Tests;

/// <summary>Level 6, Lantern Night: every ending, reached as a player reaches it, and the clock that brings evening.</summary>
public class Level6Tests : IDisposable
{
    private readonly string _dataDir = GameTestHost.FreshDataFolder();
    private readonly Playthrough _level;
    private GameTestHost Game => _level.Game;

    /// <summary>
    /// The expected numbers further down follow from this 5: a win must store 6 and mark
    /// LevelNewCheck7, and a failure must leave 5.
    /// </summary>
    public Level6Tests()
    {
        // a player who reaches level 6 has won three levels before it: their save has the frontier at 5
        new SaveFile(_dataDir).Save(CQ.SaveKey, new Dictionary<string, int> { ["nowlockLevel"] = 5 });
        _level = GameTestHost.Play(6, new GameTestOptions { DataDir = _dataDir });
    }

    /// <summary>
    /// The level is closed first, so that the game is no longer running on the folder when it is
    /// deleted with its contents.
    /// </summary>
    public void Dispose()
    {
        _level.Dispose();
        Directory.Delete(_dataDir, recursive: true);
    }

    /// <summary>
    /// The seven taps named in the win's row correspond to eight turns, of which the opening makes
    /// one.
    /// </summary>
    private const int TapsToEvening = ZhiZhenRotation.TurnsToEvening - 1; // the level's opening counts as the first turn

    /// <summary>One ending's walkthrough: the moves from the level's start to the result panel.</summary>
    public sealed record Walkthrough(int Ending, string Result, Action<Playthrough> Moves, string Says)
    {
        public override string ToString() => $"ending {Ending}: {Says}";
    }

    /// <summary>
    /// Hands back the same playthrough, so that a row can go straight on to the open door.
    /// </summary>
    private static Playthrough TurnToEvening(Playthrough p)
    {
        for (var i = 0; i < TapsToEvening; i++) p.Tap("Clock");
        return p;
    }

    /// <summary>
    /// The failing rows start in daylight and need no turn of the clock, while OpenDoor is inactive
    /// until evening and cannot be tapped sooner.
    /// </summary>
    public static TheoryData<Walkthrough> Endings() => new()
    {
        new(15, "win", p => TurnToEvening(p).Tap("OpenDoor"), "seven taps on the clock, then the open door"),
        new(16, "fail", p => p.Tap("SneakOut"), "the door in broad daylight"),
        new(17, "fail", p => p.Tap("Armrest"), "sit down and wait"),
    };

    [Theory]
    [MemberData(nameof(Endings), DisableDiscoveryEnumeration = true)]
    public void Each_ending_shows_its_card_records_its_star_and_only_the_win_moves_the_frontier(Walkthrough walkthrough)
    {
        walkthrough.Moves(_level);
        _level.ExpectEnding(walkthrough.Ending);
        var won = walkthrough.Result == "win";
        var card = Game.Scene.winOrDieRoot!.Find(won ? "Win" : "Die")!;
        var title = card.Find("Title")!.GetComponent<TwistEndings.Runtime.UI.Text>()!.Value;
        // Any ending other than 15 and 16 falls through to the last title, so a further row needs
        // a case of its own here.
        Assert.Equal(walkthrough.Ending switch { 15 => "Festival of Lights", 16 => "Caught!", _ => "Fell Asleep Waiting" }, title);
        Assert.Equal(won, CQ.checkKeyExist("level6Cleared"));
        Assert.Equal(won ? 6 : 5, CQ.LoadGameData("nowlockLevel"));
        Assert.Equal(won ? 1 : 0, CQ.LoadGameData("LevelNewCheck7"));
    }

    [Fact]
    public void The_outro_plays_its_joke_for_two_seconds_before_the_card()
    {
        TurnToEvening(_level);
        Game.Host.Tap(Game.P("Content/LivingRoom/OpenDoor"));
        Game.Host.AdvanceSeconds(2.0);
        // Two seconds after the tap the joke must be running with no card over it; ExpectEnding
        // then lets the rest of the outro play out.
        Assert.False(Game.Scene.winOrDieRoot!.ActiveSelf);
        Assert.True(_level.Object("Festival").ActiveInHierarchy); // Mom is already there: she turned the clock too
        _level.ExpectEnding(15);
    }

    [Fact]
    public void Each_tap_on_the_clock_turns_the_hand_and_the_seventh_brings_evening()
    {
        var hand = _level.Object("Hand");
        var clock = hand.GetComponent<ZhiZhenRotation>()!;
        var start = hand.Transform.Rotation;
        Assert.Equal(1, clock.ClickCount); // the level's opening was the first turn

        // Counts from 1 and so stops one tap short of evening, after six of the seven taps.
        for (var i = 1; i < TapsToEvening; i++) _level.Tap("Clock");
        // Six taps must have added six times DegreesPerTurn to the angle at the start, compared to
        // three decimal places.
        Assert.Equal(start + (TapsToEvening - 1) * ZhiZhenRotation.DegreesPerTurn, hand.Transform.Rotation, 3);
        Assert.True(_level.Object("Mom").ActiveInHierarchy);
        // Mom still in and the open door still off after the sixth tap tie the change of scene to
        // the seventh.
        Assert.False(Game.Host.Get(Game.P("Content/LivingRoom/OpenDoor")).ActiveInHierarchy);

        _level.Tap("Clock");
        // One tap swaps the whole room: Mom, the closed door, the armchair and the daytime hour
        // hand go, while the open door, the lanterns, the dusk and the evening hand come.
        Assert.False(Game.Host.Get(Game.P("Content/LivingRoom/Mom")).ActiveInHierarchy);
        Assert.False(Game.Host.Get(Game.P("Content/LivingRoom/Door")).ActiveInHierarchy);
        Assert.False(Game.Host.Get(Game.P("Content/LivingRoom/Armchair")).ActiveInHierarchy);
        Assert.True(_level.Object("OpenDoor").ActiveInHierarchy);
        Assert.True(_level.Object("Lanterns").ActiveInHierarchy);
        Assert.True(_level.Object("Dusk").ActiveInHierarchy);
        Assert.True(_level.Object("EveningHourHand").ActiveInHierarchy); // the short hand says evening too
        Assert.False(Game.Host.Get(Game.P("Content/LivingRoom/Clock/HandMirror/HourHand")).ActiveInHierarchy);
        Assert.Equal("Sprites/Emoji/crescent-moon", _level.Object("Sky").GetComponent<TwistEndings.Runtime.UI.Image>()!.Sprite?.Path);

        // after dusk the hand stays put and the clock only wobbles
        var evening = hand.Transform.Rotation;
        // An unmoved hand would also fit a tap that nothing answered, so the runs of ClockStuck
        // are counted as well.
        var wobbles = Game.Runs("ClockStuck");
        _level.Tap("Clock");
        Assert.Equal(evening, hand.Transform.Rotation, 3);
        Assert.Equal(wobbles + 1, Game.Runs("ClockStuck"));
        Assert.False(Game.Scene.winOrDieRoot!.ActiveSelf);
    }

    /// <summary>
    /// The object tapped is not the one that speaks: AskMom brings up the bubble on Mom, AskAgain
    /// the one on Me. A bubble must be up half a second after the tap and gone by three seconds
    /// (0.5 + 2.5).
    /// </summary>
    [Theory]
    [InlineData("AskMom", "Content/LivingRoom/Mom/Bubble")]
    [InlineData("AskAgain", "Content/LivingRoom/Me/Bubble")]
    public void Mom_and_you_answer_a_tap_with_a_line(string tap, string bubble)
    {
        Game.Host.Tap(_level.Object(tap));
        Game.Host.AdvanceSeconds(0.5);
        Assert.True(Game.Host.Get(Game.P(bubble)).ActiveInHierarchy);
        Game.Host.AdvanceSeconds(2.5);
        Assert.False(Game.Host.Get(Game.P(bubble)).ActiveInHierarchy);
        Assert.False(Game.Scene.winOrDieRoot!.ActiveSelf);
    }
}
