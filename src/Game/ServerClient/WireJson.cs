/*
 * Turns requests and responses into the text that WireCrypto signs and NetworkController sends,
 * and reads such text back. Both Write overloads go through Envelope, so the two kinds of message
 * differ only in the names of their first two members. Signing writes a message twice, first with
 * SIGN empty to get the text to sign, then with the signature in place. Verifying writes the
 * message again from its fields, so the spacing and member order of the received text don't
 * matter, but a change to the output here changes the signatures.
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
    public static string Write(MySocketRequest r) =>
        Envelope("REQUEST_ID", r.REQUEST_ID, "REQUEST_CONTENT", r.REQUEST_CONTENT, r.NOISE, r.SIGN);

    public static string Write(MySocketResponse r) =>
        Envelope("RESPONSE_ID", r.RESPONSE_ID, "RESPONSE_CONTENT", r.RESPONSE_CONTENT, r.NOISE, r.SIGN);

    /// <summary>
    /// The names go in unescaped, so they must need no escaping. Code 2 with content "a" and no
    /// noise or signature gives {"REQUEST_ID":2,"REQUEST_CONTENT":"a","NOISE":"","SIGN":""}.
    /// </summary>
    private static string Envelope(string idName, int id, string contentName, string? content, string? noise, string? sign)
    {
        var sb = new StringBuilder(128);
        // The invariant culture keeps a negative code's minus sign the same on every machine; a
        // local variant would change the signed text.
        sb.Append("{\"").Append(idName).Append("\":").Append(id.ToString(CultureInfo.InvariantCulture));
        Member(sb, contentName, content);
        Member(sb, "NOISE", noise);
        Member(sb, "SIGN", sign);
        return sb.Append('}').ToString();
    }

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
    /// One neighbour decides: a high half needs a low half right after it, a low half a high one
    /// right before it. In D83D DE00 neither is lone; D83D at the end of the text is.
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
        var (id, content, noise, sign) = Read(text, "REQUEST_ID", "REQUEST_CONTENT");
        return new MySocketRequest(id, content) { NOISE = noise, SIGN = sign };
    }

    /// <summary>Reads a response by member name; a missing member reads as 0 or "". Throws <see cref="FormatException"/> on anything else.</summary>
    public static MySocketResponse ReadResponse(string text)
    {
        var (id, content, noise, sign) = Read(text, "RESPONSE_ID", "RESPONSE_CONTENT");
        return new MySocketResponse { RESPONSE_ID = id, RESPONSE_CONTENT = content, NOISE = noise, SIGN = sign };
    }

    /// <summary>
    /// Names match case-sensitively, unknown members are skipped, and the last of a repeated member
    /// wins.
    /// </summary>
    private static (int Id, string Content, string Noise, string Sign) Read(string text, string idName, string contentName)
    {
        var id = 0;
        string content = "", noise = "", sign = "";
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
                    // The kind is tested first because TryGetInt32 throws on a value that isn't a
                    // number; it returns false for 1.5 or 2147483648.
                    if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out id))
                        throw new FormatException($"{idName} is not a 32-bit number");
                }
                else if (p.NameEquals(contentName)) content = Text(p);
                else if (p.NameEquals("NOISE")) noise = Text(p);
                else if (p.NameEquals("SIGN")) sign = Text(p);
            }
        }
        return (id, content, noise, sign);
    }

    /// <summary>
    /// Null reads as "", the same text Member writes for null, so both give the same signed text.
    /// </summary>
    private static string Text(JsonProperty p) => p.Value.ValueKind switch
    {
        JsonValueKind.String => p.Value.GetString()!,
        JsonValueKind.Null => "",
        _ => throw new FormatException($"{p.Name} is not a text"),
    };
}
