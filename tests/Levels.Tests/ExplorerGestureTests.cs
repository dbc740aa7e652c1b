using TwistEndings.TestSupport;
using TwistEndings.Tools.Explore;
using Xunit.Abstractions;

namespace TwistEndings.Levels.Tests;

/// <summary>
/// The explorer's gestures on a practice level in level 4's place: the sun dragged to its point, the kite
/// string drawn from the reel, each with its miss, and the suns and reels a player cannot use left alone.
/// </summary>
public sealed class ExplorerGestureTests : IDisposable
{
    private const int Level = 4;
    private readonly TempContent _content = new();
    private readonly ITestOutputHelper _output;

    public ExplorerGestureTests(ITestOutputHelper output)
    {
        _output = output;
        File.Copy(Path.Combine(AppContext.BaseDirectory, "TestData", "GestureLevel.scene.json"), _content.PathOf("Levels/GestureLevel.scene.json"), overwrite: true);
        File.WriteAllText(_content.PathOf($"Data/Levels/{Level}.asset.json"),
            $$"""{ "format": 1, "type": "SceneInfo", "fields": { "Level": {{Level}}, "SceneGo": "Levels/GestureLevel" } }""");
    }

    public void Dispose() => _content.Dispose();

    [Fact]
    public void The_endings_behind_a_drag_to_a_point_and_a_drawn_line_are_reached_and_their_misses_are_no_dead_ends()
    {
        using var explorer = new LevelExplorer(Level, contentRoot: _content.Root);
        var report = explorer.Run(ExploreBudget.Default);
        var text = new StringWriter();
        report.Print(text);
        _output.WriteLine(text.ToString());

        Assert.Equal(new[] { "drag Content/Sky/Sun to point 0" }, report.Endings[LevelExplorer.EndingName(9, win: true)]);
        Assert.Equal(new[] { "draw from Content/Sky/Reel to end 0" }, report.Endings[LevelExplorer.EndingName(11, win: true)]);
        Assert.Empty(report.Unreached);
        Assert.False(report.BudgetHit, text.ToString());
        Assert.Empty(report.Failures);
        // the misses were played: the sun snaps back and the line vanishes, and from there the endings are still open
        Assert.Contains("drag Content/Sky/Sun and miss", report.NoVisibleAnswer);
        Assert.Contains("draw from Content/Sky/Reel and miss", report.NoVisibleAnswer);
        Assert.Empty(report.DeadEnds);
    }

    [Fact]
    public void Only_a_shown_on_screen_draggable_or_line_start_that_can_start_gives_moves()
    {
        using var explorer = new LevelExplorer(Level, contentRoot: _content.Root);
        var moves = explorer.MovesAtStart();

        Assert.Equal(
            new[] { "drag Content/Sky/Sun to point 0", "drag Content/Sky/Sun and miss", "draw from Content/Sky/Reel to end 0", "draw from Content/Sky/Reel and miss" },
            moves.Where(m => m.StartsWith("drag ") || m.StartsWith("draw ")));
    }

    [Fact]
    public void A_page_wide_answer_to_a_miss_is_no_point_to_aim_at_so_the_miss_is_still_played_and_answered()
    {
        // the sun also carries the level's answer to a miss: the same point, a tolerance that covers the screen
        var file = _content.PathOf("Levels/GestureLevel.scene.json");
        var text = File.ReadAllText(file);
        const string sunDrag = "{ \"type\": \"CQtuozhuangToPoint\", \"toPoint\": [150, 300], \"wucha\": 70, \"ActionAfterFinish\": \"@ending9\" }";
        const string ending9 = "{ \"id\": \"ending9\",";
        Assert.Contains(sunDrag, text);
        Assert.Contains(ending9, text);
        text = text.Replace(sunDrag, sunDrag + ", { \"type\": \"CQtuozhuangToPoint\", \"toPoint\": [150, 300], \"wucha\": 2000, \"ActionAfterFinish\": \"@sunMissed\" }")
            .Replace(ending9, "{ \"id\": \"sunMissed\", \"name\": \"SunMissed\", \"components\": [ { \"type\": \"NodeController\" }, { \"type\": \"PlaySoundAction\", \"SoundIndexNumber\": 7 } ] },\n" + ending9);
        File.WriteAllText(file, text);

        using var explorer = new LevelExplorer(Level, contentRoot: _content.Root);
        Assert.Equal(new[] { "drag Content/Sky/Sun to point 0", "drag Content/Sky/Sun and miss" },
            explorer.MovesAtStart().Where(m => m.StartsWith("drag Content/Sky/Sun")));

        var report = explorer.Run(ExploreBudget.Default);
        Assert.Equal(new[] { "drag Content/Sky/Sun to point 0" }, report.Endings[LevelExplorer.EndingName(9, win: true)]);
        Assert.DoesNotContain("drag Content/Sky/Sun and miss", report.NoVisibleAnswer); // the level's answer was heard
        Assert.Empty(report.DeadEnds);
    }
}
