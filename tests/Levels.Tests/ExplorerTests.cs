using TwistEndings.Runtime.Hosting;
using TwistEndings.TestSupport;
using TwistEndings.Tools.Explore;
using Xunit.Abstractions;

namespace TwistEndings.Levels.Tests;

/// <summary>The level explorer plays every built level by itself: every ending of its star table is reachable and no state is a soft lock.</summary>
public class ExplorerTests
{
    private readonly ITestOutputHelper _output;

    public ExplorerTests(ITestOutputHelper output) => _output = output;

    public static IEnumerable<object[]> BuiltLevels()
    {
        yield return new object[] { LevelExplorer.Tutorial };
        var levels = Path.Combine(ContentLocator.Find(), "Data", "Levels");
        for (var n = 1; n <= 25; n++)
            if (File.Exists(Path.Combine(levels, n + ".asset.json"))) yield return new object[] { n };
    }

    [Theory]
    [MemberData(nameof(BuiltLevels))]
    public void Every_ending_is_reachable_and_no_state_is_a_dead_end(int level)
    {
        using var explorer = new LevelExplorer(level); // a fresh data folder of its own
        // the states bound the walk; the time only guards against a hang, so a slower machine (or a debug
        // build under load) still explores every state instead of failing on the clock
        var report = explorer.Run(ExploreBudget.Default with { MaxTime = TimeSpan.FromMinutes(10) });
        var text = new StringWriter();
        report.Print(text);
        _output.WriteLine(text.ToString());

        Assert.False(report.BudgetHit, "the default budget did not cover the level, so dead ends could not be judged:\n" + text);
        Assert.True(report.Unreached.Count == 0, "endings out of reach:\n" + text);
        Assert.True(report.DeadEnds.Count == 0, "dead ends:\n" + text);
        Assert.True(report.Failures.Count == 0, "moves that could not be played:\n" + text);
        Assert.NotEmpty(report.Endings);
    }

    [Fact]
    public void A_clock_hand_s_turns_are_states_so_the_explorer_taps_the_clock_on_to_evening()
    {
        using var explorer = new LevelExplorer(6);
        var report = explorer.Run(ExploreBudget.Default);

        // each tap only turns the hand; without the turn in the state the seven taps would look like one
        var win = report.Endings[LevelExplorer.EndingName(15, win: true)];
        Assert.Equal(Enumerable.Repeat("tap Content/LivingRoom/Clock", 7).Append("tap Content/LivingRoom/OpenDoor"), win);
        Assert.Equal(8, report.States); // the start, six turned hands, the evening
    }

    [Fact]
    public void The_password_is_typed_from_the_levels_own_checks_and_said_to_whoever_reads_it()
    {
        using var explorer = new LevelExplorer(5);
        var report = explorer.Run(ExploreBudget.Default);
        var text = new StringWriter();
        report.Print(text);

        const string Notepad = "tap Content/Clubhouse/Notepad";
        string Say(string word, string to) => $"type '{word}' into Content/Clubhouse/Notepad/Field, tap Content/Clubhouse/{to}";
        Assert.Equal(new[] { Notepad, Say("banana", "Door/EnterButton") }, report.Endings[LevelExplorer.EndingName(12, win: true)]);
        Assert.Equal(new[] { Notepad, Say("banana", "Parrot") }, report.Endings[LevelExplorer.EndingName(13, win: false)]);
        Assert.Equal(new[] { Notepad, Say("password", "Door/EnterButton") }, report.Endings[LevelExplorer.EndingName(14, win: false)]);
        // the wrong word and the parrot's answers empty the notepad: back where the typing began, each answered
        Assert.Empty(report.NoVisibleAnswer);
        Assert.Empty(report.DeadEnds);
        Assert.True(report.States <= 4, text.ToString()); // the start and the sign's close-up, each with the notepad's focus or without
    }

    [Fact]
    public void A_packing_list_read_only_as_a_set_is_one_state_per_set_in_whatever_order_it_was_packed()
    {
        using var explorer = new LevelExplorer(18);
        var report = explorer.Run(ExploreBudget.Default with { MaxTime = TimeSpan.FromMinutes(10) });

        // eight things, each packed or not, on each of the three pages; in packing order it would be over 300,000
        Assert.False(report.BudgetHit);
        Assert.Equal(3 * 256, report.States);
    }

    [Fact]
    public void A_countdown_leaves_the_explorer_a_state_while_it_runs_so_it_opens_the_oven_before_the_DING()
    {
        using var explorer = new LevelExplorer(17);
        var report = explorer.Run(ExploreBudget.Default);

        // without a rest in the middle of the bake every move would come after the DING and the peek ending would be out of reach
        Assert.Equal(new[] { "tap Content/Kitchen/Oven/Knob", "tap Content/Kitchen/Oven/Door" }, report.Endings[LevelExplorer.EndingName(42, win: false)]);
        Assert.Empty(report.Failures); // a move made during the bake replays to the same state
        Assert.Empty(report.DeadEnds);
    }

    [Fact]
    public void The_torch_is_held_before_a_dark_corner_is_tapped_and_the_held_item_is_part_of_the_state()
    {
        using var explorer = new LevelExplorer(19);
        var report = explorer.Run(ExploreBudget.Default with { MaxTime = TimeSpan.FromMinutes(10) });
        var text = new StringWriter();
        report.Print(text);

        // a tap on the corner changes nothing a player sees unless the shining torch is held: only the
        // held item tells those states apart, so without it the disco would be out of reach
        var disco = report.Endings[LevelExplorer.EndingName(49, win: false)];
        Assert.Equal(new[] { "hold 29", "tap Content/Cellar/MouseHole/Dark" }, disco.TakeLast(2));
        Assert.Contains("hold 29", report.Endings[LevelExplorer.EndingName(47, win: true)]);
        Assert.Empty(report.DeadEnds);
        Assert.Empty(report.NoVisibleAnswer);
    }

    [Fact]
    public void A_budget_too_small_stops_the_walk_says_so_and_judges_no_dead_end()
    {
        using var explorer = new LevelExplorer(LevelExplorer.Tutorial);
        var report = explorer.Run(ExploreBudget.Default with { MaxStates = 5 });
        var text = new StringWriter();
        report.Print(text);

        Assert.True(report.BudgetHit);
        Assert.Equal(5, report.States);
        Assert.Empty(report.DeadEnds);
        Assert.Contains("budget 5 states", text.ToString());
        Assert.Contains("budget reached: dead ends are not judged", text.ToString());
    }

    [Fact]
    public void A_tutorial_whose_bear_takes_nothing_and_has_no_skip_is_all_dead_ends_with_its_ending_out_of_reach()
    {
        using var content = new TempContent();
        var file = content.PathOf("Levels/Tutorial.scene.json");
        var text = File.ReadAllText(file);
        foreach (var name in new[] { "\"id\": \"bearDrop\"", "\"id\": \"skip\"" })
        {
            Assert.Contains(name, text);
            text = text.Replace(name, name + ", \"active\": false");
        }
        File.WriteAllText(file, text);

        using var explorer = new LevelExplorer(LevelExplorer.Tutorial, contentRoot: content.Root);
        var report = explorer.Run(ExploreBudget.Default);

        Assert.False(report.BudgetHit);
        Assert.Empty(report.Endings);
        Assert.Equal(new[] { LevelExplorer.TutorialDone }, report.Unreached);
        Assert.Contains("(the start)", report.DeadEnds);
        Assert.Equal(report.States, report.DeadEnds.Count);
    }

    [Fact]
    public void The_piggy_banks_coins_are_reached_only_by_mashing_it_and_a_plugged_pig_mashed_is_no_new_state()
    {
        using var explorer = new LevelExplorer(3);
        var report = explorer.Run(ExploreBudget.Default);
        var text = new StringWriter();
        report.Print(text);

        foreach (var ending in new[] { "ending 6 (win)", "ending 8 (win)" })
        {
            var moves = report.Endings[ending];
            var mash = moves.IndexOf("mash Content/Bedroom/PiggyBank");
            Assert.True(mash > moves.IndexOf("tap Content/Bedroom/Plug") && moves.IndexOf("tap Content/Bedroom/Plug") >= 0, text.ToString());
            Assert.True(moves.IndexOf("tap Content/Bedroom/Coin") > mash, text.ToString());
        }
        // the dizzy pig drains back to where it was: mashing it with the plug in leads nowhere new
        Assert.DoesNotContain(report.Endings.Values, m => m.Count(x => x.StartsWith("mash ")) > 1);
        Assert.Empty(report.DeadEnds);
    }

    [Fact]
    public void An_ending_that_needs_an_earlier_morning_is_reached_through_a_retry_that_keeps_what_the_level_remembers()
    {
        // level 11 with only its bedroom: oversleeping is the one ending of a fresh morning, and the torn
        // calendar needs the lost morning before it
        using var content = new TempContent();
        var file = content.PathOf("Levels/Level11.scene.json");
        var text = File.ReadAllText(file);
        foreach (var id in new[] { "dogBasket", "dog", "fridge", "coat", "laundry", "frontDoor", "backpack" })
        {
            var name = $"\"id\": \"{id}\"";
            Assert.Contains(name, text);
            text = text.Replace(name, name + ", \"active\": false");
        }
        File.WriteAllText(file, text);

        using var explorer = new LevelExplorer(11, contentRoot: content.Root);
        var report = explorer.Run(ExploreBudget.Default);
        var printed = new StringWriter();
        report.Print(printed);

        Assert.Equal(new[] { "tap Content/Bedroom/Alarm", "tap Content/Bedroom/Alarm" }, report.Endings["ending 64 (fail)"]);
        Assert.Equal(new[] { "tap Content/Bedroom/Alarm", "tap Content/Bedroom/Alarm" + LevelExplorer.RetrySuffix, "tap Content/Bedroom/CalendarCorner" },
            report.Endings["ending 63 (win)"]);
        Assert.Equal(new[] { "ending 29 (fail)", "ending 62 (win)" }, report.Unreached); // their places are gone
        Assert.Empty(report.DeadEnds);
        Assert.Empty(report.Failures);
        Assert.Contains(", then retry", printed.ToString());
    }

    [Fact]
    public void A_levels_own_exit_ends_the_try_without_counting_as_an_ending()
    {
        using var explorer = new LevelExplorer(24);
        var report = explorer.Run(ExploreBudget.Default);

        // the exit sign leads back to the selection: the walk starts again rather than tapping behind it
        Assert.Equal(new[] { "tap Content/Room/ExitSign" }, report.Endings[LevelExplorer.LeftForSelection]);
        Assert.Equal(new[] { "tap Content/Room/Net", "use 36 on Content/Room/Bulb/DropArea" }, report.Endings[LevelExplorer.EndingName(61, win: true)]);
        Assert.Empty(report.NoVisibleAnswer);
        Assert.Empty(report.DeadEnds);
        Assert.Equal(3 * 2 * 2, report.States); // the bulb in one of three places, the net taken or not, the billboard turned or not
    }
}
