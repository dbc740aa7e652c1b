namespace TwistEndings.Game.Ads;

/// <summary>
/// The distribution channel the game runs as ("Other" unless the settings file or --channel says
/// otherwise), bound in the process-wide container for whatever asks the channel its id.
/// </summary>
public sealed record DistributionChannel(string Id)
{
    public const string Default = "Other";
}
