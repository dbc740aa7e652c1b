using TwistEndings.Runtime.Desktop.Rendering;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Desktop.Tests;

/// <summary>Line breaking and sizing, on the real fonts (the fixture's device rasterises the glyphs).</summary>
[Collection(DesktopCollection.Name)]
public class TextLayoutTests
{
    private readonly TextLayoutEngine _engine;
    private readonly FontTextMeasurer _measurer;
    private readonly float _ratio;
    private readonly FontLibrary _fonts;

    public TextLayoutTests(DesktopFixture fixture)
    {
        _engine = new TextLayoutEngine(fixture.Renderer.Fonts);
        _ratio = fixture.Renderer.Fonts.MetricsOf(TextLanguage.Latin, bold: false).BaselineRatio;
        _fonts = fixture.Renderer.Fonts;
        _measurer = new FontTextMeasurer(fixture.Renderer.Fonts);
    }

    private TextLayout Lay(string value, float width, float height = 1000, float size = 20, bool rich = false, bool bestFit = false, bool wrap = true,
        TextLanguage language = TextLanguage.Latin)
    {
        var t = new Text { Value = value, FontSize = size, RichText = rich, BestFit = bestFit, Wrap = wrap, Alignment = TextAlignment.UpperLeft, Language = language };
        var layout = new TextLayout();
        _engine.Update(layout, t, new Rect(0, 0, width, height), 1f);
        return layout;
    }

    /// <summary>The visible text of each line, lines told apart by their top.</summary>
    private static List<string> Lines(TextLayout layout) =>
        layout.Runs.GroupBy(r => MathF.Round(r.Y + r.Font.FontSize))
            .OrderBy(g => g.Key)
            .Select(g => string.Concat(g.OrderBy(r => r.X).Select(r => r.Source.Substring(r.Start, r.Length))))
            .ToList();

    [Fact]
    public void Chinese_wraps_between_any_two_characters_and_no_line_is_wider_than_the_rect()
    {
        var layout = Lay("欢迎来到反转结局点一点拖一拖找出每一个结局", 130);
        var lines = Lines(layout);
        Assert.True(lines.Count >= 3, string.Join("|", lines));
        Assert.All(lines, l => Assert.InRange(l.Length, 1, 7)); // 20 px characters in 130 px
        Assert.Equal("欢迎来到反转结局点一点拖一拖找出每一个结局", string.Concat(lines));
        Assert.True(layout.BlockWidth <= 130.5f);

        // a run of Chinese that would fit on a line of its own still fills the rest of the line first
        var mixed = Lines(Lay("ab 一二三四五", 110));
        Assert.Equal(2, mixed.Count);
        Assert.StartsWith("ab 一二", mixed[0]);
    }

    [Fact]
    public void Latin_and_Cyrillic_wrap_at_spaces_only()
    {
        var lines = Lines(Lay("Welcome! Tap, drag and combine to find every ending. Добро пожаловать!", 170));
        Assert.True(lines.Count >= 3);
        var words = "Welcome! Tap, drag and combine to find every ending. Добро пожаловать!".Split(' ');
        foreach (var line in lines)
            Assert.All(line.Split(' '), w => Assert.Contains(w, words));
    }

    [Fact]
    public void Closing_punctuation_never_starts_a_line()
    {
        for (var width = 60; width <= 200; width += 10)
        {
            var lines = Lines(Lay("一二三四五，六七八九十。甲乙丙丁戊！己庚辛壬癸、", width));
            foreach (var line in lines.Skip(1)) Assert.DoesNotContain(line[0], "，。！、");
        }
    }

    [Fact]
    public void A_word_longer_than_the_line_is_broken_between_its_letters_and_newlines_always_break()
    {
        var lines = Lines(Lay("Supercalifragilisticexpialidocious", 100));
        Assert.True(lines.Count >= 3);
        Assert.Equal("Supercalifragilisticexpialidocious", string.Concat(lines));
        Assert.Equal(new[] { "one", "two", "three" }, Lines(Lay("one\ntwo\r\nthree", 500)));
        Assert.Single(Lines(Lay("no wrap at all here", 40, wrap: false)));
    }

    [Fact]
    public void Best_fit_shrinks_the_font_down_to_half_until_the_text_fits()
    {
        var fits = Lay("short", 300, 50, size: 30, bestFit: true); // one line is 1.45 em high
        Assert.Equal(30, fits.EmPixels);
        var shrunk = Lay("a long text that cannot fit in two lines of this box at thirty pixels", 200, 60, size: 30, bestFit: true);
        Assert.InRange(shrunk.EmPixels, 15, 29);
    }

    [Fact]
    public void Best_fit_shrinks_a_word_too_long_for_its_box_rather_than_cut_it_between_letters()
    {
        // at 28 px "Предметы" is wider than a 90 px box, yet two lines of it fit the box's height
        var plain = Lay("Предметы", 90, 90, size: 28);
        Assert.Equal(2, Lines(plain).Count); // without best fit the word wraps where it must
        var label = Lay("Предметы", 90, 90, size: 28, bestFit: true);
        Assert.Equal(new[] { "Предметы" }, Lines(label));
        Assert.True(label.EmPixels < 28);
    }

    [Fact]
    public void Huge_sizes_are_rasterised_at_the_clamp_and_scaled_up()
    {
        var layout = Lay("大", 2000, 2000, size: 500);
        Assert.Equal(FontLibrary.MaxPixelSize, layout.EmPixels);
        Assert.Equal(500f / FontLibrary.MaxPixelSize, layout.GlyphScale, 3);
    }

    [Fact]
    public void Rich_text_sizes_share_one_baseline_and_colours_stay_on_their_runs()
    {
        var layout = Lay("<size=12>small</size><size=40>BIG</size><color=#FF0000>red</color>", 600, rich: true);
        Assert.Equal(3, layout.Runs.Count);
        var baselines = layout.Runs.Select(r => r.Y + r.Font.FontSize * _ratio).ToArray();
        Assert.All(baselines, b => Assert.Equal(baselines[0], b, 1));
        Assert.Null(layout.Runs[0].Color);
        Assert.Equal(new Color(1, 0, 0), layout.Runs[2].Color);
        Assert.True(layout.Runs[1].X > layout.Runs[0].X && layout.Runs[2].X > layout.Runs[1].X);
    }

    /// <summary>
    /// The line breaker's rules, one case a row: the text, its language, the rect's width in em (20 px
    /// characters), and the lines expected, split by "|".
    /// </summary>
    [Theory]
    // Chinese breaks anywhere, but no line starts with closing punctuation and a short last line is evened out
    [InlineData("今天是奶奶的生日。", TextLanguage.Chinese, 8, "今天是奶奶|的生日。")]
    [InlineData("今天是奶奶的生日。我们准备了蛋糕。", TextLanguage.Chinese, 16, "今天是奶奶的生日。|我们准备了蛋糕。")]
    [InlineData("“你好！”她说。", TextLanguage.Chinese, 5, "“你好！”|她说。")]
    // Japanese keeps kanji compounds and the kana that belong to them together
    [InlineData("おばあちゃんの誕生日", TextLanguage.Japanese, 9, "おばあちゃんの|誕生日")]
    [InlineData("今日はおばあちゃんの誕生日です。", TextLanguage.Japanese, 12, "今日はおばあちゃんの|誕生日です。")]
    [InlineData("ケーキを作ろう", TextLanguage.Japanese, 5, "ケーキを|作ろう")]
    // a Japanese word longer than the line is still broken between its characters
    [InlineData("おばあちゃんおばあちゃん", TextLanguage.Japanese, 7, "おばあちゃん|おばあちゃん")]
    // Korean breaks at spaces only, as it is written
    [InlineData("할머니의 생일 케이크", TextLanguage.Korean, 7, "할머니의|생일 케이크")]
    // Latin: two short lines are balanced rather than leaving one word alone
    [InlineData("Grr. No breakfast, no passing.", TextLanguage.Latin, 12, "Grr. No breakfast,|no passing.")]
    public void Lines_break_by_the_rules_of_the_text_s_language(string text, TextLanguage language, float widthEm, string expected)
    {
        var lines = Lines(Lay(text, widthEm * 20, language: language));
        Assert.Equal(expected, string.Join("|", lines));
    }

    [Theory]
    [InlineData("一二三四五六七八九十。", TextLanguage.Chinese)]
    [InlineData("あいうえおかきくけこ、さしすせそ」", TextLanguage.Japanese)]
    [InlineData("ちょっとまってちょっとまって", TextLanguage.Japanese)] // small kana stay with the kana before them
    [InlineData("加载中⋯加载中⋯加载中⋯", TextLanguage.Chinese)]
    public void Closing_punctuation_and_small_kana_never_start_a_line_at_any_width(string text, TextLanguage language)
    {
        for (var width = 40; width <= 220; width += 20)
            foreach (var line in Lines(Lay(text, width, language: language)).Skip(1))
                Assert.DoesNotContain(line[0], "。、」ょっ⋯");
    }

    [Theory]
    [InlineData(TextLanguage.Chinese, false, FontLibrary.RegularFile)]
    [InlineData(TextLanguage.Chinese, true, FontLibrary.BoldFile)]
    [InlineData(TextLanguage.Japanese, false, FontLibrary.JapaneseFile)]
    [InlineData(TextLanguage.Japanese, true, FontLibrary.JapaneseBoldFile)]
    [InlineData(TextLanguage.Korean, false, FontLibrary.FallbackFile)]
    [InlineData(TextLanguage.Latin, false, FontLibrary.LatinFile)]
    [InlineData(TextLanguage.Latin, true, FontLibrary.LatinBoldFile)]
    public void Each_language_is_drawn_with_its_own_face_first_and_the_others_behind_it(TextLanguage language, bool bold, string face)
    {
        Assert.Equal(face, _fonts.PrimaryFace(language, bold));
        var chain = FontLibrary.ChainOf(language, bold);
        Assert.Equal(face, chain[0]);
        foreach (var other in new[] { FontLibrary.RegularFile, FontLibrary.JapaneseFile, FontLibrary.FallbackFile })
            Assert.True(chain.Contains(other) || chain.Contains(other.Replace("Regular", "Bold")), $"{other} is not behind {face}");
    }

    [Fact]
    public void A_face_is_read_once_when_a_text_first_needs_it_and_shared_by_every_chain()
    {
        using var fonts = FontLibrary.Load(TwistEndings.Runtime.Hosting.ContentLocator.Find());
        var latin = fonts.Get(20, false, TextLanguage.Latin)!.MeasureString("Grandma's cake");
        Assert.Equal(1, fonts.FacesParsed); // an English text reads only the Latin face, not the CJK faces behind it
        Assert.True(fonts.Get(20, false, TextLanguage.Latin)!.MeasureString("奶奶").X > 0); // the Chinese face behind it, read now
        Assert.Equal(2, fonts.FacesParsed);

        foreach (var language in new[] { TextLanguage.Chinese, TextLanguage.Japanese, TextLanguage.Korean, TextLanguage.Latin })
            foreach (var bold in new[] { false, true })
                Assert.True(fonts.Get(20, bold, language)!.MeasureString("Ab 奶奶 ひらがな 한국어").X > 0);

        Assert.Equal(FontLibrary.Files.Count, fonts.FacesParsed); // ten chains, seven faces, each read once
        Assert.Equal(latin, fonts.Get(20, false, TextLanguage.Latin)!.MeasureString("Grandma's cake"));
    }

    [Fact]
    public void A_face_not_read_yet_gives_the_line_metrics_the_rasteriser_gives_once_it_is()
    {
        var content = TwistEndings.Runtime.Hosting.ContentLocator.Find();
        using var faces = new FontFaces(content, FontLibrary.Files);
        foreach (var file in FontLibrary.Files)
        {
            var face = (FontFaces.SharedFace)faces.Load(faces.TokenOf(file));
            var header = Enumerable.Range(1, 400).Select(i => face.HeaderMetricsForSize(i * 0.6f)).ToList();
            Assert.True(faces.TryMetrics(file, out _)); // now read whole
            for (var i = 1; i <= 400; i++)
            {
                face.GetMetricsForSize(i * 0.6f, out var ascent, out var descent, out var lineHeight);
                Assert.Equal((ascent, descent, lineHeight), header[i - 1]);
            }
        }
    }

    [Fact]
    public void A_text_follows_the_game_s_language_unless_it_names_its_own()
    {
        var before = TextLanguages.Current;
        try
        {
            var t = new Text { Value = "誕生日", FontSize = 20 };
            var layout = new TextLayout();
            TextLanguages.Current = TextLanguage.Chinese;
            _engine.Update(layout, t, new Rect(0, 0, 200, 50), 1f);
            var chinese = layout.Runs[0].Font;
            TextLanguages.Current = TextLanguage.Japanese;
            _engine.Update(layout, t, new Rect(0, 0, 200, 50), 1f); // a language switch lays the text out again
            Assert.NotSame(chinese, layout.Runs[0].Font);
            Assert.Same(_fonts.Get(20, false, TextLanguage.Japanese), layout.Runs[0].Font);
            t.Language = TextLanguage.Chinese;
            _engine.Update(layout, t, new Rect(0, 0, 200, 50), 1f);
            Assert.Same(chinese, layout.Runs[0].Font);
        }
        finally
        {
            TextLanguages.Current = before;
        }
    }

    [Theory]
    [InlineData("すや…ろうそくのないケーキはただの火曜日…")]
    [InlineData("Хрр… торт без свечи — это просто вторник…")]
    public void The_measurer_gives_the_height_the_label_is_drawn_with_at_any_width(string line)
    {
        var label = new Text { Value = line, FontSize = 26 };
        var narrow = _measurer.HeightOf(label, 180);
        var wide = _measurer.HeightOf(label, 2000);
        Assert.Equal(Lay(line, 180, size: 26).BlockHeight, narrow, 3);
        Assert.True(narrow >= 2 * wide, $"{narrow} at 180 wide, {wide} on one line");
        Assert.Equal(wide, _measurer.HeightOf(label, 2000)); // measuring again starts afresh
    }
}
