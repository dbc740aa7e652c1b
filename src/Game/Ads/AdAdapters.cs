namespace TwistEndings.Game.Ads;

/// <summary>An advert adapter function; the manager passes the arguments its <see cref="AdMethodAttribute.MethodType"/> lists.</summary>
public delegate void AdAdapter(object?[] args);

/// <summary>
/// Where advert networks register their adapter functions and readiness queries, before the advertising
/// front wakes; it collects them then. The game ships no adapter: the registry and the moments it is
/// called at are there so that one can be added.
/// </summary>
public static class AdAdapters
{
    private static readonly object Gate = new();
    private static readonly List<KeyValuePair<AdMethodAttribute, AdAdapter>> Methods = new();
    private static readonly List<KeyValuePair<AdPropertyAttribute, Func<bool>>> Properties = new();

    public static void Register(AdMethodAttribute key, AdAdapter adapter)
    {
        lock (Gate) Methods.Add(new(key, adapter));
    }

    public static void Register(AdPropertyAttribute key, Func<bool> readiness)
    {
        lock (Gate) Properties.Add(new(key, readiness));
    }

    internal static KeyValuePair<AdMethodAttribute, AdAdapter>[] RegisteredMethods()
    {
        lock (Gate) return Methods.ToArray();
    }

    internal static KeyValuePair<AdPropertyAttribute, Func<bool>>[] RegisteredProperties()
    {
        lock (Gate) return Properties.ToArray();
    }

    /// <summary>Forgets every registration (tests register their own).</summary>
    internal static void Clear()
    {
        lock (Gate)
        {
            Methods.Clear();
            Properties.Clear();
        }
    }
}
