using System.Text.Json;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Game.Ads;

/// <summary>
/// Where the adverts come from: the Java class names the ad bridges look up, the scene object that the ad
/// SDK sends its reward notice to, and how the desktop stand-in of the ad SDKs behaves. Read from the
/// "ads" section of content/settings.json; every value is optional.
/// </summary>
public sealed record AdSettings
{
    public const string SectionName = "ads";

    /// <summary>The ad SDK's main activity class; its static field "Instance" is the activity object.</summary>
    public string AdActivityClass { get; init; } = "com.twistendings.ads.AdActivity";

    /// <summary>The game's own activity class; its field "activity" is the channel's activity object.</summary>
    public string GameActivityClass { get; init; } = "com.twistendings.GameActivity";

    /// <summary>The scene object carrying <see cref="AdvertiseMgr"/>, to which "onAdReward" is sent.</summary>
    public string RewardReceiver { get; init; } = "GameManagers";

    /// <summary>Off: no ad SDK is present on the desktop, so the bridges only log their requests.</summary>
    public bool StandIn { get; init; } = true;

    /// <summary>Seconds before an interstitial can be closed with its X (or Esc).</summary>
    public double ClosableAfterSeconds { get; init; } = 2;

    /// <summary>Seconds after which an interstitial closes by itself.</summary>
    public double InterstitialSeconds { get; init; } = 5;

    /// <summary>Length of a rewarded video; the reward comes at its end.</summary>
    public double RewardSeconds { get; init; } = 5;

    /// <summary>The channel SDK's activity class (<see cref="SDKMgr"/> constructs one object of it).</summary>
    public string ChannelSdkClass { get; init; } = "com.twistendings.channel.SdkActivity";

    /// <summary>
    /// The channel the desktop's channel SDK reports: a channel name or a raw platform id. Read from the
    /// settings file's top-level "channel" (the launcher's <c>--channel</c> flag replaces it).
    /// </summary>
    public string Channel { get; init; } = nameof(E_Platform.Other);

    /// <summary>The desktop's channel SDK has no rewarded video to give: every video request fails.</summary>
    public bool NoFill { get; init; }

    /// <summary>The desktop's channel SDK answers a login with an empty id (a failed login).</summary>
    public bool EmptyLoginId { get; init; }

    /// <summary>Seconds the desktop's channel SDK takes to load a rewarded video or to log in.</summary>
    public double LoadSeconds { get; init; } = 1;

    /// <summary>Seconds of play between two non-rewarded adverts the desktop shows (0: no pacing).</summary>
    public double PacingSeconds { get; init; } = 90;

    /// <summary>Off: the desktop shows no non-rewarded advert at all (interstitials, pop-ups, banners).</summary>
    public bool NonRewarded { get; init; } = true;

    public static AdSettings Default { get; } = new();

    // Adverts are short and always end: lengths outside this range are not used.
    internal const double MinSeconds = 0.5;
    internal const double MaxSeconds = 30;

    /// <summary>A length in seconds that an advert can use (settings given in code are not checked on the way in).</summary>
    internal static double Usable(double seconds, double fallback) =>
        double.IsFinite(seconds) ? Math.Clamp(seconds, MinSeconds, MaxSeconds) : fallback;

    /// <summary>
    /// Reads the "ads" section of the settings file in <paramref name="contentRoot"/>. A missing file or
    /// section gives the defaults; an unusable value keeps its default and is logged as a warning.
    /// </summary>
    public static AdSettings Load(string contentRoot)
    {
        var path = Path.Combine(contentRoot, "settings.json");
        if (!File.Exists(path)) return Default;
        try
        {
            return Parse(File.ReadAllText(path));
        }
        catch (IOException ex)
        {
            Log.Warning($"Advert settings: {path} could not be read ({ex.Message}); using the defaults");
            return Default;
        }
    }

    /// <summary>Reads the "ads" section of a settings file's text.</summary>
    public static AdSettings Parse(string settingsJson)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(settingsJson, new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            });
        }
        catch (JsonException ex)
        {
            Log.Warning($"Advert settings: the settings file is not valid JSON ({ex.Message}); using the defaults");
            return Default;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return Default;
            var channel = Default.Channel;
            if (doc.RootElement.TryGetProperty("channel", out var c) && c.ValueKind == JsonValueKind.String)
                channel = c.GetString()!;
            if (!doc.RootElement.TryGetProperty(SectionName, out var section))
                return Default with { Channel = channel };
            if (section.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"Advert settings: \"{SectionName}\" is not an object; using the defaults");
                return Default with { Channel = channel };
            }
            return FromSection(section) with { Channel = channel };
        }
    }

    private static AdSettings FromSection(JsonElement section)
    {
        var d = Default;
        var s = new AdSettings
        {
            AdActivityClass = ClassName(section, "adActivityClass", d.AdActivityClass),
            GameActivityClass = ClassName(section, "gameActivityClass", d.GameActivityClass),
            RewardReceiver = Text(section, "rewardReceiver", d.RewardReceiver),
            StandIn = Flag(section, "standIn", d.StandIn),
            ClosableAfterSeconds = Seconds(section, "closableAfterSeconds", d.ClosableAfterSeconds),
            InterstitialSeconds = Seconds(section, "interstitialSeconds", d.InterstitialSeconds),
            RewardSeconds = Seconds(section, "rewardSeconds", d.RewardSeconds),
            ChannelSdkClass = ClassName(section, "channelSdkClass", d.ChannelSdkClass),
            NoFill = Flag(section, "noFill", d.NoFill),
            EmptyLoginId = Flag(section, "emptyLoginId", d.EmptyLoginId),
            LoadSeconds = Seconds(section, "loadSeconds", d.LoadSeconds),
            PacingSeconds = Number(section, "pacingSeconds", d.PacingSeconds, 0, 3600),
            NonRewarded = Flag(section, "nonRewarded", d.NonRewarded),
        };
        if (s.ClosableAfterSeconds > s.InterstitialSeconds)
        {
            Log.Warning("Advert settings: closableAfterSeconds is longer than interstitialSeconds; the X shows when the advert ends");
            s = s with { ClosableAfterSeconds = s.InterstitialSeconds };
        }
        return s;
    }

    private static bool TryGet(JsonElement section, string key, out JsonElement value)
    {
        foreach (var p in section.EnumerateObject())
        {
            if (!string.Equals(p.Name, key, StringComparison.OrdinalIgnoreCase)) continue;
            value = p.Value;
            return true;
        }
        value = default;
        return false;
    }

    private static string Text(JsonElement section, string key, string fallback)
    {
        if (!TryGet(section, key, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(v.GetString())) return v.GetString()!.Trim();
        Log.Warning($"Advert settings: {SectionName}.{key} must be a non-empty text; keeping \"{fallback}\"");
        return fallback;
    }

    private static string ClassName(JsonElement section, string key, string fallback)
    {
        var name = Text(section, key, fallback);
        if (name.All(c => char.IsLetterOrDigit(c) || c is '.' or '_' or '$')) return name;
        Log.Warning($"Advert settings: {SectionName}.{key} \"{name}\" is not a Java class name; keeping \"{fallback}\"");
        return fallback;
    }

    private static bool Flag(JsonElement section, string key, bool fallback)
    {
        if (!TryGet(section, key, out var v)) return fallback;
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
        Log.Warning($"Advert settings: {SectionName}.{key} must be true or false; keeping {fallback.ToString().ToLowerInvariant()}");
        return fallback;
    }

    private static double Number(JsonElement section, string key, double fallback, double min, double max)
    {
        if (!TryGet(section, key, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var x) && x >= min && x <= max) return x;
        Log.Warning($"Advert settings: {SectionName}.{key} must be a number from {min} to {max}; keeping {fallback}");
        return fallback;
    }

    private static double Seconds(JsonElement section, string key, double fallback)
    {
        if (!TryGet(section, key, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var x) && x >= MinSeconds && x <= MaxSeconds) return x;
        Log.Warning($"Advert settings: {SectionName}.{key} must be a number of seconds from {MinSeconds} to {MaxSeconds}; keeping {fallback}");
        return fallback;
    }
}
