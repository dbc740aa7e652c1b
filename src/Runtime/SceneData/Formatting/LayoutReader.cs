using System.Text;
using System.Text.Json;

namespace TwistEndings.Runtime.SceneData.Formatting;

/// <summary>
/// Reads a content file (JSON with comments and trailing commas) keeping its comments: a comment on its
/// own line belongs to the entry after it, a comment after an entry on the same line to that entry, and
/// comments before a closing bracket to the container. Throws <see cref="FormatException"/> with the
/// line on text that is not valid; the loader reports such files properly, so the formatter leaves them.
/// </summary>
internal sealed class LayoutReader
{
    private readonly string _text;
    private int _pos;
    private int _line = 1;

    private LayoutReader(string text) => _text = text;

    public static LayoutDocument Read(string text)
    {
        var r = new LayoutReader(text);
        if (r._text.Length > 0 && r._text[0] == '\uFEFF') r._pos = 1;
        var before = r.Comments(out _);
        var root = r.Value();
        root.Leading.InsertRange(0, before);
        var after = r.Comments(out _);
        if (r._pos < r._text.Length) throw r.Fault("text after the end of the document");
        return new LayoutDocument(root, after);
    }

    private FormatException Fault(string message) => new($"line {_line}: {message}");

    /// <summary>Skips white space and collects the comments in it; <paramref name="sameLine"/> is set when the first comment starts on the line where the skipping began.</summary>
    private List<string> Comments(out bool sameLine)
    {
        var list = new List<string>();
        sameLine = false;
        var newline = false;
        while (_pos < _text.Length)
        {
            var c = _text[_pos];
            if (c == '\n') { _line++; _pos++; newline = true; continue; }
            if (char.IsWhiteSpace(c)) { _pos++; continue; }
            if (c == '/' && _pos + 1 < _text.Length && _text[_pos + 1] == '/')
            {
                var end = _text.IndexOf('\n', _pos);
                if (end < 0) end = _text.Length;
                if (list.Count == 0 && !newline) sameLine = true;
                list.Add(_text[_pos..end].TrimEnd());
                _pos = end;
                continue;
            }
            if (c == '/' && _pos + 1 < _text.Length && _text[_pos + 1] == '*')
            {
                var end = _text.IndexOf("*/", _pos + 2, StringComparison.Ordinal);
                if (end < 0) throw Fault("unterminated comment");
                var comment = _text[_pos..(end + 2)];
                if (list.Count == 0 && !newline) sameLine = true;
                list.Add(comment);
                _line += comment.Count(ch => ch == '\n');
                _pos = end + 2;
                continue;
            }
            break;
        }
        return list;
    }

    private char Peek() => _pos < _text.Length ? _text[_pos] : '\0';

    private LayoutNode Value()
    {
        switch (Peek())
        {
            case '{': return Object();
            case '[': return Array();
            case '"': return new LayoutScalar(StringToken());
            case '\0': throw Fault("unexpected end of the file");
            default:
                var start = _pos;
                while (_pos < _text.Length && (char.IsLetterOrDigit(_text[_pos]) || _text[_pos] is '-' or '+' or '.'))
                    _pos++;
                if (_pos == start) throw Fault($"unexpected '{_text[_pos]}'");
                return new LayoutScalar(_text[start.._pos]);
        }
    }

    private string StringToken()
    {
        var start = _pos++;
        while (_pos < _text.Length && _text[_pos] != '"')
        {
            if (_text[_pos] == '\n') throw Fault("line break inside a string");
            _pos += _text[_pos] == '\\' ? 2 : 1;
        }
        if (_pos >= _text.Length) throw Fault("unterminated string");
        _pos++;
        return _text[start.._pos];
    }

    private LayoutObject Object()
    {
        var o = new LayoutObject();
        _pos++;
        var carried = new List<string>();
        while (true)
        {
            var leading = carried;
            leading.AddRange(Comments(out _));
            if (Peek() == '}')
            {
                o.Dangling.AddRange(leading);
                _pos++;
                return o;
            }
            if (Peek() != '"') throw Fault("expected a quoted key");
            var rawKey = StringToken();
            leading.AddRange(Comments(out _));
            if (Peek() != ':') throw Fault("expected ':' after a key");
            _pos++;
            leading.AddRange(Comments(out _));
            var value = Value();
            value.Leading.InsertRange(0, leading);
            o.Members.Add(new LayoutMember(rawKey, KeyText(rawKey), value));
            carried = AfterEntry(value, '}');
        }
    }

    private LayoutArray Array()
    {
        var a = new LayoutArray();
        _pos++;
        var carried = new List<string>();
        while (true)
        {
            var leading = carried;
            leading.AddRange(Comments(out _));
            if (Peek() == ']')
            {
                a.Dangling.AddRange(leading);
                _pos++;
                return a;
            }
            var value = Value();
            value.Leading.InsertRange(0, leading);
            a.Items.Add(value);
            carried = AfterEntry(value, ']');
        }
    }

    /// <summary>
    /// Reads what follows an entry up to the next entry or the closing bracket (not consumed): the comma,
    /// a comment on the entry's own line (its trailing comment), and the comments that belong to what comes next.
    /// </summary>
    private List<string> AfterEntry(LayoutNode value, char close)
    {
        var comments = Comments(out var sameLine);
        if (Peek() == ',')
        {
            _pos++;
            var next = Comments(out var nextSameLine);
            if (comments.Count == 0 && nextSameLine && next.Count > 0)
            {
                value.Trailing = next[0];
                next.RemoveAt(0);
            }
            else if (sameLine && comments.Count > 0)
            {
                value.Trailing = comments[0];
                comments.RemoveAt(0);
            }
            comments.AddRange(next);
            return comments;
        }
        if (Peek() != close) throw Fault($"expected ',' or '{close}'");
        if (sameLine && comments.Count > 0)
        {
            value.Trailing = comments[0];
            comments.RemoveAt(0);
        }
        return comments;
    }

    private static string KeyText(string raw) =>
        raw.Contains('\\') ? JsonSerializer.Deserialize<string>(raw)! : raw[1..^1];
}
