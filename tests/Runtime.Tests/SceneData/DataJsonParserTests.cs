/*
 * Checks the JSON parser behind the scene data files, and the name suggestions used in error
 * messages. DataJsonParser.Parse returns a tree whose nodes know their line and JSON pointer, and
 * adds problems to a list given by the caller instead of throwing. DidYouMean picks the closest
 * known name by counting edits.
 */
using TwistEndings.Runtime.SceneData;
using TwistEndings.Runtime.SceneData.Json;

namespace TwistEndings.Runtime.Tests.SceneData;

public class DataJsonParserTests
{
    private const string Text = """
        // a comment before everything
        {
          "a": 1, /* inline */
          "list": [
            "x",
            { "k/ey": true, "t~": null },
          ],
        }
        """;

    private static DataObject Root()
    {
        var errors = new List<SceneDataError>();
        var root = DataJsonParser.Parse(Text, "t.json", errors);
        Assert.Empty(errors);
        return Assert.IsType<DataObject>(root);
    }

    /// <summary>
    /// In a pointer "/" within a key is written ~1 and "~" is written ~0, so the key "k/ey" ends as
    /// k~1ey and "t~" as t~0.
    /// </summary>
    [Theory]
    [InlineData("a", 3, "/a")]
    [InlineData("list", 4, "/list")]
    [InlineData("list/0", 5, "/list/0")]
    [InlineData("list/1", 6, "/list/1")]
    [InlineData("list/1/k/ey", 6, "/list/1/k~1ey")]
    [InlineData("list/1/t~", 6, "/list/1/t~0")]
    public void Values_know_their_line_and_json_pointer(string path, int line, string pointer)
    {
        DataNode node = Root();
        var list = ((DataObject)node)["list"] as DataArray;
        node = path switch
        {
            "a" => ((DataObject)node)["a"]!,
            "list" => list!,
            "list/0" => list![0],
            "list/1" => list![1],
            "list/1/k/ey" => ((DataObject)list![1])["k/ey"]!,
            _ => ((DataObject)list![1])["t~"]!,
        };
        Assert.Equal(line, node.Line);
        Assert.Equal(pointer, node.Pointer);
    }

    /// <summary>
    /// The pointer names the innermost place reached: the root for a missing comma between members,
    /// the array for a doubled comma, and the member itself for a broken value.
    /// </summary>
    [Theory]
    [InlineData("{ \"a\": 1 \"b\": 2 }", 1, "")]
    [InlineData("{\n  \"a\": [1,\n  2,, 3]\n}", 3, "/a")]
    [InlineData("{\n  \"a\": {\n    \"b\": tru\n  }\n}", 3, "/a/b")]
    public void A_syntax_error_names_its_line_and_where_in_the_tree_it_stopped(string text, int line, string pointer)
    {
        var errors = new List<SceneDataError>();
        Assert.Null(DataJsonParser.Parse(text, "bad.json", errors));
        var e = Assert.Single(errors);
        Assert.Equal(line, e.Line);
        Assert.Equal(pointer, e.Pointer);
        Assert.StartsWith("syntax error: ", e.Message);
        Assert.DoesNotContain("LineNumber", e.Message);
    }

    [Fact]
    public void A_duplicate_key_is_reported_and_the_first_value_kept()
    {
        var errors = new List<SceneDataError>();
        var root = (DataObject)DataJsonParser.Parse("{ \"a\": 1,\n \"a\": 2 }", "d.json", errors)!;
        Assert.Equal("1", ((DataValue)root["a"]!).Text);
        var e = Assert.Single(errors);
        Assert.Equal((2, "/a"), (e.Line, e.Pointer));
    }

    [Fact]
    public void Numbers_keep_their_written_form()
    {
        // 9007199254740993 is 2^53 + 1, which a double would round to 9007199254740992, and 1.50
        // would lose its last zero; the node therefore keeps the text.
        var root = (DataObject)DataJsonParser.Parse("{ \"n\": 9007199254740993, \"f\": 1.50 }", "n.json", new List<SceneDataError>())!;
        Assert.Equal("9007199254740993", ((DataValue)root["n"]!).Text);
        Assert.Equal("1.50", ((DataValue)root["f"]!).Text);
    }
}

public class DidYouMeanTests
{
    /// <summary>
    /// A name that differs only in case gets a suggestion, but an exact match gives null, as does a
    /// word far from all the names.
    /// </summary>
    [Theory]
    [InlineData("Colour", "Color")]
    [InlineData("Imgae", "Image")]
    [InlineData("image", "Image")]
    [InlineData("Sprit", "Sprite")]
    [InlineData("lidd", "lid")]
    [InlineData("Xylophone", null)]
    [InlineData("Color", null)]
    public void Suggests_the_nearest_plausible_name(string wrong, string? expected)
    {
        var names = new[] { "Color", "Image", "Sprite", "lid", "FillAmount" };
        Assert.Equal(expected, DidYouMean.Closest(wrong, names));
    }

    /// <summary>
    /// Swapping two neighbouring letters counts as one edit, so abc to acb is 1 and not 2. Kitten
    /// to sitting takes two replacements and one insertion.
    /// </summary>
    [Theory]
    [InlineData("abc", "abc", 0)]
    [InlineData("abc", "acb", 1)]
    [InlineData("kitten", "sitting", 3)]
    [InlineData("", "ab", 2)]
    public void Distance_counts_edits(string a, string b, int d) => Assert.Equal(d, DidYouMean.Distance(a, b));
}
