namespace TwistEndings.Tools.GameServer;

/// <summary>How one connection misbehaves, so the game's client can be tested against a bad server.</summary>
public enum FaultMode
{
    /// <summary>Speaks the protocol properly.</summary>
    None = 0,
    /// <summary>Closes the connection at once, before the opening message.</summary>
    Refuse = 1,
    /// <summary>Sends the opening message, then answers nothing (from request <see cref="ServerFault.FromRequest"/> on).</summary>
    Silent = 2,
    /// <summary>Sends every frame one byte at a time.</summary>
    SplitBytes = 3,
    /// <summary>Sends every frame in two parts, split inside the "&lt;EOF&gt;" marker.</summary>
    SplitEof = 4,
    /// <summary>Answers with a signature that does not verify.</summary>
    BadSignature = 5,
    /// <summary>Opens with code 1 instead of the opening code.</summary>
    WrongOpeningCode = 6,
    /// <summary>Waits <see cref="ServerFault.DelayMs"/> before the opening message.</summary>
    SlowOpening = 7,
    /// <summary>Closes the connection right after the opening message.</summary>
    CloseAfterOpening = 8,
    /// <summary>Sends half of an answer, then closes.</summary>
    CloseMidAnswer = 9,
    /// <summary>Answers with random bytes followed by the end marker.</summary>
    Garbage = 10,
}

/// <param name="FromRequest">For the answer faults: the first request (0 = the opening request) that gets the bad answer.</param>
/// <param name="DelayMs">For <see cref="FaultMode.SlowOpening"/>: how long the opening waits.</param>
public sealed record ServerFault(FaultMode Mode, int FromRequest = 0, int DelayMs = 6000)
{
    public static ServerFault None { get; } = new(FaultMode.None);
}
