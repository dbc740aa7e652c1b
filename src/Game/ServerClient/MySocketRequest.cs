namespace TwistEndings.Game.ServerClient;

/// <summary>A message from the game to its game server. <see cref="NOISE"/> and <see cref="SIGN"/> are set when it is signed.</summary>
public sealed class MySocketRequest
{
    /// <summary>The request code: 0 opens a connection, 2 reports a promotion tap, 8 asks for the advert weights.</summary>
    public int REQUEST_ID;
    public string? REQUEST_CONTENT;
    public string? NOISE;
    public string? SIGN;

    public MySocketRequest() { }

    public MySocketRequest(int requestId, string? content)
    {
        REQUEST_ID = requestId;
        REQUEST_CONTENT = content;
    }
}
