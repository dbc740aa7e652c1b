/*
 * Gives malformed or extreme scene JSON to the parser and pins down the message, the line and
 * often the exact number of errors. Most tests pass their text to Errors, which insists that no
 * document came out and returns the list to inspect; one writes a file to a temporary folder and
 * goes through SceneChecker instead. Expected line numbers are counted in the literal JSON, so
 * adding or removing a line there means changing the assertions too.
 */
using TwistEndings.Runtime.SceneData;

namespace TwistEndings.Runtime.Tests.SceneData;

/// <summary>Scene files written to break the loader: each problem is one clear error at its line, and loading goes on.</summary>
public class UnsafeInputTests : SceneDataTestBase
{
    /// <summary>
    /// Works only for input that must be refused: text that parses gives a document and fails the
    /// assertion here. The name passed in is the one that printed errors begin with.
    /// </summary>
    private IReadOnlyList<SceneDataError> Errors(string json)
    {
        Assert.Null(SceneDocument.TryParse(json, "bad.scene.json", Store, out var errors));
        return errors;
    }

    [Theory]
    [InlineData("\"Picture\": \"Sprites/st\\u0000ar\"", "it contains a NUL character")]
    [InlineData("\"Picture\": \"Sprites/\\u0007star\"", "it contains the control character U+0007")]
    [InlineData("\"Picture\": \"pic\"", "it contains a NUL character")]
    public void A_bad_path_is_an_error_at_its_line_and_the_rest_of_the_file_is_still_checked(string field, string problem)
    {
        var errors = Errors($$"""
            {
              "format": 1,
              "resources": {
                "pic": { "type": "Sprite", "path": "Sprites/st\u0000ar" },
              },
              "objects": [
                {
                  "id": "a", "name": "A",
                  "components": [ { "type": "Recorder",
                    {{field}},
                    "Colour": 1 } ],
                },
              ],
            }
            """);
        var bad = Assert.Single(errors, e => e.Message.Contains(problem) && e.Line == (field.Contains("pic\"") ? 4 : 10));
        Assert.DoesNotContain('\0', bad.ToString());
        // The unknown field stands after the bad path, so finding it reported proves that checking
        // went on.
        Assert.Contains(errors, e => e.Line == 11 && e.Message.Contains("'Colour'"));
    }

    [Fact]
    public void The_checker_reports_a_bad_path_at_its_line()
    {
        var root = Path.Combine(Path.GetTempPath(), "twist-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            // The doubled backslash leaves the escape for the JSON reader to decode, so the file
            // itself holds no NUL. The component stands on the fifth line of this text.
            File.WriteAllText(Path.Combine(root, "nul.scene.json"),
                "{\n  \"format\": 1,\n  \"objects\": [\n    { \"id\": \"a\", \"name\": \"A\",\n      \"components\": [ { \"type\": \"Recorder\", \"Picture\": \"x\\u0000y\" } ] },\n  ],\n}\n");
            var error = Assert.Single(SceneChecker.CheckAll(root).Errors);
            Assert.Equal(5, error.Line);
            Assert.Contains("is neither a resource of the file nor a content path: it contains a NUL character", error.Message);
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    [Fact]
    public void A_huge_unknown_type_name_gets_no_suggestion_and_a_near_miss_still_does()
    {
        // every known name is far shorter: none is compared in full (that once took seconds)
        var huge = new string('R', 1_000_000);
        // Both names are in one document, so the huge one must not stop the second from being
        // looked at.
        var errors = Errors($$"""
            { "format": 1, "objects": [ { "id": "a", "name": "A", "components": [ { "type": "{{huge}}" }, { "type": "Recordr" } ] } ] }
            """);
        Assert.Contains(errors, e => e.Message.StartsWith("unknown component type 'RRR", StringComparison.Ordinal) && !e.Message.Contains("did you mean"));
        Assert.Contains(errors, e => e.Message == "unknown component type 'Recordr'; did you mean 'Recorder'?");
    }

    /// <summary>
    /// The broken literal runs on to the end of the text and takes the line breaks and the closing
    /// brace with it. The message must show those breaks as a visible backslash and letter, so that
    /// the printed error stays on one line.
    /// </summary>
    [Theory]
    [InlineData("{\n  \"format\": tru\n}\n", "'tru\\n}\\n' is an invalid JSON literal")]
    [InlineData("{\r\n  \"format\": nul\r\n}\r\n", "'nul\\r\\n}\\r\\n' is an invalid JSON literal")]
    public void A_syntax_error_is_one_error_on_one_line(string text, string quoted)
    {
        var error = Assert.Single(Errors(text));
        Assert.Contains(quoted, error.Message);
        var printed = error.ToString();
        Assert.DoesNotContain('\n', printed);
        Assert.DoesNotContain('\r', printed);
        Assert.StartsWith("bad.scene.json:2 (/format): syntax error: ", printed);
    }

    /// <summary>
    /// A float ends near 3.4e38 and a double near 1.8e308, so 1e39 is too large for the first only
    /// and 1e309 for both. Either way the message repeats the number as it was written.
    /// </summary>
    [Theory]
    [InlineData("\"pos\": [1e39, 0]", "rect.pos: 1e39 does not fit in float")]
    [InlineData("\"pos\": [0, -1e39, 0]", "rect.pos: -1e39 does not fit in float")]
    [InlineData("\"size\": [1e309, 10]", "rect.size: 1e309 does not fit in float")]
    [InlineData("\"anchor\": [0.5, 1e39]", "rect.anchor: 1e39 does not fit in float")]
    [InlineData("\"scale\": 1e39", "rect.scale: 1e39 does not fit in float")]
    [InlineData("\"scale\": [1, 1e309]", "rect.scale: 1e309 does not fit in float")]
    [InlineData("\"rotation\": -1e309", "rect.rotation: -1e309 does not fit in float")]
    public void Rect_numbers_that_do_not_fit_in_a_float_are_errors(string rect, string message)
    {
        var error = Assert.Single(Errors($$"""
            { "format": 1, "objects": [
              { "id": "a", "name": "A",
                "rect": { {{rect}} } } ] }
            """));
        // One bad number gives one error, placed on the third line, where "rect" is written.
        Assert.Equal((3, message), (error.Line, error.Message));
    }

    [Fact]
    public void A_vector_field_refuses_numbers_that_do_not_fit_in_a_float_as_a_float_field_does()
    {
        var errors = Errors("""
            { "format": 1, "objects": [ { "id": "a", "name": "A", "components": [ { "type": "Recorder", "Offset": [1e39, 0] } ] } ] }
            """);
        // Here the message is prefixed with the component type and member, where a transform key
        // has "rect." instead.
        Assert.Contains(errors, e => e.Message == "Recorder.Offset: 1e39 does not fit in float");
    }
}
