/*
 * Plays level 17 from a save written for it, and follows the baking on the game's clock: the knob
 * starts it, temptations come on the way, and the DING ends it after eight seconds. The
 * constructor writes the save and opens the level on the same folder; Dispose undoes both. Which
 * stage the level is in shows in two scene objects, Scripts/Baking and Scripts/Done. The timing
 * tests tap through the host, note the clock and run to set moments, while the ending tests use
 * Playthrough's moves and Wait.
 */
using TwistEndings.Game.Core;
using TwistEndings.Game.Nodes;
using TwistEndings.Runtime.Storage;
using TwistEndings.Runtime.UI;
using TwistEndings.TestSupport;

namespace TwistEndings.Levels.Tests;

/// <summary>Level 17, Don't Peek: both endings as a player reaches them, the eight seconds of baking and its temptations, and the answers.</summary>
public class Level17Tests : IDisposable
{
    private readonly string _dataDir = GameTestHost.FreshDataFolder();
    private readonly Playthrough _level;
    private GameTestHost Game => _level.Game;

    public Level17Tests()
    {
        // a player who reaches level 17 has won fifteen levels before it: their save has the frontier at 16
        new SaveFile(_dataDir).Save(CQ.SaveKey, new Dictionary<string, int> { ["nowlockLevel"] = 16 });
        // Opened after the save is written, so the game starts with the frontier at 16.
        _level = GameTestHost.Play(17, new GameTestOptions { DataDir = _dataDir });
    }

    public void Dispose()
    {
        // The level goes first, as the running game may still use files in the folder.
        _level.Dispose();
        Directory.Delete(_dataDir, recursive: true);
    }

    /// <summary>
    /// Oven ends with a slash and Cat does not: Cat is also tapped as an object, so paths below it
    /// add their own slash.
    /// </summary>
    private const string Oven = "Content/Kitchen/Oven/";
    private const string Cat = "Content/Kitchen/Cat";

    /// <summary>
    /// The object's own flag, whatever its parents are; OnScreen asks for the parents too.
    /// </summary>
    private bool Shown(string path) => Game.Host.Get(Game.P(path)).ActiveSelf;

    private bool OnScreen(string path) => Game.Host.Get(Game.P(path)).ActiveInHierarchy;

    /// <summary>
    /// Game time, which moves as the host is stepped, so the moments below do not depend on the
    /// speed of the machine.
    /// </summary>
    private double Now => Game.Host.World.Clock.Time;

    private float RingFill => _level.Object("Content/Kitchen/TimerClock/Ring").GetComponent<Image>()!.FillAmount;

    /// <summary>The lines the level's bubbles say right now.</summary>
    private List<string> Said() => Game.Level!.GetComponentsInChildren<SpeechBubble>()
        .Where(b => b.GameObject.ActiveInHierarchy)
        .Select(b => b.GameObject.Find("Text")!.GetComponent<Text>()!.Value).ToList();

    /// <summary>One ending's walkthrough: the moves from the level's start to the result panel.</summary>
    public sealed record Walkthrough(int Ending, string Result, string Title, string Says, Action<Playthrough> Moves)
    {
        public override string ToString() => $"ending {Ending}: {Says}";
    }

    /// <summary>
    /// The win waits 8 s after the knob, so the mitts reach the door once the baking is over. The
    /// last row takes the mitts before turning the knob, so the drop falls within the baking: mitts
    /// do not save a cake that is not done.
    /// </summary>
    public static TheoryData<Walkthrough> Endings() => new()
    {
        new(41, "win", "Golden Crust", "mitts on the door after the DING", p => p
            .Tap("Knob").PickUp("OvenMitts").Wait(8)
            .Use("Oven Mitts", on: "Door")),
        new(42, "fail", "Flat as a Pancake", "the door opened while it bakes", p => p.Tap("Knob").Tap("Door")),
        new(42, "fail", "Flat as a Pancake", "mitts on the door while it bakes", p => p
            .PickUp("OvenMitts").Tap("Knob")
            .Use("Oven Mitts", on: "Door")),
    };

    /// <summary>
    /// The rows hold delegates, which xUnit cannot serialize, so they are listed at run time.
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
        Assert.Equal(won, CQ.checkKeyExist("level17Cleared"));
        // Ending 41 moves the frontier from 16 to 17 and marks level 18 as new; ending 42 leaves
        // 16 and 0.
        Assert.Equal(won ? 17 : 16, CQ.LoadGameData("nowlockLevel"));
        Assert.Equal(won ? 1 : 0, CQ.LoadGameData("LevelNewCheck18"));
    }

    [Fact]
    public void The_knob_starts_eight_seconds_on_the_ring_and_the_temptations_grow_until_the_DING()
    {
        Assert.Equal(1f, RingFill);
        Game.Host.Tap(Game.P(Oven + "Knob"));
        var start = Now;
        Game.Settle();
        Assert.True(Shown("Scripts/Baking"));
        Assert.True(OnScreen(Oven + "Glow"));

        // Times are counted from the knob and not from the last stop, so they must be asked for in
        // rising order. The stops come in pairs around a temptation: the first shows it has not
        // happened yet, the second that it has.
        void Until(double at) => Game.Host.RunUntil(() => Now - start >= at, 900, $"{at} s of baking");

        Until(2.3);
        Assert.Equal(0, Game.Runs("Rattle"));
        // After 2.3 of 8 seconds, 1 - 2.3 / 8 = 0.71 of the ring is left.
        Assert.InRange(RingFill, 0.68f, 0.76f); // the ring drains with the seconds
        Until(2.7);
        Assert.Equal(1, Game.Runs("Rattle")); // the door rattles once
        Assert.Empty(Said());

        Until(4.9);
        Assert.Equal(0, Game.Runs("CatPaws"));
        Until(5.3);
        Assert.Equal(new[] { "Mrrow? (It's done. Surely it's done.)" }, Said());

        Until(6.9);
        Assert.False(Shown(Oven + "Crack"));
        // Measured at 6.9 s, before the door gives its crack, and checked further down.
        var risen = _level.Object(Oven + "CakeRise").Transform.Scale.X;
        Until(7.3);
        Assert.True(OnScreen(Oven + "Crack/Steam")); // the door gives a crack, steam curling out
        Assert.Equal(new[] { "Just a peek…?" }, Said());
        Assert.True(risen > 1.2f, $"the cake has risen to {risen:0.00}");
        Assert.False(Shown("Scripts/Done"));

        Until(8.3);
        Assert.True(Shown("Scripts/Done"));
        Assert.False(Shown("Scripts/Baking"));
        Assert.False(Shown(Oven + "Crack"));
        Assert.False(Shown(Oven + "Glow"));
        Assert.Equal(new[] { "DING!" }, Said());
        Game.Settle();
        Assert.Equal(1f, RingFill); // rewound
        Assert.Equal(7, Game.Runs("Tick")); // a tick each second, the DING for the eighth
        Assert.False(Game.Scene.winOrDieRoot!.ActiveSelf);
        Assert.Equal(1, Game.Runs("Ding"));
    }

    [Fact]
    public void A_countdown_that_ends_while_a_bubble_plays_waits_its_turn_and_the_DING_still_comes()
    {
        Game.Host.Tap(Game.P(Oven + "Knob"));
        var start = Now;
        Game.Settle();
        // The tap at 4.5 s puts the cat's line on screen before her paw is due at 5 s, so the paw
        // finds the queue busy.
        Game.Host.RunUntil(() => Now - start >= 4.5, 900, "4.5 s of baking");
        Game.Host.Tap(Game.P(Cat)); // "Mrrow." until 6 s, over the cat's five-second paw
        Game.Host.RunUntil(() => Now - start >= 5.5, 900, "5.5 s of baking");
        Assert.Equal(new[] { "Mrrow." }, Said());
        Assert.Equal(0, Game.Runs("CatPaws"));
        // the paw waits for the line, the peek and the DING each wait for the one before: none is dropped
        Game.Settle();
        Assert.True(Now - start > 8.5, "the DING came after the queued temptations");
        // A count of exactly 1 rules out both a temptation lost while waiting and one played
        // twice.
        Assert.Equal(1, Game.Runs("CatPaws"));
        Assert.Equal(1, Game.Runs("Peek"));
        Assert.Equal(1, Game.Runs("Ding"));
        Assert.True(Shown("Scripts/Done"));
        Assert.False(Shown("Scripts/Baking"));
    }

    /// <summary>
    /// The text of a move is more than a label: the test reads words in it to choose the set-up,
    /// the target and the action. A null line means that no bubble may show.
    /// </summary>
    public static TheoryData<string, string?> WrongMoves() => new()
    {
        { "door before the knob", "It's not even on." },
        { "mitts on the door before the knob", "It's not even on." },
        { "knob while baking", "It's baking!" },
        { "knob after the DING", "Already done!" },
        { "door after the DING", "Ouch! Hot!" },
        { "cat", "Mrrow." },
        { "mitts on the cat", null },
        { "note", null },
        { "timer", null },
    };

    [Theory]
    [MemberData(nameof(WrongMoves))]
    public void Wrong_moves_are_answered_cost_nothing_and_keep_the_mitts(string move, string? line)
    {
        // The mitts are picked up for every row, also where the move does not use them, so that
        // the last checks can show they were kept.
        _level.PickUp("OvenMitts");
        if (move.Contains("while")) _level.Tap("Knob");
        // 8.5 s is past the DING at 8 s; for "while" the knob has just been turned and the baking
        // still runs.
        if (move.Contains("after the DING")) _level.Tap("Knob").Wait(8.5);
        Game.Settle();
        // Counted after the set-up, so the knob and the DING do not pass for the answer to the
        // move.
        var sounds = SoundController.instance!.EffectsStarted;
        // The object tapped when the move starts with neither "mitts" nor "door". Moves that name
        // no cat, note or timer fall through to the knob.
        var shake = _level.Object(move.Contains("cat") ? "Cat" : move.Contains("note") ? "Note" : move.Contains("timer") ? "Timer" : "Knob");

        // 26 is the mitts' item id. "mitts on the cat" ends with "cat" and lands on her drop area;
        // the other moves with mitts go to the door.
        if (move.StartsWith("mitts")) Game.Drop(26, move.EndsWith("cat") ? Cat + "/DropArea" : Oven + "Door/DropArea");
        else if (move.StartsWith("door")) Game.Host.Tap(Game.P(Oven + "Door"));
        else Game.Host.Tap(shake);
        Game.Host.AdvanceSeconds(0.4);

        Assert.Equal(line == null ? Array.Empty<string>() : new[] { line }, Said());
        Assert.True(SoundController.instance!.EffectsStarted > sounds, "the move made no sound");
        if (move == "mitts on the cat") Assert.True(OnScreen(Cat + "/MittHat")); // she wears one as a hat
        Game.Settle();
        Game.Host.AdvanceSeconds(0.5);
        Assert.Empty(Said());
        Assert.False(OnScreen(Cat + "/MittHat"));
        Assert.True(_level.Holds("Oven Mitts")); // the door and the cat keep nothing
        Assert.False(Game.Scene.winOrDieRoot!.ActiveSelf);
    }

    [Fact]
    public void The_golden_cat_shaped_cake_shows_for_two_seconds_before_the_win_card()
    {
        _level.PickUp("OvenMitts").Tap("Knob").Wait(8.5);
        Game.Settle();
        Game.Drop(26, Oven + "Door/DropArea");
        var dropped = Now;
        var picture = _level.Object(Oven + "GoldenCake/Base").GetComponent<Image>()!.Sprite?.Path;
        double shown = 0;
        var mitts = false;
        var lines = new HashSet<string>();
        while (!Game.Scene.winOrDieRoot!.ActiveSelf && Now - dropped < 10)
        {
            // Both parts of the cake must be up in the same frame for its time to count.
            if (OnScreen(Oven + "GoldenCake/CatShape") && OnScreen(Oven + "GoldenCake/Base")) shown += Game.Host.FixedStep;
            // One frame with the mitts on the open door is enough, as they need not stay until the
            // card.
            mitts |= OnScreen(Oven + "OpenDoor/Mitts");
            lines.UnionWith(Said());
            Game.Host.Step();
        }
        Assert.True(shown >= 2.0, $"the golden cake was on screen {shown:0.00} s");
        Assert.Contains("Purr… it's me!", lines);
        Assert.True(mitts, "the mitts open the door");
        Assert.Equal("Sprites/Emoji/shortcake", picture); // the ending's own picture
        _level.ExpectEnding(41);
    }

    [Fact]
    public void The_flattened_cake_and_the_cat_walking_off_show_before_the_fail_card()
    {
        Game.Host.Tap(Game.P(Oven + "Knob"));
        var start = Now;
        // opened late, after the cat's paw: the outro plays out even though the DING was due in the middle of it
        Game.Host.RunUntil(() => Now - start >= 6.6 && Game.Queue.ActionQueue.Count == 0, 900, "6.6 s of baking");
        var catAt = Game.Host.ScreenCenterOf(_level.Object("Cat")).X;
        var ticks = Game.Runs("Tick");
        Game.Host.Tap(Game.P(Oven + "Door"));
        var opened = Now;
        var picture = _level.Object(Oven + "FlatCake").GetComponent<Image>()!.Sprite?.Path;
        double flat = 0;
        var walked = 0f;
        var lines = new HashSet<string>();
        while (!Game.Scene.winOrDieRoot!.ActiveSelf && Now - opened < 10)
        {
            if (OnScreen(Oven + "FlatCake")) flat += Game.Host.FixedStep;
            // Keeps the furthest distance to the right of where she stood, so it does not matter
            // where she is when the card comes.
            walked = Math.Max(walked, Game.Host.ScreenCenterOf(_level.Object(Cat)).X - catAt);
            lines.UnionWith(Said());
            Game.Host.Step();
        }
        Assert.True(flat >= 2.0, $"the flat cake was on screen {flat:0.00} s");
        Assert.Contains("Pfff…", lines);
        Assert.True(walked > 300, $"the cat walked {walked:0} px off");
        Assert.Equal("Sprites/Emoji/pancakes", picture); // the ending's own picture
        // Six whole seconds had passed when the door was opened, with one tick for each.
        Assert.Equal(6, ticks);
        Assert.Equal(ticks, Game.Runs("Tick")); // the timer stopped when the door opened: no tick over the outro or the card
        _level.ExpectEnding(42);

    }
}
