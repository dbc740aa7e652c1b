using System.Text;
using FontStashSharp;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Runtime.Desktop.Rendering;

/// <summary>One piece of a laid-out label drawn with one font and colour: a slice of the visible text.</summary>
public struct TextRun
{
    /// <summary>The visible text and the slice of it this run draws (a StringSegment is made from them when drawing).</summary>
    public string Source;
    public int Start, Length;
    public DynamicSpriteFont Font;
    /// <summary>Top-left of the run in layout pixels, from the rect's top-left corner, y down.</summary>
    public float X, Y;
    /// <summary>A rich-text colour; null takes the label's colour.</summary>
    public Color? Color;
    /// <summary>Drawn twice, offset, because no bold face is available.</summary>
    public bool FakeBold;
}

/// <summary>
/// A label laid out for one pixel size: its runs, ready to draw without building any string. Rebuilt only
/// when the label's text (<see cref="UI.Text.Version"/>), style, rect or pixel size changes.
/// </summary>
public sealed class TextLayout
{
    internal int Version = -1;
    internal float FontSize, LineSpacing, RectWidth, RectHeight, PixelsPerUnit;
    internal bool Bold, Rich, Wrap, BestFit;
    internal TextAlignment Alignment;
    internal RichTextDocument? Document;

    public List<TextRun> Runs { get; } = new();
    public int LineCount { get; internal set; }
    /// <summary>Layout pixels per local unit: a run at layout x sits at rect.X + x / UnitsPerLocal.</summary>
    public float UnitsPerLocal { get; internal set; } = 1;
    /// <summary>Glyph scale on top of the rasterised size (above 1 only when the size was clamped).</summary>
    public float GlyphScale { get; internal set; } = 1;
    public float BlockWidth { get; internal set; }
    public float BlockHeight { get; internal set; }
    /// <summary>The em size in pixels of the label's own font after best fit and clamping.</summary>
    public int EmPixels { get; internal set; }

    internal bool Matches(Text t, Rect rect, float pixelsPerUnit) =>
        Version == t.Version && FontSize == t.FontSize && Bold == t.Bold && Rich == t.RichText && Wrap == t.Wrap
        && BestFit == t.BestFit && Alignment == t.Alignment && LineSpacing == t.LineSpacing
        && RectWidth == rect.Width && RectHeight == rect.Height && PixelsPerUnit == pixelsPerUnit;
}

/// <summary>
/// Lays labels out: wraps at spaces and between any two CJK (Chinese, Japanese, Korean) characters, never
/// before closing or after opening punctuation, breaks words longer than a line, aligns lines inside the
/// rect and sits mixed sizes on one baseline.
/// </summary>
public sealed class TextLayoutEngine
{
    private enum Kind : byte { Word, Cjk, Space, Newline, Skip }

    private struct Token
    {
        public int Start, Length, Span;
        public float Width;
        public Kind Kind;
        public DynamicSpriteFont Font;
        public bool FakeBold;
        public Color? Color;
    }

    private static readonly RichTextSpan[] NoSpans = Array.Empty<RichTextSpan>();

    private readonly FontLibrary _fonts;
    private readonly StringBuilder _scratch = new();
    private readonly List<Token> _tokens = new();
    private readonly List<bool> _breakBefore = new();
    private readonly List<(int Start, int End)> _lines = new();

    public TextLayoutEngine(FontLibrary fonts) => _fonts = fonts;

    public int LayoutsBuilt { get; private set; }

    /// <summary>Lays out <paramref name="t"/> for <paramref name="pixelsPerUnit"/> pixels per local unit, or keeps <paramref name="layout"/> if it still matches.</summary>
    public void Update(TextLayout layout, Text t, Rect rect, float pixelsPerUnit)
    {
        if (layout.Matches(t, rect, pixelsPerUnit)) return;
        if (layout.Version != t.Version || layout.Rich != t.RichText) layout.Document = t.RichText ? RichText.Parse(t.Value) : null;
        layout.Version = t.Version;
        layout.FontSize = t.FontSize;
        layout.Bold = t.Bold;
        layout.Rich = t.RichText;
        layout.Wrap = t.Wrap;
        layout.BestFit = t.BestFit;
        layout.Alignment = t.Alignment;
        layout.LineSpacing = t.LineSpacing;
        layout.RectWidth = rect.Width;
        layout.RectHeight = rect.Height;
        layout.PixelsPerUnit = pixelsPerUnit;
        Build(layout, t, rect, pixelsPerUnit);
        LayoutsBuilt++;
    }

    private void Build(TextLayout layout, Text t, Rect rect, float ppu)
    {
        layout.Runs.Clear();
        layout.LineCount = 0;
        layout.BlockWidth = layout.BlockHeight = 0;
        var text = layout.Document?.Plain ?? t.Value;
        if (!_fonts.HasFonts || text.Length == 0 || !(ppu > 0) || !float.IsFinite(ppu) || !(t.FontSize > 0)) return;

        var basePixels = t.FontSize * ppu;
        var glyphScale = basePixels > FontLibrary.MaxPixelSize ? basePixels / FontLibrary.MaxPixelSize : 1f;
        var unitsPerLocal = ppu / glyphScale;
        layout.GlyphScale = glyphScale;
        layout.UnitsPerLocal = unitsPerLocal;
        var width = rect.Width * unitsPerLocal;
        var height = rect.Height * unitsPerLocal;
        var spans = layout.Document?.Spans ?? (IReadOnlyList<RichTextSpan>)NoSpans;

        var fit = 1f;
        while (true)
        {
            LayOut(layout, text, spans, t, fit, ppu / glyphScale, width, height);
            if (!t.BestFit || fit <= 0.5f) break;
            var fits = layout.BlockHeight <= height + 0.5f && (t.Wrap || layout.BlockWidth <= width + 0.5f);
            if (fits) break;
            fit = MathF.Max(0.5f, fit - 0.05f);
        }
    }

    private void LayOut(TextLayout layout, string text, IReadOnlyList<RichTextSpan> spans, Text t, float fit, float unitsPerLocal, float width, float height)
    {
        layout.Runs.Clear();
        var baseEm = ClampEm(t.FontSize * unitsPerLocal * fit);
        layout.EmPixels = baseEm;
        Tokenize(text, spans, t, unitsPerLocal * fit, baseEm, width);
        BreakLines(text, width, t.Wrap);

        var baseFont = _fonts.Get(baseEm, t.Bold, t.Font)!;
        var ratio = _fonts.Metrics.BaselineRatio;
        var top = 0f;
        var blockWidth = 0f;
        var lineWidths = new float[_lines.Count];
        var lineTops = new float[_lines.Count];
        var lineBaselines = new float[_lines.Count];
        for (var li = 0; li < _lines.Count; li++)
        {
            var (start, end) = _lines[li];
            var lineHeight = 0f;
            var baseline = 0f;
            var w = 0f;
            var visibleEnd = end;
            while (visibleEnd > start && _tokens[visibleEnd - 1].Kind is Kind.Space or Kind.Newline) visibleEnd--;
            for (var i = start; i < end; i++)
            {
                var tok = _tokens[i];
                if (tok.Kind == Kind.Newline) continue;
                lineHeight = MathF.Max(lineHeight, tok.Font.LineHeight);
                baseline = MathF.Max(baseline, tok.Font.FontSize * ratio);
                if (i < visibleEnd) w += tok.Width;
            }
            if (lineHeight == 0)
            {
                lineHeight = baseFont.LineHeight;
                baseline = baseFont.FontSize * ratio;
            }
            lineWidths[li] = w;
            lineTops[li] = top;
            lineBaselines[li] = baseline;
            blockWidth = MathF.Max(blockWidth, w);
            top += li == _lines.Count - 1 ? lineHeight : lineHeight * t.LineSpacing;
        }
        var blockHeight = top;
        layout.BlockWidth = blockWidth;
        layout.BlockHeight = blockHeight;
        layout.LineCount = _lines.Count;

        var (h, v) = Split(t.Alignment);
        var y0 = v switch { 0 => 0f, 1 => (height - blockHeight) / 2, _ => height - blockHeight };
        for (var li = 0; li < _lines.Count; li++)
        {
            var (start, end) = _lines[li];
            var x = h switch { 0 => 0f, 1 => (width - lineWidths[li]) / 2, _ => width - lineWidths[li] };
            var visibleEnd = end;
            while (visibleEnd > start && _tokens[visibleEnd - 1].Kind is Kind.Space or Kind.Newline) visibleEnd--;
            var runStart = -1;
            var runX = 0f;
            for (var i = start; i <= visibleEnd; i++)
            {
                var continues = i < visibleEnd && runStart >= 0 && _tokens[i].Span == _tokens[runStart].Span
                                && _tokens[i].FakeBold == _tokens[runStart].FakeBold
                                && _tokens[i].Start == _tokens[i - 1].Start + _tokens[i - 1].Length;
                if (runStart >= 0 && !continues)
                {
                    var first = _tokens[runStart];
                    var last = _tokens[i - 1];
                    layout.Runs.Add(new TextRun
                    {
                        Source = text,
                        Start = first.Start,
                        Length = last.Start + last.Length - first.Start,
                        Font = first.Font,
                        X = runX,
                        Y = y0 + lineTops[li] + lineBaselines[li] - first.Font.FontSize * ratio,
                        Color = first.Color,
                        FakeBold = first.FakeBold,
                    });
                    runStart = -1;
                }
                if (i == visibleEnd) break;
                if (runStart < 0)
                {
                    runStart = i;
                    runX = x;
                }
                x += _tokens[i].Width;
            }
        }
    }

    private static int ClampEm(float pixels) => Math.Clamp((int)MathF.Round(pixels), 1, FontLibrary.MaxPixelSize);

    private static (int H, int V) Split(TextAlignment a) => ((int)a % 3, (int)a / 3);

    private void Tokenize(string text, IReadOnlyList<RichTextSpan> spans, Text t, float scale, int baseEm, float width)
    {
        _tokens.Clear();
        var spanCount = Math.Max(1, spans.Count);
        for (var si = 0; si < spanCount; si++)
        {
            int start, end;
            bool bold;
            int em;
            Color? color;
            if (spans.Count == 0)
            {
                (start, end, bold, em, color) = (0, text.Length, t.Bold, baseEm, null);
            }
            else
            {
                var s = spans[si];
                start = s.Start;
                end = s.End;
                bold = t.Bold || s.Bold;
                em = s.Size is { } size ? ClampEm(size * scale) : baseEm;
                color = s.Color;
            }
            var font = _fonts.Get(em, bold, t.Font)!;
            var fake = bold && _fonts.Bold == null;
            var wordStart = -1;
            var i = start;
            while (i < end)
            {
                var len = char.IsHighSurrogate(text[i]) && i + 1 < end && char.IsLowSurrogate(text[i + 1]) ? 2 : 1;
                var cp = len == 2 ? char.ConvertToUtf32(text[i], text[i + 1]) : text[i];
                var kind = cp == '\n' ? Kind.Newline
                    : cp is ' ' or '\t' or 0x3000 ? Kind.Space
                    : cp == '\r' ? Kind.Skip
                    : IsCjk(cp) ? Kind.Cjk : Kind.Word;
                if (kind != Kind.Word && wordStart >= 0)
                {
                    AddToken(text, wordStart, i - wordStart, si, Kind.Word, font, fake, color, width);
                    wordStart = -1;
                }
                if (kind == Kind.Word)
                {
                    if (wordStart < 0) wordStart = i;
                }
                // the bold face has no Hangul: bold Korean is drawn twice, offset, from the regular face
                else if (kind != Kind.Skip) AddToken(text, i, len, si, kind, font, fake || (bold && IsHangul(cp)), color, width);
                i += len;
            }
            if (wordStart >= 0) AddToken(text, wordStart, end - wordStart, si, Kind.Word, font, fake, color, width);
        }
    }

    private void AddToken(string text, int start, int length, int span, Kind kind, DynamicSpriteFont font, bool fake, Color? color, float lineWidth)
    {
        var width = kind == Kind.Newline ? 0 : Measure(font, text, start, length);
        if (kind == Kind.Word && width > lineWidth && length > 1)
        {
            // a word longer than the line is broken between its letters
            var i = start;
            while (i < start + length)
            {
                var len = char.IsHighSurrogate(text[i]) && i + 1 < start + length ? 2 : 1;
                _tokens.Add(new Token { Start = i, Length = len, Span = span, Kind = Kind.Cjk, Font = font, FakeBold = fake, Color = color, Width = Measure(font, text, i, len) });
                i += len;
            }
            return;
        }
        _tokens.Add(new Token { Start = start, Length = length, Span = span, Kind = kind, Font = font, FakeBold = fake, Color = color, Width = width });
    }

    private float Measure(DynamicSpriteFont font, string text, int start, int length)
    {
        _scratch.Clear();
        _scratch.Append(text, start, length);
        return font.MeasureString(_scratch).X;
    }

    private void BreakLines(string text, float width, bool wrap)
    {
        _lines.Clear();
        _breakBefore.Clear();
        for (var i = 0; i < _tokens.Count; i++) _breakBefore.Add(i > 0 && CanBreakBefore(text, i));

        var lineStart = 0;
        var x = 0f;
        var lastBreak = -1;
        for (var i = 0; i < _tokens.Count; i++)
        {
            var tok = _tokens[i];
            if (tok.Kind == Kind.Newline)
            {
                _lines.Add((lineStart, i + 1));
                lineStart = i + 1;
                x = 0;
                lastBreak = -1;
                continue;
            }
            if (i > lineStart && _breakBefore[i]) lastBreak = i;
            if (wrap && tok.Kind != Kind.Space && i > lineStart && x + tok.Width > width + 0.01f)
            {
                var at = lastBreak > lineStart ? lastBreak : i;
                _lines.Add((lineStart, at));
                lineStart = at;
                while (lineStart < i && _tokens[lineStart].Kind == Kind.Space) lineStart++;
                if (lineStart == i && _tokens[i].Kind == Kind.Space) lineStart++;
                lastBreak = -1;
                x = 0;
                for (var j = lineStart; j < i; j++)
                {
                    x += _tokens[j].Width;
                    if (j > lineStart && _breakBefore[j]) lastBreak = j;
                }
                if (i > lineStart && _breakBefore[i]) lastBreak = i;
            }
            x += tok.Width;
        }
        _lines.Add((lineStart, _tokens.Count));
    }

    private bool CanBreakBefore(string text, int i)
    {
        var prev = _tokens[i - 1];
        var cur = _tokens[i];
        if (cur.Kind == Kind.Space || cur.Kind == Kind.Newline || prev.Kind == Kind.Newline) return false;
        if (prev.Kind == Kind.Space) return true;
        if (cur.Kind != Kind.Cjk && prev.Kind != Kind.Cjk) return false;
        // no line starts with closing punctuation or ends with opening punctuation
        return !NoBreakBefore(text[cur.Start]) && !NoBreakAfter(text[prev.Start + prev.Length - 1]);
    }

    private const string ClosingPunctuation = "，。、！？：；）》」』】〕〉…‥・ー～％．］｝,.!?:;)]}%’”";
    private const string OpeningPunctuation = "（《「『【〔〈［｛“‘([{";

    internal static bool NoBreakBefore(char c) => ClosingPunctuation.IndexOf(c) >= 0;

    internal static bool NoBreakAfter(char c) => OpeningPunctuation.IndexOf(c) >= 0;

    public static bool IsHangul(int cp) => cp is >= 0x1100 and <= 0x11FF or >= 0x3130 and <= 0x318F or >= 0xA960 and <= 0xA97F or >= 0xAC00 and <= 0xD7FF;

    /// <summary>Chinese, Japanese and Korean characters (and full-width forms): a line may break between any two of them.</summary>
    public static bool IsCjk(int cp) =>
        cp is >= 0x1100 and <= 0x11FF       // Hangul Jamo
            or >= 0x2E80 and <= 0x9FFF      // radicals, CJK symbols and punctuation, kana, compatibility Jamo, ideographs
            or >= 0xA960 and <= 0xA97F      // Hangul Jamo extended A
            or >= 0xAC00 and <= 0xD7FF      // Hangul syllables, Jamo extended B
            or >= 0xF900 and <= 0xFAFF      // compatibility ideographs
            or >= 0xFE30 and <= 0xFE4F      // CJK compatibility forms
            or >= 0xFF00 and <= 0xFFEF      // full-width and half-width forms
            or >= 0x20000 and <= 0x3FFFF;   // ideograph extensions
}
