using System.Text.Json;

namespace TwistEndings.Game.ServerClient;

/// <summary>The content of a request for the advert weights (code 8), written as compact JSON.</summary>
public struct MessageRequestFormat
{
    public int REQUEST_ID;
    public string? REQUEST_CODE;
    public string? REQUEST_CONTENT;
    public string? REQUEST_CONTENT2;

    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    /// <summary>
    /// <c>{"REQUEST_ID":0,"REQUEST_CODE":null,"REQUEST_CONTENT":"…","REQUEST_CONTENT2":null}</c>: the
    /// serialiser's compact form, members in declaration order, a missing text as null.
    /// </summary>
    public readonly string ToJson() => JsonSerializer.Serialize(this, Options);
}
