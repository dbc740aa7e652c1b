/*
 * Runs scene text through SceneFormatter.Format and compares the result with a hand-written
 * expected layout, line by line where lines are long. Text that cannot be parsed must be refused
 * with a FormatException. The last test joins formatter and checker: it writes formatted text and
 * a slightly disturbed copy to a temporary folder, and expects SceneChecker to complain about the
 * copy alone.
 */
using TwistEndings.Runtime.SceneData;
using TwistEndings.Runtime.SceneData.Formatting;

namespace TwistEndings.Runtime.Tests.SceneData;

/// <summary>The canonical layout: what it packs, what it keeps (comments, values as written), and the checker's report on a file not in it.</summary>
public class SceneFormatterTests
{
    /// <summary>
    /// Keys are out of order, and the chest repeats what holds anyway: a name equal to its id,
    /// active true and an empty tag. Those three vanish from the expected text, yet the same name
    /// and active on 'lid' stay, because 'lid' is an instance.
    /// </summary>
    private const string Messy = """
        // a chest
        {"objects": [ /* the only root */
          {"components": [{"type": "Image", "Color": "#8B4513"}], "name": "chest", "id": "chest", "active": true, "tag": "",
           "rect": {"size": [120, 80], "pos": [0, 1.50]}, // where it stands
           "children": [
             {"id": "lid", "instance": "Templates/lid", "name": "lid", "active": true},
             // the key, hidden until the lid opens
             {"id": "key", "active": false, "components": [{"type": "Text", "Value": "caf\u00e9 \"x\""}]},
           ]},
        ], "resources": {"box": {"path": "Sprites/box", "type": "Sprite"}}, "format": 1}
        /* end */
        """;

    private const string Canonical = """
        // a chest
        {
          "format": 1,
          "resources": {
            "box": { "type": "Sprite", "path": "Sprites/box" },
          },
          "objects": [
            /* the only root */
            {
              "id": "chest",
              "rect": { "pos": [0, 1.50], "size": [120, 80] }, // where it stands
              "components": [ { "type": "Image", "Color": "#8B4513" } ],
              "children": [
                { "id": "lid", "instance": "Templates/lid", "name": "lid", "active": true },
                // the key, hidden until the lid opens
                { "id": "key", "active": false, "components": [ { "type": "Text", "Value": "caf\u00e9 \"x\"" } ] },
              ],
            },
          ],
        }
        /* end */

        """;

    [Fact]
    public void A_messy_file_comes_out_in_the_one_layout_with_its_comments_and_values_as_written()
    {
        // A raw string takes the line endings of the source file, so both sides are brought to \n
        // before comparing.
        var formatted = SceneFormatter.Format(Messy.ReplaceLineEndings("\n"));
        Assert.Equal(Canonical.ReplaceLineEndings("\n"), formatted);
        // Formatting must settle after one pass, otherwise a file that was just formatted could be
        // changed again by the next run.
        Assert.Equal(formatted, SceneFormatter.Format(formatted));
    }

    [Fact]
    public void A_long_component_shares_lines_among_its_short_values_and_a_long_list_gets_one_entry_a_line()
    {
        var text = """
            { "format": 1, "objects": [ { "id": "a", "components": [
              { "type": "TweenAnimation", "AnimationType": "LocalMove", "EndValue": [70, 0, 0], "IsRelative": true, "Duration": 0.35, "AutoPlay": false, "AutoKill": false },
              { "type": "ActivationAction", "ActivateGos": ["@aaaaaaaaaaaaaaaa", "@bbbbbbbbbbbbbbbbbbbb", "@cccccccccccccccccccc", "@dddddddddddddddddddd", "@eeeeeeeeeeeeeeeeeeeeeeeeeeeeeee"] } ] } ] }
            """;
        var lines = SceneFormatter.Format(text).Split('\n');
        // Contains on a list compares whole lines, so the indentation and the trailing comma are
        // part of the check.
        Assert.Contains("""          "type": "TweenAnimation", "AnimationType": "LocalMove", "EndValue": [70, 0, 0], "IsRelative": true,""", lines);
        Assert.Contains("""          "Duration": 0.35, "AutoPlay": false, "AutoKill": false,""", lines);
        Assert.Contains("""          "type": "ActivationAction",""", lines);
        Assert.Contains("""            "@cccccccccccccccccccc",""", lines);
        Assert.All(lines, l => Assert.True(l.Length <= SceneFormatter.Width, l));
    }

    /// <summary>
    /// The three rows are an unclosed list, text after the end and an unclosed comment.
    /// </summary>
    [Theory]
    [InlineData("{ \"format\": 1, \"objects\": [ ")]
    [InlineData("{ \"format\": 1 } x")]
    [InlineData("{ \"format\": 1, /* open ")]
    public void Text_that_is_not_json_is_refused_with_its_line(string text) =>
        Assert.StartsWith("line ", Assert.Throws<FormatException>(() => SceneFormatter.Format(text)).Message);

    [Fact]
    public void The_checker_names_a_file_out_of_layout_and_its_first_differing_line()
    {
        using var dir = new TempDataDir();
        var canonical = SceneFormatter.Format(Messy);
        File.WriteAllText(dir.File("good.scene.json"), canonical);
        var lines = canonical.Split('\n');
        lines[7] = lines[7].TrimStart(); // line 8: the comment, out of its indentation
        File.WriteAllText(dir.File("bad.scene.json"), string.Join('\n', lines));

        var report = SceneChecker.CheckAll(dir.Path, wholeContent: true);

        // The filter is needed because the text also names Sprites/box and Templates/lid, which
        // this test does not write, so other errors can be present. Single also proves that
        // good.scene.json raised no layout error.
        var layout = Assert.Single(report.Errors, e => e.Message.Contains("canonical layout"));
        Assert.Equal("bad.scene.json", layout.File);
        Assert.Equal(8, layout.Line);
        Assert.Contains("/* the only root */", layout.Message);
    }
}
