namespace TwistEndings.Game.Verify;

/// <summary>The body of a verification request; its members go on the wire in this order.</summary>
public sealed record VerifiegDataUrl(string appKey, string userId, string ai, string idNum, string name);
