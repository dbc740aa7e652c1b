namespace TwistEndings.Game.Ads;

/// <summary>
/// The key of an advert adapter function: what it does, for which brand, and an index among that brand's
/// functions of the same kind. Two keys are equal when all three parts are.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class AdMethodAttribute : Attribute, IEquatable<AdMethodAttribute>
{
    /// <summary>The adapter operations. The manager calls the set-up ones; the show and hide ones are there for adapters to offer.</summary>
    public enum MethodType
    {
        AdInit = 0,
        BannerInit = 1,
        FullscreenVideoInit = 2,
        RewardVideoInit = 3,
        InterstitialInit = 4,
        FeedInit = 5,
        BannerShow = 6,
        BannerHide = 7,
        FullscreenVideoShow = 8,
        RewardVideoShow = 9,
        InterstitialShow = 10,
        FeedShow = 11,
        FeedHide = 12,
    }

    public AdMethodAttribute(MethodType type, string brand, int methodIndex = 0)
    {
        Type = type;
        Brand = brand ?? "";
        Index = methodIndex;
    }

    public MethodType Type { get; }
    public string Brand { get; }
    public int Index { get; }

    public bool Equals(AdMethodAttribute? other) =>
        other != null && Type == other.Type && Brand == other.Brand && Index == other.Index;

    public override bool Equals(object? obj) => Equals(obj as AdMethodAttribute);
    public override int GetHashCode() => HashCode.Combine(Type, Brand, Index);
    public override string ToString() => $"{Type} {Brand} #{Index}";
}
