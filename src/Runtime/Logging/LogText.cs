using System.Text;

namespace TwistEndings.Runtime.Logging;

/// <summary>
/// Makes text fit on one log line. Every message goes through <see cref="Escape"/> on its way to the
/// sinks, so text from outside (flags, settings, files, network answers) can never start a line of its
/// own and pass for one the game wrote; <see cref="Quote"/> also marks where such text begins and ends.
/// </summary>
public static class LogText
{
    public const int QuoteLimit = 200;

    /// <summary>
    /// Control characters (line breaks, escape, NUL...) and the Unicode line and paragraph separators
    /// written as visible escapes (<c>\n</c>, <c>\r</c>, <c>\t</c>, <c>\u001b</c>); other text unchanged.
    /// </summary>
    public static string Escape(string text)
    {
        var first = FirstToEscape(text);
        if (first < 0) return text;
        var sb = new StringBuilder(text.Length + 16).Append(text, 0, first);
        for (var i = first; i < text.Length; i++) AppendEscaped(sb, text[i]);
        return sb.ToString();
    }

    /// <summary>Outside text for a log line: escaped, in double quotes, cut after <see cref="QuoteLimit"/> characters.</summary>
    public static string Quote(string? text)
    {
        if (text == null) return "(none)";
        var cut = text.Length > QuoteLimit;
        var sb = new StringBuilder(Math.Min(text.Length, QuoteLimit) + 8).Append('"');
        foreach (var ch in cut ? text.AsSpan(0, QuoteLimit) : text.AsSpan()) AppendEscaped(sb, ch);
        if (cut) sb.Append('…');
        return sb.Append('"').ToString();
    }

    private static bool NeedsEscape(char ch) => char.IsControl(ch) || ch is '\u2028' or '\u2029';

    private static int FirstToEscape(string text)
    {
        for (var i = 0; i < text.Length; i++)
            if (NeedsEscape(text[i])) return i;
        return -1;
    }

    private static void AppendEscaped(StringBuilder sb, char ch)
    {
        if (!NeedsEscape(ch))
        {
            sb.Append(ch);
            return;
        }
        switch (ch)
        {
            case '\n': sb.Append("\\n"); break;
            case '\r': sb.Append("\\r"); break;
            case '\t': sb.Append("\\t"); break;
            default: sb.Append("\\u").Append(((int)ch).ToString("x4")); break;
        }
    }
}
