/*
 * Checks how rich text tags turn into plain text plus styled spans. Each source string goes
 * through RichText.Parse, and the result is compared twice: the visible text directly, and the
 * spans through the compact string that Describe makes of them. Malformed or unmatched tags must
 * come out as ordinary text, and the spans must cover the visible text without gaps.
 */
using TwistEndings.Runtime.UI;

namespace TwistEndings.Runtime.Tests;

public class RichTextTests
{
    /// <summary>
    /// Writes each span as its text followed by its styles in braces, always in the order colour,
    /// b, i, size, and joins spans with " | ". Spaces belong to the spans, so "a
    /// &lt;b&gt;bold&lt;/b&gt; word" gives "a  | bold{b} |  word", with doubled spaces around the
    /// bars.
    /// </summary>
    private static string Describe(RichTextDocument doc) =>
        string.Join(" | ", doc.Spans.Select(s =>
        {
            var part = doc.Plain.Substring(s.Start, s.Length);
            var style = new List<string>();
            if (s.Color is { } c) style.Add(c.ToHex());
            if (s.Bold) style.Add("b");
            if (s.Italic) style.Add("i");
            if (s.Size is { } z) style.Add("size" + z);
            return style.Count == 0 ? part : part + "{" + string.Join(",", style) + "}";
        }));

    [Theory]
    [InlineData("plain text", "plain text", "plain text")]
    [InlineData("", "", "")]
    [InlineData("a <b>bold</b> word", "a bold word", "a  | bold{b} |  word")]
    [InlineData("<color=#ff0000>红</color>色", "红色", "红{#FF0000FF} | 色")]
    [InlineData("<color=#00ff0080>half</color>", "half", "half{#00FF0080}")]
    [InlineData("<color=yellow>黄</color>", "黄", "黄{#FFFF00FF}")]
    [InlineData("<color=\"#0000FF\">q</color>", "q", "q{#0000FFFF}")]
    [InlineData("<size=40>big</size>", "big", "big{size40}")]
    [InlineData("<B>case</B>", "case", "case{b}")]
    [InlineData("<b>x<color=#fff>y<size=10>z</size></color></b>", "xyz", "x{b} | y{#FFFFFFFF,b} | z{#FFFFFFFF,b,size10}")]
    [InlineData("<i>lean</i>", "lean", "lean{i}")]
    public void Tags_are_removed_and_their_styles_cover_the_visible_text(string source, string plain, string spans)
    {
        var doc = RichText.Parse(source);
        Assert.Equal(plain, doc.Plain);
        Assert.Equal(spans, Describe(doc));
    }

    [Theory]
    [InlineData("1 < 2 and 3 > 2")]
    [InlineData("<unknown>tag</unknown>")]
    [InlineData("<color=notacolour>x</color>")]
    [InlineData("<size=-3>x</size>")]
    [InlineData("<size=abc>x</size>")]
    [InlineData("a </b> b")]
    [InlineData("<b=1>x")]
    [InlineData("unclosed <")]
    public void Anything_that_is_not_a_well_formed_tag_is_shown_as_written(string source)
    {
        var doc = RichText.Parse(source);
        // the well-formed closing tags in these samples have nothing open, so they stay as text too
        Assert.Equal(source, doc.Plain);
        Assert.All(doc.Spans, s => Assert.Null(s.Color));
    }

    [Fact]
    public void Tags_left_open_run_to_the_end_and_nested_tags_of_a_kind_restore_the_outer_value()
    {
        // Closing blue brings back red for "c" rather than no colour, and the unclosed <b> adds to
        // that red for "d".
        var doc = RichText.Parse("<color=red>a<color=blue>b</color>c<b>d");
        Assert.Equal("abcd", doc.Plain);
        Assert.Equal("a{#FF0000FF} | b{#0000FFFF} | c{#FF0000FF} | d{#FF0000FF,b}", Describe(doc));
    }

    [Fact]
    public void Spans_are_contiguous_and_end_at_the_text_length()
    {
        var doc = RichText.Parse("x<b>一二</b>三<size=9>四</size><color=#123>五</color>");
        // Each span must start where the previous one ended, so a gap, an overlap or an empty span
        // fails inside the loop, and missing text at the end fails after it.
        var pos = 0;
        foreach (var s in doc.Spans)
        {
            Assert.Equal(pos, s.Start);
            Assert.True(s.Length > 0);
            pos = s.End;
        }
        Assert.Equal(doc.Plain.Length, pos);
        Assert.Equal("x一二三四五", RichText.Strip("x<b>一二</b>三<size=9>四</size><color=#123>五</color>"));
    }
}
