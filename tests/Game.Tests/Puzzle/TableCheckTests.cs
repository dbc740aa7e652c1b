/*
 * Runs the content checker once over a folder of deliberately broken tables and looks for the
 * expected errors in its report. The tests share that one report and only read it: two look for
 * errors by file, object and message, one makes sure that correct entries stay out of it. The
 * parser for the design document's ending table is tested separately on lines given in memory.
 */
using TwistEndings.Game.Boot;
using TwistEndings.Game.Puzzle;
using TwistEndings.Runtime.SceneData;

namespace TwistEndings.Game.Tests.Puzzle;

/// <summary>The checker's rules for the item, ending and tip tables, the levels' endings and items, and the level design's ending table.</summary>
public class TableCheckTests
{
    /// <summary>
    /// Static field initialisers run before this body, which is why Broken is lazy: the check
    /// starts when a test first reads Value, after the scene types are registered.
    /// </summary>
    static TableCheckTests() => TwistGameBoot.RegisterSceneTypes();

    /// <summary>
    /// The fixture is read from the test's output folder, so its files must be copied there. The
    /// root is the content folder, and the design is found beside it as ../docs/levels.md.
    /// </summary>
    private static readonly Lazy<SceneCheckReport> Broken = new(() =>
        SceneChecker.CheckAll(Path.Combine(AppContext.BaseDirectory, "TestData", "TablesBroken", "content")));

    [Theory]
    [InlineData("Data/Items.asset.json", "item 3 has more than one row")]
    [InlineData("Data/Items.asset.json", "item 4 has no picture")]
    [InlineData("Data/Items.asset.json", "item 999: not an item number")]
    [InlineData("Data/Endings.asset.json", "ending 1 carries star 7, which level 1 does not light (its stars: 0, 1, 2)")]
    [InlineData("Data/Endings.asset.json", "ending 5 of level 1 comes after level 2's")]
    [InlineData("Data/Endings.asset.json", "ending 3 has no picture")]
    [InlineData("Data/Endings.asset.json", "level 1: ../docs/levels.md has ending 6 (star 6, win), the ending table does not")]
    [InlineData("Data/Endings.asset.json", "level 1: ending 5 (star 2, win) is not in ../docs/levels.md's ending table")]
    [InlineData("Tips/1.asset.json", "TipInfo.LevelId: is 2, but this is level 1's tip record")]
    [InlineData("Tips/1.asset.json", "TipInfo.tips: holds 1 text(s): a tip record holds the tip, then the walkthrough")]
    [InlineData("Data/Levels/3.asset.json", "level 3 has no tip record (Tips/3)")]
    public void The_checker_reports_broken_tables_and_a_design_that_differs_from_the_built_levels(string file, string message) =>
        Assert.Contains(Broken.Value.Errors, e => e.File == file && e.Message.Contains(message));

    /// <summary>
    /// One object can break several rules. The node wrongStar is a CQDie on ending 0 with star 3,
    /// while the table has a win with star 0, so it yields two errors.
    /// </summary>
    [Theory]
    [InlineData("wrongResult", "CQWin.tujianIndex: ending 1 is a fail in Data/Endings")]
    [InlineData("wrongStar", "CQDie.tujianIndex: ending 0 is a win in Data/Endings")]
    [InlineData("wrongStar", "CQDie.starIndex: ending 0 carries star 0 in Data/Endings, not 3")]
    [InlineData("noRow", "CQWin.tujianIndex: ending 9 has no row in Data/Endings")]
    [InlineData("otherLevel", "CQWin.tujianIndex: ending 3 belongs to level 2 in Data/Endings, not level 1")]
    [InlineData("give", "CQGetItem.itemIndex: item 8 has no row in Data/Items")]
    [InlineData("bag", "BagCon.hecheng1: item 12 has no row in Data/Items")]
    public void The_checker_reports_a_level_whose_endings_or_items_differ_from_the_tables(string objectId, string message) =>
        Assert.Contains(Broken.Value.Errors, e => e.File == "Levels/Level1.scene.json" && e.ObjectId == objectId && e.Message.Contains(message));

    [Fact]
    public void What_agrees_with_the_tables_is_not_reported()
    {
        var errors = Broken.Value.Errors;
        Assert.DoesNotContain(errors, e => e.ObjectId == "good");
        Assert.DoesNotContain(errors, e => e.Message.Contains("ending 0 (star 0, win)")); // planned and built alike
        Assert.DoesNotContain(errors, e => e.Message.StartsWith("level 2:")); // level 2 is not built
        // The bag does have an error, for item 12, so the test names item 3: a recipe part that
        // has a row must not be reported along with the one that has none.
        Assert.DoesNotContain(errors, e => e.ObjectId == "bag" && e.Message.Contains("item 3 has no row"));
        Assert.DoesNotContain(errors, e => e.Message.Contains("level 1 has no tip record"));
    }

    [Fact]
    public void The_design_table_is_read_from_its_header_line_and_a_finale_row_has_no_star()
    {
        // Text before the header and the dashed line are skipped, and the blank line ends the
        // table, so the row of nines after it is not read. The empty star cell of level 25 becomes
        // null and not 0, which is a real star number.
        var rows = LevelDocEndingsRule.ReadDesign(new[]
        {
            "text", "| level | ending | star | result |", "|---|---|---|---|", "| 1 | 0 | 0 | win |", "| 25 | 67 |  | win |", "", "| 9 | 9 | 9 | fail |",
        });
        Assert.Equal(new (int, int, int?, string)[] { (1, 0, 0, "win"), (25, 67, null, "win") }, rows);
    }
}
