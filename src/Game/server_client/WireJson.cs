/*
 * Writes and reads the request and response messages as JSON text. Each Write overload puts the
 * numeric id first and adds the three texts through Member, which escapes them with AppendString.
 * ReadRequest and ReadResponse share Read, passing it the two member names that differ. Writing is
 * strict about order and escapes because the text is signed, while reading takes the members in
 * any order and ignores unknown ones.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace TwistEndings.Game.ServerClient;

/// <summary>
/// The canonical JSON of the two envelopes, the text both sides sign: compact, members in a fixed order,
/// a missing text written as "". Escaping (docs/protocol.md): only '"', '\', control characters and lone
/// surrogates are escaped; every other character, "/" and non-ASCII among them, is written as it is
/// (UTF-8 on the wire).
/// </summary>
public static class WireJson
{
    /// <summary>
    /// Id 7, content "a" and null NOISE and SIGN give
    /// {"REQUEST_ID":7,"REQUEST_CONTENT":"a","NOISE":"","SIGN":""}. Swapping two Member calls would
    /// change the text that is signed.
    /// </summary>
    public static string Write(MySocketRequest r)
    {
        var sb = new StringBuilder(128);
        sb.Append("{\"REQUEST_ID\":").Append(r.REQUEST_ID.ToString(CultureInfo.InvariantCulture));
        Member(sb, "REQUEST_CONTENT", r.REQUEST_CONTENT);
        Member(sb, "NOISE", r.NOISE);
        Member(sb, "SIGN", r.SIGN);
        return sb.Append('}').ToString();
    }

    public static string Write(MySocketResponse r)
    {
        var sb = new StringBuilder(128);
        sb.Append("{\"RESPONSE_ID\":").Append(r.RESPONSE_ID.ToString(CultureInfo.InvariantCulture));
        Member(sb, "RESPONSE_CONTENT", r.RESPONSE_CONTENT);
        Member(sb, "NOISE", r.NOISE);
        Member(sb, "SIGN", r.SIGN);
        return sb.Append('}').ToString();
    }

    /// <summary>
    /// The leading comma relies on the id having been written first. The name goes in unescaped, so
    /// it must need no escaping.
    /// </summary>
    private static void Member(StringBuilder sb, string name, string? value)
    {
        sb.Append(",\"").Append(name).Append("\":");
        AppendString(sb, value ?? "");
    }

    public static void AppendString(StringBuilder sb, string s)
    {
        sb.Append('"');
        for (var i = 0; i < s.Length; i++)
        {
            var c = s[i];
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                default:
                    if (c < 0x20 || IsLoneSurrogate(s, i))
                        sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else
                        sb.Append(c);
                    break;
            }
        }
        sb.Append('"');
    }

    /// <summary>
    /// Judges a surrogate by its one neighbour, so both halves of a pair pass and are written raw.
    /// In the sequence high, high, low only the first is lone.
    /// </summary>
    private static bool IsLoneSurrogate(string s, int i)
    {
        var c = s[i];
        if (char.IsHighSurrogate(c)) return i + 1 >= s.Length || !char.IsLowSurrogate(s[i + 1]);
        if (char.IsLowSurrogate(c)) return i == 0 || !char.IsHighSurrogate(s[i - 1]);
        return false;
    }

    /// <summary>Reads a request by member name; a missing member reads as 0 or "". Throws <see cref="FormatException"/> on anything else.</summary>
    public static MySocketRequest ReadRequest(string text)
    {
        var r = new MySocketRequest();
        Read(text, "REQUEST_ID", "REQUEST_CONTENT", out r.REQUEST_ID, out var content, out var noise, out var sign);
        r.REQUEST_CONTENT = content;
        r.NOISE = noise;
        r.SIGN = sign;
        return r;
    }

    /// <summary>Reads a response by member name; a missing member reads as 0 or "". Throws <see cref="FormatException"/> on anything else.</summary>
    public static MySocketResponse ReadResponse(string text)
    {
        var r = new MySocketResponse();
        Read(text, "RESPONSE_ID", "RESPONSE_CONTENT", out r.RESPONSE_ID, out var content, out var noise, out var sign);
        r.RESPONSE_CONTENT = content;
        r.NOISE = noise;
        r.SIGN = sign;
        return r;
    }

    /// <summary>
    /// The outputs are set first, so a member that does not occur keeps 0 or "". Names match in
    /// exact case, and of a repeated member the last one wins.
    /// </summary>
    private static void Read(string text, string idName, string contentName,
        out int id, out string content, out string noise, out string sign)
    {
        id = 0;
        content = noise = sign = "";
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException ex)
        {
            throw new FormatException("The message is not JSON: " + ex.Message, ex);
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("The message is not a JSON object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.NameEquals(idName))
                {
                    // The kind is tested first because TryGetInt32 throws on a non-number; 1.5 and
                    // 2147483648 are numbers but fail the conversion.
                    if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out id))
                        throw new FormatException($"{idName} is not a 32-bit number");
                }
                else if (p.NameEquals(contentName)) content = Text(p);
                else if (p.NameEquals("NOISE")) noise = Text(p);
                else if (p.NameEquals("SIGN")) sign = Text(p);
            }
        }
    }

    /// <summary>
    /// A JSON null reads like a missing member; numbers, booleans, objects and arrays are refused
    /// instead of being turned into text.
    /// </summary>
    private static string Text(JsonProperty p) => p.Value.ValueKind switch
    {
        JsonValueKind.String => p.Value.GetString()!,
        JsonValueKind.Null => "",
        _ => throw new FormatException($"{p.Name} is not a text"),
    };
}
