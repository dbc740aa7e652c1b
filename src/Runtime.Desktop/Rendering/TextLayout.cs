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
    internal TextLanguage Language;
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
        && RectWidth == rect.Width && RectHeight == rect.Height && PixelsPerUnit == pixelsPerUnit
        && Language == TextLanguages.Resolve(t.Language);
}

/// <summary>
/// Lays labels out in the font of their language. Lines break at spaces and between CJK characters by
/// the language's rules: Chinese between any two characters; Japanese between words told apart by their
/// script (a kanji compound such as 誕生日 and the kana that follow it stay together), between any two
/// characters only where a word is longer than the line; Korean at spaces only, as Korean is written.
/// No line starts with closing punctuation or ends with opening punctuation (kinsoku), in every language.
/// Words longer than a line are broken between their letters. A two-line text is balanced (both lines
/// about as long), and a longer one never leaves a short last line alone. Lines are aligned inside the
/// rect and mixed sizes sit on one baseline.
/// </summary>
public sealed class TextLayoutEngine
{
    private enum Kind : byte { Word, Cjk, Letter, Space, Newline, Skip }

    /// <summary>How good a line break before a token is.</summary>
    private enum Break : byte { Never, IfNeeded, Good }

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
    private readonly List<Break> _breakBefore = new();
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
        layout.Language = TextLanguages.Resolve(t.Language);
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
            // a best-fit text shrinks rather than cut a word between its letters ("Пред|меты")
            var fits = layout.BlockHeight <= height + 0.5f && (t.Wrap || layout.BlockWidth <= width + 0.5f) && _forcedBreaks == 0;
            if (fits) break;
            fit = MathF.Max(0.5f, fit - 0.05f);
        }
    }

    private void LayOut(TextLayout layout, string text, IReadOnlyList<RichTextSpan> spans, Text t, float fit, float unitsPerLocal, float width, float height)
    {
        layout.Runs.Clear();
        var baseEm = ClampEm(t.FontSize * unitsPerLocal * fit);
        var language = layout.Language;
        layout.EmPixels = baseEm;
        Tokenize(text, spans, t, language, unitsPerLocal * fit, baseEm, width);
        BreakLines(text, width, t.Wrap, language);

        var baseFont = _fonts.Get(baseEm, t.Bold, language, t.Font)!;
        var ratio = _fonts.MetricsOf(language, bold: false).BaselineRatio;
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

    private void Tokenize(string text, IReadOnlyList<RichTextSpan> spans, Text t, TextLanguage language, float scale, int baseEm, float width)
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
            var font = _fonts.Get(em, bold, language, t.Font)!;
            var fake = bold && !_fonts.HasBoldFace(language);
            var wordStart = -1;
            var wordHangul = false;
            var i = start;
            while (i < end)
            {
                var len = char.IsHighSurrogate(text[i]) && i + 1 < end && char.IsLowSurrogate(text[i + 1]) ? 2 : 1;
                var cp = len == 2 ? char.ConvertToUtf32(text[i], text[i + 1]) : text[i];
                var hangul = IsHangul(cp);
                // Hangul syllables are letters of words: Korean breaks at spaces
                var kind = cp == '\n' ? Kind.Newline
                    : cp is ' ' or '\t' or 0x3000 ? Kind.Space
                    : cp == '\r' ? Kind.Skip
                    : IsCjk(cp) && !hangul ? Kind.Cjk : Kind.Word;
                // a word ends where Hangul meets other letters (no break there: only the bold differs)
                if (wordStart >= 0 && (kind != Kind.Word || hangul != wordHangul))
                {
                    // the bold faces have no Hangul: bold Korean is drawn twice, offset, from the regular face
                    AddToken(text, wordStart, i - wordStart, si, Kind.Word, font, fake || (bold && wordHangul), color, width);
                    wordStart = -1;
                }
                if (kind == Kind.Word)
                {
                    if (wordStart < 0) (wordStart, wordHangul) = (i, hangul);
                }
                else if (kind != Kind.Skip) AddToken(text, i, len, si, kind, font, fake, color, width);
                i += len;
            }
            if (wordStart >= 0) AddToken(text, wordStart, end - wordStart, si, Kind.Word, font, fake || (bold && wordHangul), color, width);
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
                _tokens.Add(new Token { Start = i, Length = len, Span = span, Kind = Kind.Letter, Font = font, FakeBold = fake, Color = color, Width = Measure(font, text, i, len) });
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

    // lines of the last layout that broke where no good break was (a word cut between its letters)
    private int _forcedBreaks;

    private void BreakLines(string text, float width, bool wrap, TextLanguage language)
    {
        _breakBefore.Clear();
        var newlines = false;
        for (var i = 0; i < _tokens.Count; i++)
        {
            _breakBefore.Add(i > 0 ? BreakBefore(text, i, language) : Break.Never);
            newlines |= _tokens[i].Kind == Kind.Newline;
        }
        var forced = Wrap(text, width, wrap);
        _forcedBreaks = forced;
        if (!wrap || newlines || _lines.Count < 2) return;

        // Balance: the narrowest width that keeps the line count (and breaks no more words) evens the lines
        // out. A two-line text always; a longer one only when its last line is short.
        var count = _lines.Count;
        if (count > 2 && LineWidth(count - 1) >= width / 3) return;
        float lo = 0, hi = width;
        for (var step = 0; step < 12 && hi - lo > 0.5f; step++)
        {
            var mid = (lo + hi) / 2;
            var f = Wrap(text, mid, true);
            if (_lines.Count <= count && f <= forced) hi = mid;
            else lo = mid;
        }
        Wrap(text, hi, true);
    }

    private float LineWidth(int line)
    {
        var (start, end) = _lines[line];
        var w = 0f;
        for (var i = start; i < end; i++)
            if (_tokens[i].Kind != Kind.Space) w += _tokens[i].Width;
        return w;
    }

    /// <summary>Greedy line filling at <paramref name="width"/> into <see cref="_lines"/>; returns how many lines broke where a good break was missing.</summary>
    private int Wrap(string text, float width, bool wrap)
    {
        _lines.Clear();
        var lineStart = 0;
        var x = 0f;
        int good = -1, any = -1, forced = 0;
        for (var i = 0; i < _tokens.Count; i++)
        {
            var tok = _tokens[i];
            if (tok.Kind == Kind.Newline)
            {
                _lines.Add((lineStart, i + 1));
                lineStart = i + 1;
                x = 0;
                good = any = -1;
                continue;
            }
            Note(i, lineStart, ref good, ref any);
            while (wrap && tok.Kind != Kind.Space && i > lineStart && x + tok.Width > width + 0.01f)
            {
                int at;
                if (good > lineStart)
                {
                    at = good;
                    // two pieces of one word too long for the line: a cut word, though the only place to break
                    if (_tokens[at].Kind == Kind.Letter && _tokens[at - 1].Kind == Kind.Letter) forced++;
                }
                else if (any > lineStart) (at, forced) = (any, forced + 1);
                // nowhere to break: the punctuation hangs past the edge rather than start a line
                else if (NoBreakBefore(text[tok.Start])) break;
                else (at, forced) = (i, forced + 1);
                _lines.Add((lineStart, at));
                lineStart = at;
                while (lineStart < i && _tokens[lineStart].Kind == Kind.Space) lineStart++;
                good = any = -1;
                x = 0;
                for (var j = lineStart; j < i; j++)
                {
                    x += _tokens[j].Width;
                    Note(j, lineStart, ref good, ref any);
                }
                Note(i, lineStart, ref good, ref any);
            }
            x += tok.Width;
        }
        _lines.Add((lineStart, _tokens.Count));
        return forced;
    }

    private void Note(int i, int lineStart, ref int good, ref int any)
    {
        if (i <= lineStart) return;
        var b = _breakBefore[i];
        if (b == Break.Good) good = i;
        if (b != Break.Never) any = i;
    }

    private Break BreakBefore(string text, int i, TextLanguage language)
    {
        var prev = _tokens[i - 1];
        var cur = _tokens[i];
        if (cur.Kind == Kind.Space || cur.Kind == Kind.Newline || prev.Kind == Kind.Newline) return Break.Never;
        if (prev.Kind == Kind.Space) return Break.Good;
        var curFirst = text[cur.Start];
        var prevLast = text[prev.Start + prev.Length - 1];
        // no line starts with closing punctuation or ends with opening punctuation
        if (NoBreakBefore(curFirst) || NoBreakAfter(prevLast)) return Break.Never;
        if (cur.Kind == Kind.Letter && prev.Kind == Kind.Letter) return Break.Good; // a word longer than the line
        if (cur.Kind != Kind.Cjk && prev.Kind != Kind.Cjk) return Break.Never;
        if (language == TextLanguage.Japanese && cur.Kind == Kind.Cjk && prev.Kind == Kind.Cjk)
            return JapaneseWordBoundary(prevLast, curFirst) ? Break.Good : Break.IfNeeded;
        return Break.Good;
    }

    private enum JapaneseScript : byte { Kanji, Hiragana, Katakana, Punctuation, Other }

    private static JapaneseScript ScriptOf(char c) => c switch
    {
        >= '\u3041' and <= '\u309F' => JapaneseScript.Hiragana,
        >= '\u30A0' and <= '\u30FF' or >= '\u31F0' and <= '\u31FF' or >= '\uFF66' and <= '\uFF9F' => JapaneseScript.Katakana,
        >= '\u3400' and <= '\u9FFF' or >= '\uF900' and <= '\uFAFF' or '\u3005' or '\u3006' or '\u3007' => JapaneseScript.Kanji,
        >= '\u3000' and <= '\u303F' or >= '\uFF01' and <= '\uFF0F' or >= '\uFF1A' and <= '\uFF20' => JapaneseScript.Punctuation,
        _ => JapaneseScript.Other,
    };

    /// <summary>
    /// Japanese has no spaces; without a dictionary, words are told apart by script: a change of script
    /// starts a word, except into hiragana, which belongs to the word before it (okurigana, particles):
    /// おばあちゃんの|誕生日|ケーキを|作ろう.
    /// </summary>
    internal static bool JapaneseWordBoundary(char prev, char cur)
    {
        var a = ScriptOf(prev);
        var b = ScriptOf(cur);
        if (a == JapaneseScript.Punctuation || b == JapaneseScript.Punctuation) return true; // kinsoku is checked before
        if (b == JapaneseScript.Hiragana) return false;
        return a != b;
    }

    // kinsoku: what never starts a line (closing and middle punctuation, iteration marks, the long vowel
    // mark, small kana) and what never ends one (opening brackets)
    private const string ClosingPunctuation =
        "，。、！？：；）》」』】〕〉〗〙〟…‥⋯・ー～〜％．］｝｣､｡,.!?:;)]}%’”‼⁇⁈⁉" +
        "々〻ゝゞヽヾ〃゛゜ぁぃぅぇぉっゃゅょゎゕゖァィゥェォッャュョヮヵヶㇰㇱㇲㇳㇴㇵㇶㇷㇸㇹㇺㇻㇼㇽㇾㇿ";
    private const string OpeningPunctuation = "（《「『【〔〈〖〘〝［｛｢“‘([{";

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
