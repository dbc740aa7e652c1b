/*
 * Plays level 12 in a hosted game and checks its endings, the battery's charge, the hamster's runs
 * and the lines that answer wrong moves. Each test starts from a save written to a folder of its
 * own before the game opens it. Runs and Snack drive the level: a run adds a tenth of charge, four
 * runs tire the hamster, seeds start the next set, and a fifth tap without them brings the strike.
 * Tests of an outro tap through the host and step the clock themselves, adding up how long a
 * picture stays up before the result card.
 */
using TwistEndings.Game.Core;
using TwistEndings.Game.Nodes;
using TwistEndings.Game.Puzzle;
using TwistEndings.Runtime.Storage;
using TwistEndings.Runtime.UI;
using TwistEndings.TestSupport;

namespace TwistEndings.Levels.Tests;

/// <summary>Level 12, 1% Battery: both endings as a player reaches them, the wheel's runs, the snacks and the answers.</summary>
public class Level12Tests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor's body, so the folder's path is there when the
    /// save is written into it.
    /// </summary>
    private readonly string _dataDir = GameTestHost.FreshDataFolder();
    private readonly Playthrough _level;
    private GameTestHost Game => _level.Game;

    public Level12Tests()
    {
        // a player who reaches level 12 has won ten levels before it: their save has the frontier at 11
        new SaveFile(_dataDir).Save(CQ.SaveKey, new Dictionary<string, int> { ["nowlockLevel"] = 11 });
        // Must come after the save is written, as the game is started on that same folder and the
        // tests count on a frontier of 11.
        _level = GameTestHost.Play(12, new GameTestOptions { DataDir = _dataDir });
    }

    /// <summary>
    /// The playthrough ends first and its folder is deleted after, since the game was running on
    /// that folder.
    /// </summary>
    public void Dispose()
    {
        _level.Dispose();
        Directory.Delete(_dataDir, recursive: true);
    }

    private const string Hamster = "Content/Bedroom/Wheel/Hamster";
    /// <summary>
    /// Ends in a slash, so a child's name is joined on directly; Hamster has none and its children
    /// are written with a leading slash.
    /// </summary>
    private const string Striker = "Content/Bedroom/Striker/OntoPhone/";

    /// <summary>
    /// The bar's fill runs from 0 to 1 and is the tests' only measure of charge: three runs read
    /// 0.3.
    /// </summary>
    private float Charge => _level.Object("Content/Bedroom/BatteryBar/Fill").GetComponent<Image>()!.FillAmount;

    /// <summary>
    /// Reads the object's own flag and ignores its parents; OnScreen below needs the parents active
    /// too.
    /// </summary>
    private bool Shown(string path) => Game.Host.Get(Game.P(path)).ActiveSelf;

    /// <summary>
    /// Goes by active flags alone and does not look at where the object stands on the screen.
    /// </summary>
    private bool OnScreen(string path) => Game.Host.Get(Game.P(path)).ActiveInHierarchy;

    /// <summary>One ending's walkthrough: the moves from the level's start to the result panel.</summary>
    public sealed record Walkthrough(int Ending, string Result, string Title, Action<Playthrough> Moves)
    {
        public override string ToString() => $"ending {Ending}: {Title}";
    }

    /// <summary>Taps the hamster for a number of runs, each one played out.</summary>
    private static Playthrough Runs(Playthrough p, int runs)
    {
        // Needs a hamster fit for that many runs: at most four in a set, as the next tap on a
        // tired one ends the level.
        for (var i = 0; i < runs; i++) p.Tap("Hamster");
        return p;
    }

    /// <summary>Seeds from the sunflower, dragged onto the hamster.</summary>
    private static Playthrough Snack(Playthrough p) => p.PickUp("Sunflower").Use("Sunflower Seeds", on: "Hamster");

    /// <summary>
    /// The win takes 4 + 4 + 2 = 10 runs of a tenth each, with a snack after the fourth and the
    /// eighth. The fail is the same first set with a fifth tap in place of the snack.
    /// </summary>
    public static TheoryData<Walkthrough> Endings() => new()
    {
        new(27, "win", "Fully Charged", p => Runs(Snack(Runs(Snack(Runs(p, 4)), 4)), 2)),
        new(28, "fail", "Hamster on Strike", p => Runs(p, 4).Tap("Hamster")),
    };

    /// <summary>
    /// The rows hold delegates, which can't be serialized, so they are read when the tests run and
    /// not at discovery.
    /// </summary>
    [Theory]
    [MemberData(nameof(Endings), DisableDiscoveryEnumeration = true)]
    public void Each_ending_shows_its_card_records_its_star_and_only_the_win_moves_the_frontier(Walkthrough walkthrough)
    {
        walkthrough.Moves(_level);
        _level.ExpectEnding(walkthrough.Ending);
        var won = walkthrough.Result == "win";
        var card = Game.Scene.winOrDieRoot!.Find(won ? "Win" : "Die")!;
        Assert.Equal(walkthrough.Title, card.Find("Title")!.GetComponent<Text>()!.Value);
        Assert.Equal(won, CQ.checkKeyExist("level12Cleared"));
        // The constructor's save puts the frontier at 11, so a win makes it 12 and a fail leaves
        // it alone.
        Assert.Equal(won ? 12 : 11, CQ.LoadGameData("nowlockLevel"));
        Assert.Equal(won ? 1 : 0, CQ.LoadGameData("LevelNewCheck13"));
    }

    [Fact]
    public void The_tenth_run_rings_the_phone_once_the_run_is_over_and_the_joke_plays_before_the_card()
    {
        // 4 + 4 + 1 = 9 runs, which leaves the bar one tenth short and the ending's node still
        // hidden.
        Runs(Snack(Runs(Snack(Runs(_level, 4)), 4)), 1);
        Assert.Equal(0.9f, Charge);
        Assert.False(Shown("Scripts/Ending27"));

        // Tapped through the host, so that the test can stop at the moment the bar fills and
        // follow the outro from there.
        Game.Host.Tap(Game.P(Hamster));
        Game.Host.RunUntil(() => Shown("Scripts/Ending27"), 300, "the bar fills");
        Assert.Equal(1f, Charge);
        var full = Game.Host.World.Clock.Time;
        // the phone's node was shown from inside the run: it waits for the run, then plays, and is not dropped
        Game.Host.RunUntil(() => OnScreen("Content/Bedroom/Message"), 300, "Mom's message");
        Assert.Equal(3, Game.Runs("Sprint")); // runs 2, 6 and 10: the tenth run is the second of its set
        Assert.True(OnScreen("Content/Bedroom/Phone/FullBattery"));
        Assert.False(Shown("Content/Bedroom/Phone/LowBattery"));
        Assert.Equal("Mom: Dinner's ready. Also, why is the hamster so fit?", _level.Object("Content/Bedroom/Message/Text").GetComponent<Text>()!.Value);

        double seen = 0, flexed = 0;
        // Each pass adds one fixed step to whatever is showing, then moves the game on by a step.
        // The ten-second limit ends the loop if the card never comes.
        while (!Game.Scene.winOrDieRoot!.ActiveSelf && Game.Host.World.Clock.Time - full < 10)
        {
            if (OnScreen("Content/Bedroom/Message")) seen += Game.Host.FixedStep;
            if (OnScreen(Hamster + "/Biceps")) flexed += Game.Host.FixedStep;
            Game.Host.Step();
        }
        Assert.True(seen >= 2.0, $"Mom's message was on screen {seen:0.00} s before the card");
        Assert.True(flexed >= 1.0, $"the hamster flexed {flexed:0.00} s");
        _level.ExpectEnding(27);
        Assert.Equal(1, Game.Runs("Ending27"));
    }

    [Fact]
    public void The_runs_go_jog_sprint_wobbly_lap_stagger_and_each_charges_a_tenth()
    {
        string[] runs = ["Jog", "Sprint", "WobblyLap", "Stagger"];
        for (var i = 0; i < runs.Length; i++)
        {
            _level.Tap("Hamster");
            Assert.Equal(1, Game.Runs(runs[i]));
            // No later run may have played yet, which pins the order as well as the count: after
            // Jog, the other three still stand at zero.
            Assert.All(runs.Skip(i + 1), later => Assert.Equal(0, Game.Runs(later)));
            // Compared to four decimal places, since repeated tenths are not exact in a float; the
            // third run gives 3 / 10 = 0.3.
            Assert.Equal((i + 1) / 10f, Charge, 4);
        }
        Assert.True(Shown(Hamster + "/TiredFace"));
        Assert.True(Shown(Hamster + "/Lying"));

        // a snack gets him up and the next set starts again with a jog
        Snack(_level);
        Assert.Equal(1, Game.Runs("Munch"));
        Assert.False(Shown(Hamster + "/TiredFace"));
        Assert.True(Shown(Hamster + "/Body"));
        Assert.False(_level.Holds("Sunflower Seeds")); // eaten
        // The fifth run in all but the first of a new set, hence a second Jog and a charge of 0.5.
        _level.Tap("Hamster");
        Assert.Equal(2, Game.Runs("Jog"));
        Assert.Equal(0.5f, Charge, 4);
        Assert.False(Game.Scene.winOrDieRoot!.ActiveSelf);
    }

    [Fact]
    public void The_sunflower_gives_seeds_again_and_again_and_a_fresh_hamster_saves_them_for_later()
    {
        _level.PickUp("Sunflower").PickUp("Sunflower");
        // The flower stays after a pickup and the bag takes duplicates, so two visits give item 18
        // twice.
        Assert.Equal(new[] { 18, 18 }, _level.Bag.items);
        Assert.True(_level.Object("Sunflower").ActiveInHierarchy);

        // One run does not tire him, so the seeds get the Later answer: one packet is used up,
        // Munch doesn't play and the charge stays at 0.1.
        _level.Tap("Hamster").Use("Sunflower Seeds", on: "Hamster");
        Assert.Equal(1, Game.Runs("Later"));
        Assert.Equal(0, Game.Runs("Munch"));
        Assert.Equal(new[] { 18 }, _level.Bag.items); // stuffed in his cheeks
        Assert.Equal(0.1f, Charge, 4); // and no run for it
        Assert.False(Shown(Hamster + "/TiredFace"));
    }

    [Theory]
    [InlineData("phone tapped", "Content/Bedroom/Phone/Bubble", "1%… don't die on me.")]
    [InlineData("seeds on the phone", "Content/Bedroom/Phone/Bubble", "It doesn't eat seeds.")]
    [InlineData("seeds on a fresh hamster", Hamster + "/Bubble", "Later.")]
    public void Wrong_moves_get_a_line(string move, string bubbles, string line)
    {
        if (move.StartsWith("seeds")) _level.PickUp("Sunflower");
        var before = _level.Bag.items.Count;
        // The move's wording picks the action: only "phone tapped" is a tap; the others drop item
        // 18, the seeds, on the phone if the text ends in "phone" and on the hamster if not.
        if (move == "phone tapped") Game.Host.Tap(Game.P("Content/Bedroom/Phone"));
        else Game.Drop(18, move.EndsWith("phone") ? "Content/Bedroom/Phone/DropArea" : Hamster + "/DropArea");
        Game.Host.AdvanceSeconds(0.5);
        // Gathers what all visible bubbles under the given path say, so the comparison below also
        // fails if two speak at once or none does.
        var said = Game.Level!.GetComponentsInChildren<SpeechBubble>()
            .Where(b => b.GameObject.ActiveInHierarchy && b.GameObject.Path.StartsWith(Game.P(bubbles)))
            .Select(b => b.GameObject.Find("Text")!.GetComponent<Text>()!.Value).ToList();
        Assert.Equal(new[] { line }, said);
        Game.Host.AdvanceSeconds(1.5);
        Assert.DoesNotContain(Game.Level!.GetComponentsInChildren<SpeechBubble>(), b => b.GameObject.ActiveInHierarchy);
        // Seeds dropped on the phone are kept, 1 stays 1; on the hamster they go, 1 becomes 0. A
        // tap on the phone starts with an empty bag, and Math.Max keeps 0 - 1 from asking for a
        // negative count.
        Assert.Equal(move.EndsWith("phone") ? before : Math.Max(0, before - 1), _level.Bag.items.Count);
        Assert.Equal(0f, Charge);
        Assert.False(Game.Scene.winOrDieRoot!.ActiveSelf);
    }

    [Fact]
    public void The_strike_shows_the_hamster_with_his_sign_on_the_phone_for_two_seconds_before_the_card()
    {
        Runs(_level, 4);
        Game.Host.Tap(Game.P(Hamster));
        var tapped = Game.Host.World.Clock.Time;
        var signed = 0.0;
        string? sign = null;
        System.Numerics.Vector2 sat = default, phone = default;
        // Ends when the card appears or after ten seconds; a missing card is then caught by the
        // check on the ending.
        while (!Game.Scene.winOrDieRoot!.ActiveSelf && Game.Host.World.Clock.Time - tapped < 10)
        {
            if (OnScreen("Content/Bedroom/Striker"))
            {
                signed += Game.Host.FixedStep;
                // Keeps the last text read while the sign was up, so hiding it later doesn't lose
                // the words; the two positions below are likewise those of the last step with the
                // striker showing.
                sign = OnScreen(Striker + "Sign") ? _level.Object(Striker + "Sign/Text").GetComponent<Text>()!.Value : sign;
                sat = Game.Host.ScreenCenterOf(_level.Object(Striker + "Body"));
                phone = Game.Host.ScreenCenterOf(_level.Object("Content/Bedroom/Phone"));
            }
            Game.Host.Step();
        }
        Assert.True(Game.Host.World.Clock.Time - tapped >= 2.0);
        Assert.True(signed >= 2.0, $"the striking hamster was on screen {signed:0.00} s");
        Assert.Equal("FAIR WAGES", sign);
        // Screen height grows upwards here: he must sit less than 40 to either side of the phone's
        // centre and between 0 and 85 above it.
        Assert.True(Math.Abs(sat.X - phone.X) < 40 && sat.Y > phone.Y && sat.Y < phone.Y + 85, $"he sits at {sat}, the phone is at {phone}"); // on its upper half
        _level.ExpectEnding(28);
    }

    [Fact]
    public void The_result_cards_tip_button_opens_this_levels_tip()
    {
        // Four runs and a tap on the tired hamster are the shortest way to a result card.
        Runs(_level, 4).Tap("Hamster");
        _level.ExpectEnding(28);
        Game.Host.AdvanceSeconds(2); // the card has faded in
        Game.Host.Tap("UICanvas/UIRoot/WinOrDie/TipButton");
        Game.Settle();
        Assert.True(Game.Host.Get("UICanvas/UIRoot/TipPanel").ActiveInHierarchy);
        Assert.Equal("A tired hamster makes no power. Hamsters love sunflower seeds.",
            Game.Host.Get("UICanvas/UIRoot/TipPanel/Root/tip/TipText").GetComponent<Text>()!.Value);
    }
}
