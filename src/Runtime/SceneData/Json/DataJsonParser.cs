using System.Text;
using System.Text.Json;

namespace TwistEndings.Runtime.SceneData.Json;

/// <summary>
/// Reads JSON with comments and trailing commas into <see cref="DataNode"/>s that know their line.
/// Syntax errors and duplicate keys are reported with their line and pointer, never thrown.
/// </summary>
public static class DataJsonParser
{
    private static readonly JsonReaderOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 512,
    };

    /// <summary>The document's root value, or null when the text is not valid JSON (the error is in <paramref name="errors"/>).</summary>
    public static DataNode? Parse(string text, string fileName, List<SceneDataError> errors)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        var lines = new LineCounter(bytes);
        var stack = new List<DataNode>();
        string? pendingKey = null;
        DataNode? root = null;
        var reader = new Utf8JsonReader(bytes, Options);
        try
        {
            while (reader.Read())
            {
                var line = lines.LineAt((int)reader.TokenStartIndex);
                DataNode node;
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName:
                        pendingKey = reader.GetString()!;
                        continue;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        stack.RemoveAt(stack.Count - 1);
                        continue;
                    case JsonTokenType.StartObject: node = new DataObject(line); break;
                    case JsonTokenType.StartArray: node = new DataArray(line); break;
                    case JsonTokenType.String: node = new DataValue(DataNodeKind.String, line, reader.GetString()); break;
                    case JsonTokenType.Number: node = new DataValue(DataNodeKind.Number, line, Encoding.UTF8.GetString(reader.ValueSpan)); break;
                    case JsonTokenType.True: node = new DataValue(DataNodeKind.Bool, line, "true"); break;
                    case JsonTokenType.False: node = new DataValue(DataNodeKind.Bool, line, "false"); break;
                    case JsonTokenType.Null: node = new DataValue(DataNodeKind.Null, line, null); break;
                    default: continue;
                }
                if (stack.Count == 0) root = node;
                else if (stack[^1] is DataObject parent)
                {
                    if (!parent.Add(pendingKey!, node))
                        errors.Add(new SceneDataError(fileName, line, parent.Pointer + "/" + pendingKey, null,
                            $"duplicate key \"{pendingKey}\" (only the first one counts)"));
                }
                else ((DataArray)stack[^1]).Add(node);
                pendingKey = null;
                if (node is DataObject or DataArray) stack.Add(node);
            }
        }
        catch (JsonException ex)
        {
            var line = (int)(ex.LineNumber ?? 0) + 1;
            var pointer = stack.Count > 0 ? stack[^1].Pointer + (pendingKey != null && stack[^1] is DataObject ? "/" + pendingKey : "") : "";
            errors.Add(new SceneDataError(fileName, line, pointer, null, "syntax error: " + CleanMessage(ex.Message)));
            return null;
        }
        if (root == null)
        {
            errors.Add(new SceneDataError(fileName, 1, "", null, "syntax error: the file is empty"));
            return null;
        }
        return root;
    }

    // System.Text.Json appends "LineNumber: 3 | BytePositionInLine: 7." to its messages; we print our own line.
    // It also quotes a broken literal with the text after it, line breaks included: those are escaped.
    private static string CleanMessage(string message)
    {
        var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        var m = cut >= 0 ? message[..cut] : message;
        return Logging.LogText.Escape(m.TrimEnd(' ', '.'));
    }

    /// <summary>Turns byte offsets (rising) into 1-based line numbers in one pass over the text.</summary>
    private struct LineCounter
    {
        private readonly byte[] _bytes;
        private int _pos;
        private int _line;

        public LineCounter(byte[] bytes)
        {
            _bytes = bytes;
            _pos = 0;
            _line = 1;
        }

        public int LineAt(int offset)
        {
            if (offset < _pos) { _pos = 0; _line = 1; }
            var span = _bytes.AsSpan(_pos, offset - _pos);
            _line += span.Count((byte)'\n');
            _pos = offset;
            return _line;
        }
    }
}
