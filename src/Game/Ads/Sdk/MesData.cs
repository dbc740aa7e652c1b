namespace TwistEndings.Game.Ads;

/// <summary>A result the channel SDK sends with "CallBackFromAndroid" (member names as the SDK writes them).</summary>
public sealed class MesData
{
    public string? adType;
    public string? adResulet; // sic: the SDK's spelling
    public string? mes;
}
