/*
 * Plays level 2 in a test host and checks where each run of piano keys leads, and how the sheet,
 * teacher, door and window answer a tap. xUnit creates a new instance for each test case, so the
 * constructor wins level 1 and enters level 2 every time, and Dispose ends that game. The _level
 * field gives chainable moves while _play gives the host, the scene and object paths; both drive
 * the same game. Outcomes are read from the result panel and from the values loaded through CQ.
 */
using TwistEndings.Game.Core;
using TwistEndings.Runtime.UI;
using TwistEndings.TestSupport;

namespace TwistEndings.Levels.Tests;

/// <summary>Level 2, Piano Lesson: every ending, reached as a player reaches it, and the answers to the other taps.</summary>
public class Level2Tests : IDisposable
{
    private readonly LevelPlay _play = new();
    private readonly Playthrough _level;

    public Level2Tests()
    {
        // the way a player gets here: level 1 won (the scarf), home, level 2's button
        _play.CompleteTutorial();
        // Level 1 is really won here because that win opens level 2 and sets the stored frontier
        // the ending test starts from.
        _play.Enter(1);
        new Playthrough(_play).PickUp("Scarf").Use("Scarf", on: "Grandma").ExpectEnding(2);
        _play.Host.Tap("UICanvas/UIRoot/WinOrDie/Win/Home");
        _play.Host.RunUntil(() => _play.Scene.selectPanel!.ActiveSelf, 60, "back on the selection");
        _play.Host.AdvanceSeconds(0.5);
        _play.Enter(2);
        _level = new Playthrough(_play);
    }

    public void Dispose() => _play.Dispose();

    /// <summary>One ending's walkthrough: the moves from the level's start to the result panel.</summary>
    public sealed record Walkthrough(int Ending, string Result, Action<Playthrough> Moves, string Says)
    {
        public override string ToString() => $"ending {Ending}: {Says}";
    }

    private static Playthrough Keys(Playthrough p, params string[] animals)
    {
        foreach (var animal in animals) p.Tap(animal + "Key");
        return p;
    }

    /// <summary>
    /// The last four keys decide: Dog, Cat, Mouse, Cat, Frog, Dog, Mouse ends in the winning Cat,
    /// Frog, Dog, Mouse. Ending 4 is that tune reversed, and ending 5 needs one key four times
    /// running.
    /// </summary>
    public static TheoryData<Walkthrough> Endings() => new()
    {
        new(3, "win", p => Keys(p.Tap("Sheet").Wait(0.5), "Cat", "Frog", "Dog", "Mouse"), "the sheet the right way up"),
        new(3, "win", p => Keys(p, "Dog", "Cat", "Mouse", "Cat", "Frog", "Dog", "Mouse"), "after some noodling"),
        new(4, "fail", p => Keys(p, "Mouse", "Dog", "Frog", "Cat"), "the sheet as printed"),
        new(5, "fail", p => Keys(p, "Frog", "Frog", "Frog", "Frog"), "one key four times"),
        new(5, "fail", p => Keys(p, "Cat", "Frog", "Mouse", "Mouse", "Mouse", "Mouse"), "bangs after a few notes"),
    };

    /// <summary>
    /// A Walkthrough holds a delegate, which xUnit cannot serialize, so discovery enumeration is
    /// off and ToString labels each case.
    /// </summary>
    [Theory]
    [MemberData(nameof(Endings), DisableDiscoveryEnumeration = true)]
    public void Each_ending_shows_its_card_records_its_star_and_a_win_opens_one_more_level(Walkthrough walkthrough)
    {
        Assert.Equal(3, CQ.LoadGameData("nowlockLevel")); // level 1's win opened levels 2 to 4
        walkthrough.Moves(_level);
        _level.ExpectEnding(walkthrough.Ending);
        var won = walkthrough.Result == "win";
        var card = _play.Scene.winOrDieRoot!.Find(won ? "Win" : "Die")!;
        var title = new Dictionary<int, string> { [3] = "Bravo!", [4] = "Cat Choir", [5] = "Earmuffs" }[walkthrough.Ending];
        Assert.Equal(title, card.Find("Title")!.GetComponent<Text>()!.Value);
        Assert.Equal(won, CQ.checkKeyExist("level2Cleared"));
        // The stored number is one below the highest open level, so a win moves it from 3 to 4 and
        // opens level 5.
        Assert.Equal(won ? 4 : 3, CQ.LoadGameData("nowlockLevel"));
        Assert.Equal(won ? 1 : 0, CQ.LoadGameData("LevelNewCheck5"));
        foreach (var other in new[] { 3, 4, 5 }.Where(e => e != walkthrough.Ending))
            Assert.Equal(0, CQ.LoadGameData("endislock" + other));
    }

    [Fact]
    public void Three_notes_of_a_tune_then_a_wrong_one_end_nothing_and_the_tune_still_wins_later()
    {
        // No four neighbouring notes here make a tune, but the closing Cat, Frog still count: Dog,
        // Mouse then completes the winning four.
        Keys(_level, "Cat", "Frog", "Dog", "Dog", "Frog", "Cat", "Frog");
        Assert.False(_play.Scene.winOrDieRoot!.ActiveSelf);
        Keys(_level, "Dog", "Mouse");
        _level.ExpectEnding(3);
    }

    /// <summary>
    /// The % operator keeps the sign, so 360 is added before the second one: -180 becomes 180, and
    /// 360 becomes 0.
    /// </summary>
    private static float Turn(float degrees) => ((degrees % 360f) + 360f) % 360f;

    [Fact]
    public void The_sheet_turns_up_and_back_and_the_teacher_says_her_two_lines_in_turn()
    {
        var face = _level.Object("Content/MusicRoom/Sheet/Face").Transform;
        Assert.Equal(180f, Turn(face.Rotation), 1);
        _level.Tap("Sheet").Wait(0.6);
        Assert.Equal(0f, Turn(face.Rotation), 1);
        _level.Tap("Sheet").Wait(0.6);
        Assert.Equal(180f, Turn(face.Rotation), 1);

        // Empty while no bubble is up, which is what the waits below rely on.
        string Says() => string.Join(",", _level.Object("Teacher").Children
            .Where(c => c.ActiveSelf && c.Name == "Bubble")
            .Select(c => c.Find("Text")!.GetComponent<Text>()!.Value));
        _play.Host.Tap(_play.P("Content/MusicRoom/Teacher"));
        _play.Host.RunUntil(() => Says().Length > 0, 60, "the teacher's first line");
        Assert.Equal("Read the sheet. Carefully.", Says());
        // The first bubble has to go before the second tap, or the next wait would end at once on
        // the old line.
        _play.Settle();
        _play.Host.Tap(_play.P("Content/MusicRoom/Teacher"));
        _play.Host.RunUntil(() => Says().Length > 0, 60, "the teacher's second line");
        Assert.Equal("Four notes. Just four.", Says());
        _play.Settle();
    }

    [Theory]
    [InlineData("Door", "Door/Bubble")]
    [InlineData("Window", "Window/PeekingCat")]
    public void The_door_and_the_window_answer_a_tap(string tapped, string answer)
    {
        _play.Host.Tap(_play.P("Content/MusicRoom/" + tapped));
        _play.Host.AdvanceSeconds(0.3);
        Assert.True(_play.Host.Get(_play.P("Content/MusicRoom/" + answer)).ActiveSelf);
        _play.Settle();
        Assert.False(_play.Host.Get(_play.P("Content/MusicRoom/" + answer)).ActiveSelf);
        Assert.False(_play.Scene.winOrDieRoot!.ActiveSelf);
    }
}
