using TwistEndings.Tools.Explore;
using Xunit.Abstractions;

namespace TwistEndings.Levels.Tests;

/// <summary>
/// The explorer's camera move on level 13: the viewfinder dragged onto each subject the photo accepts,
/// the shutter pressed as the flying one passes, and one shot aimed at nothing.
/// </summary>
public sealed class ExplorerShutterTests
{
    private const string Handle = "Content/Meadow/Sky/Viewfinder/Handle";
    private const string Shutter = "Content/Meadow/Shutter";
    private readonly ITestOutputHelper _output;

    public ExplorerShutterTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void The_viewfinder_is_aimed_at_each_subject_of_the_photo_and_once_at_nothing()
    {
        using var explorer = new LevelExplorer(13);
        Assert.Equal(
            new[]
            {
                $"aim {Handle} at Content/Meadow/Sky/Dodo and shoot {Shutter}",
                $"aim {Handle} at Content/Meadow/Sky/Grandpa and shoot {Shutter}",
                $"aim {Handle} at nothing and shoot {Shutter}",
            },
            explorer.MovesAtStart().Where(m => m.StartsWith("aim ")).Order());
    }

    [Fact]
    public void The_flying_dodo_is_caught_as_it_passes_and_the_shot_at_nothing_misses()
    {
        // the viewfinder starts on Grandpa, so a plain tap on the shutter is his portrait: the sky's fail
        // can only come from the shot aimed at nothing
        using var content = new TempContent();
        var file = content.PathOf("Levels/Level13.scene.json");
        var scene = File.ReadAllText(file);
        const string start = "\"id\": \"viewfinder\", \"name\": \"Viewfinder\", \"rect\": { \"pos\": [390, 95]";
        Assert.Contains(start, scene);
        File.WriteAllText(file, scene.Replace(start, start.Replace("[390, 95]", "[520, -190]")));

        using var explorer = new LevelExplorer(13, contentRoot: content.Root);
        var report = explorer.Run(ExploreBudget.Default);
        var text = new StringWriter();
        report.Print(text);
        _output.WriteLine(text.ToString());

        Assert.Equal(new[] { $"aim {Handle} at Content/Meadow/Sky/Dodo and shoot {Shutter}" }, report.Endings[LevelExplorer.EndingName(30, win: true)]);
        Assert.Equal(new[] { $"aim {Handle} at nothing and shoot {Shutter}" }, report.Endings[LevelExplorer.EndingName(31, win: false)]);
        Assert.Equal(new[] { "tap " + Shutter }, report.Endings[LevelExplorer.EndingName(32, win: true)]);
        Assert.Empty(report.Unreached);
        Assert.Empty(report.Failures);
        Assert.Empty(report.DeadEnds);
    }
}
