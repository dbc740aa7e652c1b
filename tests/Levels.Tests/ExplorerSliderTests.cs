/*
 * Runs the level explorer on level 20 to check how it plays a slider. One test compares the slide
 * moves offered at the start; the other walks the level and compares winning paths and the state
 * count.
 */
using TwistEndings.Tools.Explore;

namespace TwistEndings.Levels.Tests;

/// <summary>The explorer's slider move, on level 20's tilt slider.</summary>
public sealed class ExplorerSliderTests
{
    [Fact]
    public void A_slider_is_slid_to_each_stop_but_the_one_it_is_at_and_is_not_tapped()
    {
        using var explorer = new LevelExplorer(20);
        var moves = explorer.MovesAtStart();

        // Range takes a start and a count, so this gives stops 1 to SliderStops - 1; the slider
        // already rests at stop 0.
        var stops = Enumerable.Range(1, LevelExplorer.SliderStops - 1).Select(s => $"slide Content/Cabin/TiltSlider to stop {s}");
        Assert.Equal(stops, moves.Where(m => m.StartsWith("slide ")));
        Assert.DoesNotContain("tap Content/Cabin/TiltSlider", moves);
    }

    [Fact]
    public void The_height_a_slider_was_left_at_is_part_of_the_state_so_each_stop_leads_on()
    {
        using var explorer = new LevelExplorer(20);
        var report = explorer.Run(ExploreBudget.Default);

        Assert.Equal(new[] { "slide Content/Cabin/TiltSlider to stop 4", "tap Content/Cabin/Tide/Sea/Ship/Bell" },
            report.Endings[LevelExplorer.EndingName(50, win: true)]);
        Assert.Equal(new[] { "slide Content/Cabin/TiltSlider to stop 8", "tap Content/Cabin/CorkHit" },
            report.Endings[LevelExplorer.EndingName(52, win: true)]);
        // One state per stop: nothing else in this level tells states apart.
        Assert.Equal(LevelExplorer.SliderStops, report.States);
        Assert.Empty(report.DeadEnds);
    }
}
