/*
 * Keys an adapter's readiness query by value, so AdvertismentManager's dictionary keeps the first
 * query registered under equal keys and logs the second as an error.
 */
namespace TwistEndings.Game.Ads;

/// <summary>The key of an adapter's readiness query (is an interstitial or a feed advert loaded).</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class AdPropertyAttribute : Attribute, IEquatable<AdPropertyAttribute>
{
    public enum MethodType
    {
        InterstitialReady = 0,
        FeedReady = 1,
    }

    public AdPropertyAttribute(MethodType type, string brand, int index = 0)
    {
        Type = type;
        // A null brand is stored as an empty string, so the two make equal keys.
        Brand = brand ?? "";
        Index = index;
    }

    public MethodType Type { get; }
    public string Brand { get; }
    public int Index { get; }

    public bool Equals(AdPropertyAttribute? other) =>
        other != null && Type == other.Type && Brand == other.Brand && Index == other.Index;

    public override bool Equals(object? obj) => Equals(obj as AdPropertyAttribute);
    /// <summary>
    /// Must hash only parts that Equals compares, or TryAdd could miss a duplicate key.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(Type, Brand, Index);
    public override string ToString() => $"{Type} {Brand} #{Index}";
}
