/*
 * Plays level 22 in a hosted copy of the game and checks its four endings, the count of the key's
 * turns, the timing of the outros and the answers to other moves. The constructor seeds a save and
 * starts the level, and the tests work on that one playthrough. Three turns of the key wind the
 * box so that the ballerina dances, and a fourth breaks it; the mouse has to be out of the gap
 * before the cheese or the cat can end the level. Outro tests make the last move through Game,
 * note the clock, and step the game themselves until the card appears. Most finish with
 * ExpectEnding, which confirms the ending that was reached.
 */
using TwistEndings.Game.Core;
using TwistEndings.Game.Nodes;
using TwistEndings.Game.Puzzle;
using TwistEndings.Runtime.Animation;
using TwistEndings.Runtime.Storage;
using TwistEndings.Runtime.UI;
using TwistEndings.TestSupport;

namespace TwistEndings.Levels.Tests;

/// <summary>
/// Level 22, The Music Box: every ending as a player reaches it, the key's turns counted against the brass
/// plate, each outro's joke played out before its card, and an answer for every other move.
/// </summary>
public class Level22Tests : IDisposable
{
    private readonly string _dataDir = GameTestHost.FreshDataFolder();
    private readonly Playthrough _level;
    private GameTestHost Game => _level.Game;

    public Level22Tests()
    {
        // a player who reaches level 22 has won the levels before it: their save has the frontier at 21
        new SaveFile(_dataDir).Save(CQ.SaveKey, new Dictionary<string, int> { ["nowlockLevel"] = 21 });
        // Starts on the folder just seeded, so the frontier reads 21 until a win moves it to 22.
        _level = GameTestHost.Play(22, new GameTestOptions { DataDir = _dataDir });
    }

    public void Dispose()
    {
        // Closes the game first, so the folder is no longer in use when it is deleted.
        _level.Dispose();
        Directory.Delete(_dataDir, recursive: true);
    }

    /// <summary>
    /// Ends in a slash so that child names can be added directly. Code that needs the music box
    /// itself spells out its path without the slash.
    /// </summary>
    private const string Box = "Content/SideTable/MusicBox/";
    private const string Ballerina = Box + "Ballerina";
    private const string Figure = Ballerina + "/Figure";
    private const string Mouse = Box + "Gap/Mouse";

    /// <summary>
    /// True only if the object and all its parents are active, so hiding a parent counts as hiding
    /// the object.
    /// </summary>
    private bool Shown(string path) => Game.Host.Get(Game.P(path)).ActiveInHierarchy;

    /// <summary>
    /// The card's root stays inactive until the result is shown, so this also tells the stepping
    /// loops when the outro is over.
    /// </summary>
    private bool CardShown => Game.Scene.winOrDieRoot!.ActiveSelf;

    private Animator AnimatorOf(string path) => _level.Object(path).GetComponent<Animator>()!;

    /// <summary>Turns the key a number of times, each turn played out before the next.</summary>
    private static Playthrough Wind(Playthrough p, int turns)
    {
        // The level adds up turns over the whole playthrough, so callers allow for those already
        // made: Wind(p, 2) and one more tap on the key make the third turn.
        for (var i = 0; i < turns; i++) p.Tap("Key");
        return p;
    }

    /// <summary>One ending's walkthrough: the moves from the level's start to the result panel.</summary>
    public sealed record Walkthrough(int Ending, string Title, Action<Playthrough> Moves, string Says)
    {
        public override string ToString() => $"ending {Ending}: {Says}";
    }

    /// <summary>
    /// Ending 58 is reached in three orders. In the second, dropping the cheese on the gap brings
    /// the mouse out without using the cheese up, so the same piece can be given to the mouse
    /// afterwards.
    /// </summary>
    public static TheoryData<Walkthrough> Endings() => new()
    {
        new(56, "Encore", p => Wind(p, 3).Tap("Ballerina"), "three turns, then the ballerina"),
        new(56, "Encore", p => Wind(p.Tap("Ballerina"), 2).Tap("Ballerina").Tap("Key").Tap("Ballerina"),
            "tapped too early twice, then the third turn"),
        new(57, "Overwound", p => Wind(p, 4), "a fourth turn"),
        new(58, "Mouse Ballet", p => p.PickUp("Cheese").Tap("Gap").Use("Cheese", on: "Mouse"), "the cheese for the mouse"),
        new(58, "Mouse Ballet", p => Wind(p.PickUp("Cheese").Use("Cheese", on: "Gap"), 3).Use("Cheese", on: "Mouse"),
            "the cheese lures the mouse out, even on a wound box"),
        new(58, "Mouse Ballet", p => p.Tap("Gap").PickUp("Cheese").Use("Cheese", on: "Mouse"), "the mouse out first, then the cheese"),
        new(59, "Cat and Mouse", p => p.Tap("Gap").Tap("Cat"), "the cat while the mouse is out"),
    };

    /// <summary>
    /// The rows carry delegates, which xUnit cannot serialize, so they are read at run time instead
    /// of during discovery.
    /// </summary>
    [Theory]
    [MemberData(nameof(Endings), DisableDiscoveryEnumeration = true)]
    public void Each_ending_shows_its_card_records_its_star_and_a_win_opens_the_next_level(Walkthrough walkthrough)
    {
        walkthrough.Moves(_level);
        _level.ExpectEnding(walkthrough.Ending);
        // 56 and 58 are wins, 57 and 59 are losses. The card, the cleared key, the frontier and
        // the mark on level 23 all follow from this.
        var won = walkthrough.Ending is 56 or 58;
        var card = Game.Scene.winOrDieRoot!.Find(won ? "Win" : "Die")!;
        Assert.True(card.ActiveSelf);
        Assert.Equal(walkthrough.Title, card.Find("Title")!.GetComponent<Text>()!.Value);
        Assert.Equal(won, CQ.checkKeyExist("level22Cleared"));
        Assert.Equal(won ? 22 : 21, CQ.LoadGameData("nowlockLevel"));
        Assert.Equal(won ? 1 : 0, CQ.LoadGameData("LevelNewCheck23"));
        // The other three endings must still read 0: after 57, that means 56, 58 and 59. Reaching
        // one ending must not record another.
        Assert.All(new[] { 56, 57, 58, 59 }.Where(e => e != walkthrough.Ending), e => Assert.Equal(0, CQ.LoadGameData("endislock" + e)));
    }

    [Fact]
    public void Each_turn_is_counted_the_third_one_winds_the_box_and_only_then_does_she_dance()
    {
        // The ballerina is tapped once after each turn, so the number of wobbles equals the number
        // of turns: 1 and then 2.
        for (var turn = 1; turn <= 2; turn++)
        {
            _level.Tap("Key").Tap("Ballerina");
            Assert.Equal(turn, Game.Runs("WobbleOnSpring")); // not wound yet: she wobbles on her spring
            Assert.False(Shown(Box + "Wound"));
        }
        Assert.Equal(0, Game.Runs("Windings"));

        // Sounds are counted from just before the third turn. At least two more must start, so a
        // tick without a chime fails.
        var chimes = SoundController.instance!.EffectsStarted;
        _level.Tap("Key");
        Assert.True(Shown(Box + "Wound"));
        Assert.True(SoundController.instance.EffectsStarted >= chimes + 2, "the turn's tick and the chime");
        Assert.False(CardShown);

        _level.Tap("Ballerina");
        // Still 2 after a third tap on her, which shows that the wound box sent this tap to the
        // dance and not to the wobble.
        Assert.Equal(2, Game.Runs("WobbleOnSpring"));
        _level.ExpectEnding(56);
    }

    [Fact]
    public void Encore_her_paused_dance_starts_she_spins_to_the_tune_for_four_seconds_then_bows_before_the_card()
    {
        Wind(_level, 3);
        var figure = AnimatorOf(Figure);
        Assert.Equal(0f, figure.Speed); // standing still until the box plays
        // Tapped through the host, so the outro can be watched from its first moments.
        Game.Host.Tap(Game.P(Ballerina));
        var tapped = Game.Host.World.Clock.Time;
        Game.Host.RunUntil(() => Shown(Figure + "/Spin"), 30, "she starts to spin");
        Assert.Equal(1f, figure.Speed);
        Assert.False(Shown(Figure + "/Still"));

        var spin = _level.Object(Figure + "/Spin").Transform;
        // Collects the different eighths of a turn she is seen in: 100 degrees divided by 45 and
        // cut to a whole number is 2. A figure that does not turn yields a single entry, and the
        // check below asks for six.
        var turns = new HashSet<int>();
        double? bowedAt = null;
        // The 12 second limit ends the loop if the card never comes, so a broken outro fails the
        // test instead of hanging it.
        while (!CardShown && Game.Host.World.Clock.Time - tapped < 12)
        {
            if (Shown(Figure + "/Spin")) turns.Add((int)(spin.RotationY / 45));
            // Keeps the first moment at which the bow state and the still picture are both there.
            // Either one alone could be seen while she is still changing over.
            if (bowedAt == null && figure.CurrentState == "bow" && Shown(Figure + "/Still")) bowedAt = Game.Host.World.Clock.Time - tapped;
            Game.Host.Step();
        }
        Assert.True(turns.Count >= 6, $"she turned through {turns.Count} eighths of a turn");
        Assert.NotNull(bowedAt);
        Assert.InRange(bowedAt!.Value, 4.0, 4.5);
        // The loop has stopped at the card, so the clock now gives its arrival. With the bow no
        // later than 4.5 s and the card no earlier than 5.0 s, the bow is seen for at least half a
        // second.
        Assert.True(Game.Host.World.Clock.Time - tapped >= 5.0, "the bow is seen before the card");
        _level.ExpectEnding(56);
    }

    [Fact]
    public void Overwound_the_fourth_turn_shoots_the_spring_out_and_she_lands_in_the_teacup()
    {
        // Three turns must leave the level running, so that what follows is caused by the fourth
        // alone.
        Wind(_level, 3);
        Assert.False(CardShown);
        Game.Host.Tap(Game.P(Box + "Key"));
        var tapped = Game.Host.World.Clock.Time;
        Game.Host.RunUntil(() => Shown(Box + "Spring"), 120, "the spring shoots out");
        Assert.Equal("BOING!", _level.Object(Box + "Boing").GetComponent<Text>()!.Value);
        Game.Host.RunUntil(() => Shown("Content/SideTable/CupFront"), 300, "she lands");
        // Gives her a moment to come to rest after the cup's front appears, before positions are
        // compared.
        Game.Host.AdvanceSeconds(0.3);

        var she = Game.Host.ScreenCenterOf(_level.Object(Figure));
        var cup = Game.Host.ScreenCenterOf(_level.Object("Content/SideTable/Teacup"));
        // She must be within 30 of the cup's centre sideways, but may be up to 90 away in height.
        Assert.True(Math.Abs(she.X - cup.X) < 30 && Math.Abs(she.Y - cup.Y) < 90, $"she is at {she}, the teacup at {cup}");
        Assert.False(CardShown);
        _level.ExpectEnding(57);
        Assert.True(Game.Host.World.Clock.Time - tapped >= 3.0);
    }

    [Fact]
    public void Mouse_ballet_the_dancers_swap_animators_the_mouse_twirls_on_the_stage_and_she_applauds()
    {
        _level.PickUp("Cheese").Tap("Gap");
        Assert.True(Shown(Mouse));
        Game.Drop(_level.Item("Cheese"), Mouse + "/DropArea");
        var dropped = Game.Host.World.Clock.Time;
        Game.Host.RunUntil(() => Shown(Box + "StageMouse"), 60, "the mouse takes the stage");
        var stageMouse = AnimatorOf(Box + "StageMouse");
        // One animator goes off as the other comes on, and the mouse in the gap is hidden, so
        // there are never two mice in view here.
        Assert.False(AnimatorOf(Figure).Enabled);
        Assert.True(stageMouse.Enabled);
        Assert.False(Shown(Mouse));
        Assert.False(_level.Holds("Cheese"));

        var states = new List<string>();
        // Declared outside the loop so that they keep the positions from the last step before the
        // card, which is where the mouse must be on the stage.
        System.Numerics.Vector2 mouse = default, stage = default;
        var applauded = 0.0;
        while (!CardShown && Game.Host.World.Clock.Time - dropped < 12)
        {
            // Adds a state only when it differs from the last one, so hop, hop, twirl, twirl, bow
            // becomes three entries and the order can be compared exactly.
            if (states.LastOrDefault() != stageMouse.CurrentState) states.Add(stageMouse.CurrentState);
            mouse = Game.Host.ScreenCenterOf(_level.Object(Box + "StageMouse"));
            stage = Game.Host.ScreenCenterOf(_level.Object(Box + "Stage"));
            // Adds one step's length for each step in which the clapping is visible; with steps of
            // 0.02 s, fifty of them would make the second asked for below.
            if (Shown("Content/SideTable/Clap")) applauded += Game.Host.FixedStep;
            Game.Host.Step();
        }
        Assert.Equal(new[] { "hop", "twirl", "bow" }, states);
        Assert.True(Math.Abs(mouse.X - stage.X) < 20 && mouse.Y > stage.Y, $"the mouse is at {mouse}, the stage at {stage} (up is up)");
        Assert.True(applauded >= 1.0, $"she applauded {applauded:0.00} s");
        Assert.True(Game.Host.World.Clock.Time - dropped >= 3.5);
        _level.ExpectEnding(58);
    }

    [Fact]
    public void Cat_and_mouse_the_cat_pounces_the_mouse_flees_and_the_box_sails_off_the_table()
    {
        _level.Tap("Gap");
        // Taken before the tap, because the box is about to fly off. Both its flight and the cat's
        // landing place are measured from here.
        var box = Game.Host.ScreenCenterOf(_level.Object("Content/SideTable/MusicBox"));
        Game.Host.Tap(Game.P("Content/SideTable/Cat"));
        var tapped = Game.Host.World.Clock.Time;
        Game.Host.Step(3);
        Assert.Equal("pounce", AnimatorOf("Content/SideTable/Cat/Figure").CurrentState);
        Game.Host.RunUntil(() => Shown("Content/SideTable/Crash"), 300, "the crash");
        Game.Host.AdvanceSeconds(0.3);

        var flown = Game.Host.ScreenCenterOf(_level.Object("Content/SideTable/MusicBox"));
        var cat = Game.Host.ScreenCenterOf(_level.Object("Content/SideTable/Cat"));
        // The box must end more than 300 to the left: from 600, anywhere below 300.
        Assert.True(flown.X < box.X - 300, $"the box went from {box} to {flown}");
        Assert.True(Math.Abs(cat.X - box.X) < 120, $"the cat sits at {cat} where the box stood ({box})");
        Assert.False(Shown(Mouse)); // ran off
        Assert.False(CardShown);
        _level.ExpectEnding(59);
        Assert.True(Game.Host.World.Clock.Time - tapped >= 3.0);
    }

    [Theory]
    [InlineData("the radio", "Content/SideTable/Radio", "…crackle…")]
    [InlineData("the gap", Box + "Gap", "Squeak?")]
    [InlineData("the cat, the mouse still in", "Content/SideTable/Cat", "Prrr.")]
    [InlineData("cheese on the cat", "Content/SideTable/Cat", "Sniff… sniff.")]
    [InlineData("cheese on the ballerina", Ballerina, "Non, merci.")]
    public void Other_moves_get_a_line_and_keep_the_cheese(string move, string target, string line)
    {
        // The first word of the row's description decides the move: "cheese" means pick it up and
        // drop it on the target, anything else means a tap. A new row with the cheese has to begin
        // with that word.
        var cheese = move.StartsWith("cheese");
        if (cheese) _level.PickUp("Cheese");
        if (cheese) Game.Drop(_level.Item("Cheese"), target + "/DropArea");
        else Game.Host.Tap(Game.P(target));
        Game.Host.AdvanceSeconds(0.5);
        var said = Game.Level!.GetComponentsInChildren<SpeechBubble>()
            .Where(b => b.GameObject.ActiveInHierarchy)
            .Select(b => (b.GameObject.Path, Line: b.GameObject.Find("Text")!.GetComponent<Text>()!.Value)).ToList();
        // Single fails on no bubble and on two, so the line must be the only one showing. The path
        // check then ties the bubble to the object that was touched.
        Assert.Equal(line, Assert.Single(said).Line);
        Assert.StartsWith(Game.P(target), said[0].Path);
        Game.Host.AdvanceSeconds(1.5);
        Assert.DoesNotContain(Game.Level!.GetComponentsInChildren<SpeechBubble>(), b => b.GameObject.ActiveInHierarchy);
        // Works for both kinds of row: a refused piece of cheese is still held, and a tap has not
        // put one in the bag.
        Assert.Equal(cheese, _level.Holds("Cheese"));
        Assert.False(CardShown);
    }

    [Theory]
    [InlineData(Mouse, "Ending58", 4)]
    [InlineData(Mouse, "Ending58", 10)]
    [InlineData("Content/SideTable/Cat", "Sniff", 4)]
    [InlineData(Ballerina, "NonMerci", 4)]
    [InlineData(Ballerina, "NonMerci", 10)]
    public void The_cheese_dragged_quickly_or_slowly_lands_on_its_target_and_on_nothing_next_to_it(string target, string answer, int moves)
    {
        // The gap is tapped first in all rows, so the mouse is out as a possible target even when
        // the cheese is meant for the cat or the ballerina.
        _level.Tap("Gap").PickUp("Cheese");
        Game.Host.Logs.Clear();
        // pointer moves from the bag straight to the target: the other drop areas lie off that line and
        // clear of where the item lets go
        var slot = Game.Host.Get(Game.SlotPath(Game.PositionOf(_level.Item("Cheese"))));
        // The same distance is covered in 4 or 10 pointer moves, so fewer moves mean longer jumps
        // between positions.
        Game.Host.DragAt(Game.Host.ScreenCenterOf(slot), Game.Host.ScreenCenterOf(_level.Object(target + "/DropArea")), moves);
        Game.Host.AdvanceSeconds(0.5);
        string[] answers = ["Ending58", "Sniff", "NonMerci"];
        // The intended answer must run exactly once and the others not at all: for the mouse,
        // Ending58 is 1 while Sniff and NonMerci are 0.
        Assert.All(answers, a => Assert.Equal(a == answer ? 1 : 0, Game.Runs(a)));
    }

    [Fact]
    public void The_plate_glints_the_props_wobble_and_cheese_on_anything_else_is_refused()
    {
        // The first tap is played out, and the second is looked at after three steps, while the
        // glint is still showing. The plate therefore has to answer more than once.
        _level.Tap("Plate");
        Game.Host.Tap(Game.P(Box + "Plate"));
        Game.Host.Step(3);
        Assert.True(Shown(Box + "Plate/Glint"));
        Game.Host.AdvanceSeconds(1.2);
        Assert.False(Shown(Box + "Plate/Glint"));

        Game.Settle();
        Game.ExpectWobbleWithSound("Content/SideTable/Teacup");
        Game.Settle();
        Game.ExpectWobbleWithSound("Content/SideTable/Radio");
        Game.Settle();

        _level.PickUp("Cheese").Use("Cheese", on: "Teacup");
        Assert.True(_level.Holds("Cheese"));
        Assert.False(CardShown);
        Assert.Equal(0, Game.Runs("Windings"));
    }

    [Fact]
    public void Its_button_on_the_selection_opens_the_level_on_the_side_table_with_no_pages_to_turn()
    {
        Assert.Equal("Level22", Game.Level!.Name);
        Assert.Equal(22, Game.Scene.lm!.nowlevel);
        Assert.True(Shown(Box + "Key"));
        // The level is a single page, so neither arrow may show.
        Assert.False(Shown("MoveCon/Left"));
        Assert.False(Shown("MoveCon/Right"));
    }

    [Fact]
    public void A_retry_from_the_card_opens_the_level_again_without_page_arrows()
    {
        // Four turns are a short way to a losing card, which is where this Retry button sits.
        Wind(_level, 4).ExpectEnding(57);
        Game.Host.AdvanceSeconds(2); // the card has faded in
        Game.Host.Tap("UICanvas/UIRoot/WinOrDie/Die/Retry");
        Game.Settle();
        Game.Host.AdvanceSeconds(4); // past the intro card
        Assert.True(Shown(Box + "Key"));
        Assert.False(Shown("MoveCon/Left"));
        Assert.False(Shown("MoveCon/Right"));
    }

    [Fact]
    public void A_win_is_still_there_when_the_game_is_started_again()
    {
        // Uses a folder of its own, because the constructor's game is already running on the other
        // one.
        var data = GameTestHost.FreshDataFolder();
        try
        {
            // The first game is closed before the second starts, so the second can know of the win
            // only from what was saved in the folder.
            using (var first = GameTestHost.Play(22, new GameTestOptions { DataDir = data }))
                Wind(first, 3).Tap("Ballerina").ExpectEnding(56);

            // Declared inside the try, so it is closed before the finally block deletes the
            // folder.
            using var second = new GameTestHost(new GameTestOptions { DataDir = data });
            Assert.Equal(1, CQ.LoadGameData("endislock56"));
            Assert.Equal(1, CQ.LoadGameData("starislock56"));
            Assert.True(CQ.checkKeyExist("level22Cleared"));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void The_result_cards_tip_button_opens_this_levels_tip()
    {
        Wind(_level, 4).ExpectEnding(57);
        Game.Host.AdvanceSeconds(2); // the card has faded in
        Game.Host.Tap("UICanvas/UIRoot/WinOrDie/TipButton");
        Game.Settle();
        Assert.True(Game.Host.Get("UICanvas/UIRoot/TipPanel").ActiveInHierarchy);
        // Only the opening words are compared, which is enough to tell whose tip it is and leaves
        // the rest of the text free to change.
        Assert.StartsWith("Read the brass plate.", Game.Host.Get("UICanvas/UIRoot/TipPanel/Root/tip/TipText").GetComponent<Text>()!.Value);
    }
}
