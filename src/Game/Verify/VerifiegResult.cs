namespace TwistEndings.Game.Verify;

/// <summary>The service's answer: <see cref="code"/> "1" when the name and the number belong together.</summary>
public sealed record VerifiegResult
{
    public string? code { get; init; }
    public string? msg { get; init; }
    public string? data { get; init; }
}
