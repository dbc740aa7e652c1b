namespace TwistEndings.Game.ServerClient;

/// <summary>A message from the game server: its opening message, or the answer to one request.</summary>
public sealed class MySocketResponse
{
    /// <summary>The code of a connection's opening message (the largest 32-bit number).</summary>
    public const int OpeningId = int.MaxValue;

    /// <summary>The code of an answer that succeeded; every other code is a failure.</summary>
    public const int SuccessId = 1;

    public int RESPONSE_ID;
    public string? RESPONSE_CONTENT;
    public string? NOISE;
    public string? SIGN;

    public MySocketResponse Copy() => (MySocketResponse)MemberwiseClone();
}
