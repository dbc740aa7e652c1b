/*
 * Checks SceneChecker, which examines all scene and asset files under a content folder, and the
 * command that wraps it. The small rules defined here stand for those a game adds: the checker
 * hands them each built scene or loaded asset, and they report through the context, which adds
 * file, line and pointer. The tests compare those reports with known places in the fixture files,
 * then check the exit codes and printed output of the command.
 */
using TwistEndings.Runtime.SceneData;

namespace TwistEndings.Runtime.Tests.SceneData;

/// <summary>A game rule of the kind the game adds: recorders must not count above five.</summary>
internal sealed class CountLimitCheck : ISceneRule
{
    public void CheckScene(SceneCheckContext context)
    {
        // A count of 5 passes and 6 is reported. Naming the member lets the report point at that
        // value's own line in the file.
        foreach (var r in context.Components<Recorder>())
            if (r.Count > 5) context.Report(r, nameof(Recorder.Count), $"{r.Count} is above the limit of 5");
    }

    public void CheckAsset(AssetCheckContext context)
    {
        // The pattern also skips other asset types and a null Tips, so only a level with two or
        // more tips is reported.
        if (context.Asset is TestInfo { Tips.Count: > 1 }) context.Report(nameof(TestInfo.Tips), "a level has one tip");
    }
}

/// <summary>A rule that only looks at objects, to see reports on objects inside instances.</summary>
internal sealed class NoGoldCheck : ISceneRule
{
    public void CheckScene(SceneCheckContext context)
    {
        foreach (var o in context.Build.Objects)
            if (o.Name.StartsWith("Gold")) context.Report(o, "no gold in this game");
    }
}

public class SceneCheckerTests : SceneDataTestBase
{
    [Fact]
    public void The_fixture_content_is_clean()
    {
        var report = SceneChecker.CheckAll(SceneDataTestTypes.Root);
        Assert.True(report.Ok, string.Join("\n", report.Errors));
        Assert.Equal(6, report.FilesChecked);
    }

    [Fact]
    public void Game_checks_report_at_the_member_or_object_they_name()
    {
        // Rules passed here run in addition to the checker's own examination of the files.
        var report = SceneChecker.CheckAll(SceneDataTestTypes.Root, new ISceneRule[] { new CountLimitCheck(), new NoGoldCheck() });
        var lines = report.Errors.Select(e => e.ToString()).ToList();
        Assert.Contains("Scenes/room.scene.json:25 (/objects/0/children/0/components/0/Count) object=watcher: Recorder.Count: 7 is above the limit of 5", lines);
        Assert.Contains("Data/Levels/1.asset.json:12 (/fields/Tips): TestInfo.Tips: a level has one tip", lines);
        // The line is left open, but the object must be named by its full path through the nested
        // instances, chestB/lock/bolt.
        Assert.Contains(lines, l => l.StartsWith("Scenes/room.scene.json:") && l.EndsWith("object=chestB/lock/bolt: no gold in this game"));
        // One finding for each of the three reports above, so nothing is reported twice.
        Assert.Equal(3, report.Errors.Count);
    }

    [Fact]
    public void A_check_that_throws_is_reported_and_the_others_still_run()
    {
        // The throwing rule comes first, so the second rule's report appears only if the exception
        // was caught.
        var report = SceneChecker.CheckAll(SceneDataTestTypes.Root, new ISceneRule[] { new ThrowingCheck(), new NoGoldCheck() });
        Assert.Contains(report.Errors, e => e.Message.Contains("the check ThrowingCheck failed: InvalidOperationException: boom"));
        Assert.Contains(report.Errors, e => e.Message == "no gold in this game");
    }

    [Fact]
    public void Checking_leaves_the_running_world_current()
    {
        SceneChecker.CheckAll(SceneDataTestTypes.Root);
        // World is the running test world; it must still be the current one once the checker has
        // finished.
        Assert.Same(World, GameWorld.Current);
    }

    [Theory]
    [InlineData("clean", 0, "6 files checked, no errors")]
    [InlineData("broken", 1, "files checked, ")]
    [InlineData("missing", 2, "")]
    public void The_command_prints_errors_and_exits_one_when_there_are_any(string which, int exitCode, string lastLine)
    {
        // Exit code 0 stands for clean content, 1 for errors found and 2 for a run that could not
        // start.
        var content = which switch
        {
            "clean" => SceneDataTestTypes.Root,
            "broken" => SceneDataTestTypes.BrokenRoot,
            _ => Path.Combine(SceneDataTestTypes.Root, "no-such-folder"),
        };
        var output = new StringWriter();
        var error = new StringWriter();
        var code = SceneCheckCommand.Run(new[] { "--content", content }, output, error);
        Assert.Equal(exitCode, code);
        // Trimming and dropping empty entries removes the final line break, so the last entry is
        // the summary.
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (exitCode == 2)
        {
            Assert.Contains("No content folder", error.ToString());
            return;
        }
        Assert.Contains(lastLine, lines[^1]);
        if (exitCode == 1)
        {
            Assert.Contains("many.scene.json:16 (/objects/0/children/3/components/0/Target) object=rec: Recorder.Target: no object with id 'lidd'; did you mean '@lid'?", lines);
            // Apart from the summary each printed line is one error, so the number it states must
            // equal the line count less one.
            Assert.EndsWith($"files checked, {lines.Length - 1} errors", lines[^1]);
        }
    }

    /// <summary>
    /// "--content" is a known option, but without a folder after it it is refused like an unknown
    /// one.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--content")]
    public void The_command_refuses_unknown_arguments(string arg)
    {
        var error = new StringWriter();
        Assert.Equal(2, SceneCheckCommand.Run(new[] { arg }, new StringWriter(), error));
        Assert.Contains(SceneCheckCommand.Usage, error.ToString());
    }

    /// <summary>
    /// Only CheckScene is written here; CheckAsset falls back to the interface's default.
    /// </summary>
    private sealed class ThrowingCheck : ISceneRule
    {
        public void CheckScene(SceneCheckContext context) => throw new InvalidOperationException("boom");
    }
}
