using System.Globalization;

namespace TwistEndings.Runtime.UI;

/// <summary>One stretch of a rich-text label's visible text with one style. Null fields keep the label's own value.</summary>
public readonly record struct RichTextSpan(int Start, int Length, Color? Color, bool Bold, bool Italic, float? Size)
{
    public int End => Start + Length;
}

/// <summary>A parsed rich-text label: the visible text (tags removed) cut into styled spans that cover it end to end.</summary>
public sealed class RichTextDocument
{
    internal RichTextDocument(string plain, RichTextSpan[] spans)
    {
        Plain = plain;
        Spans = spans;
    }

    public string Plain { get; }
    public IReadOnlyList<RichTextSpan> Spans { get; }
}

/// <summary>
/// The label markup the game's texts use: &lt;color=#RRGGBB[AA]&gt; (or a colour name), &lt;b&gt;, &lt;i&gt;
/// and &lt;size=N&gt; (pixels), each closed by its end tag; tags nest. Anything that is not a well-formed tag
/// is shown as written, so a stray "&lt;" or an unknown tag never swallows text. An end tag closes the most
/// recent open tag of its kind; tags left open run to the end of the text.
/// </summary>
public static class RichText
{
    private const int MaxTagLength = 64;

    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = Hex(0x00FFFF), ["cyan"] = Hex(0x00FFFF), ["black"] = Hex(0x000000), ["blue"] = Hex(0x0000FF),
        ["brown"] = Hex(0xA52A2A), ["darkblue"] = Hex(0x0000A0), ["fuchsia"] = Hex(0xFF00FF), ["magenta"] = Hex(0xFF00FF),
        ["green"] = Hex(0x008000), ["grey"] = Hex(0x808080), ["gray"] = Hex(0x808080), ["lightblue"] = Hex(0xADD8E6),
        ["lime"] = Hex(0x00FF00), ["maroon"] = Hex(0x800000), ["navy"] = Hex(0x000080), ["olive"] = Hex(0x808000),
        ["orange"] = Hex(0xFFA500), ["purple"] = Hex(0x800080), ["red"] = Hex(0xFF0000), ["silver"] = Hex(0xC0C0C0),
        ["teal"] = Hex(0x008080), ["white"] = Hex(0xFFFFFF), ["yellow"] = Hex(0xFFFF00),
    };

    private static Color Hex(int rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);

    private enum TagKind { Bold, Italic, Color, Size }

    /// <summary>Parses markup into the visible text and its spans (one span with no style when there are no tags).</summary>
    public static RichTextDocument Parse(string? source)
    {
        source ??= "";
        var plain = new System.Text.StringBuilder(source.Length);
        var spans = new List<RichTextSpan>();
        var colors = new List<Color>();
        var sizes = new List<float>();
        int bold = 0, italic = 0;
        var runStart = 0;

        void CloseRun()
        {
            var length = plain.Length - runStart;
            if (length <= 0) return;
            var span = new RichTextSpan(runStart, length,
                colors.Count > 0 ? colors[^1] : null, bold > 0, italic > 0, sizes.Count > 0 ? sizes[^1] : null);
            if (spans.Count > 0 && SameStyle(spans[^1], span))
                spans[^1] = spans[^1] with { Length = spans[^1].Length + length };
            else spans.Add(span);
            runStart = plain.Length;
        }

        var i = 0;
        while (i < source.Length)
        {
            var ch = source[i];
            if (ch == '<' && TryReadTag(source, i, out var end, out var closing, out var kind, out var color, out var size))
            {
                if (closing && !CanClose(kind, bold, italic, colors, sizes))
                {
                    plain.Append(source, i, end - i); // an end tag with nothing open is shown as text
                    i = end;
                    continue;
                }
                CloseRun();
                switch (kind)
                {
                    case TagKind.Bold: bold += closing ? -1 : 1; break;
                    case TagKind.Italic: italic += closing ? -1 : 1; break;
                    case TagKind.Color:
                        if (closing) colors.RemoveAt(colors.Count - 1);
                        else colors.Add(color);
                        break;
                    case TagKind.Size:
                        if (closing) sizes.RemoveAt(sizes.Count - 1);
                        else sizes.Add(size);
                        break;
                }
                i = end;
                continue;
            }
            plain.Append(ch);
            i++;
        }
        CloseRun();
        var text = plain.ToString();
        if (spans.Count == 0) spans.Add(new RichTextSpan(0, text.Length, null, false, false, null));
        return new RichTextDocument(text, spans.ToArray());
    }

    /// <summary>The visible text of a marked-up label.</summary>
    public static string Strip(string? source) => Parse(source).Plain;

    private static bool SameStyle(RichTextSpan a, RichTextSpan b) =>
        a.Color == b.Color && a.Bold == b.Bold && a.Italic == b.Italic && a.Size == b.Size;

    private static bool CanClose(TagKind kind, int bold, int italic, List<Color> colors, List<float> sizes) => kind switch
    {
        TagKind.Bold => bold > 0,
        TagKind.Italic => italic > 0,
        TagKind.Color => colors.Count > 0,
        _ => sizes.Count > 0,
    };

    private static bool TryReadTag(string s, int start, out int end, out bool closing, out TagKind kind, out Color color, out float size)
    {
        end = start;
        closing = false;
        kind = TagKind.Bold;
        color = default;
        size = 0;
        var close = s.IndexOf('>', start + 1);
        if (close < 0 || close - start > MaxTagLength) return false;
        var body = s.AsSpan(start + 1, close - start - 1).Trim();
        if (body.Length > 0 && body[0] == '/')
        {
            closing = true;
            body = body[1..].Trim();
        }
        ReadOnlySpan<char> value = default;
        var eq = body.IndexOf('=');
        var name = eq >= 0 ? body[..eq].Trim() : body;
        if (eq >= 0)
        {
            if (closing) return false;
            value = body[(eq + 1)..].Trim();
            if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0]) value = value[1..^1];
        }

        if (name.Equals("b", StringComparison.OrdinalIgnoreCase) && eq < 0) kind = TagKind.Bold;
        else if (name.Equals("i", StringComparison.OrdinalIgnoreCase) && eq < 0) kind = TagKind.Italic;
        else if (name.Equals("color", StringComparison.OrdinalIgnoreCase) && (closing || eq >= 0))
        {
            kind = TagKind.Color;
            if (!closing && !TryParseColor(value, out color)) return false;
        }
        else if (name.Equals("size", StringComparison.OrdinalIgnoreCase) && (closing || eq >= 0))
        {
            kind = TagKind.Size;
            if (!closing && (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out size)
                             || !float.IsFinite(size) || size <= 0)) return false;
        }
        else return false;

        end = close + 1;
        return true;
    }

    private static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        if (value.Length > 0 && value[0] == '#') return Color.TryParseHex(value.ToString(), out color);
        return Named.TryGetValue(value.ToString(), out color);
    }
}
