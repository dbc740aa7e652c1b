using System.Numerics;
using TwistEndings.Runtime.UI;
using XColor = Microsoft.Xna.Framework.Color;

namespace TwistEndings.Desktop.Tests;

/// <summary>Pixels of texts drawn in their language's font.</summary>
[Collection(DesktopCollection.Name)]
public class LanguageFontTests
{
    private readonly DesktopFixture _f;

    public LanguageFontTests(DesktopFixture fixture) => _f = fixture;

    /// <summary>Dark pixels of one black label on white, as (x, y) window pixels.</summary>
    private List<(int X, int Y)> Ink(string value, TextLanguage language)
    {
        using var s = new UiScene(_f);
        s.Backdrop(Color.White);
        var t = s.Label("L", value, Vector2.Zero, new Vector2(600, 200), 120);
        t.Color = Color.Black;
        t.Language = language;
        t.Alignment = TextAlignment.MiddleLeft;
        s.Step();
        var frame = _f.Render(s.World);
        var ink = new List<(int, int)>();
        for (var y = 0; y < frame.Height; y++)
        for (var x = 0; x < frame.Width; x++)
            if (frame.At(x, y).R < 128) ink.Add((x, y));
        return ink;
    }

    private static int Differing(List<(int X, int Y)> a, List<(int X, int Y)> b)
    {
        var set = new HashSet<(int, int)>(a);
        set.SymmetricExceptWith(b);
        return set.Count;
    }

    [Fact]
    public void Han_characters_in_Japanese_come_from_the_Japanese_face_and_Latin_letters_match()
    {
        // 直, 骨 and 今 are drawn differently in Chinese and Japanese typography
        var japanese = Ink("直骨今", TextLanguage.Japanese);
        var chinese = Ink("直骨今", TextLanguage.Chinese);
        Assert.NotEmpty(japanese);
        Assert.True(Differing(japanese, chinese) > japanese.Count / 5, $"{Differing(japanese, chinese)} of {japanese.Count}");
        // both faces share their Latin design: the difference above is the glyphs, not the placing
        var latinJp = Ink("HEH", TextLanguage.Japanese);
        var latinCn = Ink("HEH", TextLanguage.Chinese);
        Assert.True(Differing(latinJp, latinCn) < latinJp.Count / 20, $"{Differing(latinJp, latinCn)} of {latinJp.Count}");
    }

    [Theory]
    [InlineData(TextLanguage.Latin, true)]
    [InlineData(TextLanguage.Chinese, false)]
    public void The_ellipsis_sits_on_the_baseline_in_Latin_text_and_in_the_middle_in_Chinese(TextLanguage language, bool low)
    {
        var ink = Ink("x…", language);
        // the x is the first run of inked columns, the ellipsis the rest
        var columns = ink.Select(p => p.X).Distinct().OrderBy(x => x).ToList();
        var gap = Enumerable.Range(1, columns.Count - 1).First(i => columns[i] > columns[i - 1] + 1);
        var split = columns[gap];
        var x = ink.Where(p => p.X < split).Average(p => p.Y);
        var dots = ink.Where(p => p.X >= split).Average(p => p.Y);
        if (low) Assert.True(dots > x + 10, $"ellipsis at {dots:0}, x at {x:0}"); // window y grows downwards
        else Assert.True(dots < x - 5, $"ellipsis at {dots:0}, x at {x:0}");
    }
}
