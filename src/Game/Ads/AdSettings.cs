using Microsoft.Extensions.Configuration;
using TwistEndings.Runtime.Hosting;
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

    private const string Label = "Advert settings";

    /// <summary>
    /// Reads the "ads" section of the settings file in <paramref name="contentRoot"/>. A missing file or
    /// section gives the defaults; an unusable value keeps its default and is logged as a warning.
    /// </summary>
    public static AdSettings Load(string contentRoot) => From(SettingsFile.Read(contentRoot, Label));

    /// <summary>Reads the "ads" section of a settings file's text.</summary>
    public static AdSettings Parse(string settingsJson) =>
        From(new ConfigurationBuilder().AddSettingsJson(settingsJson, "the settings file", Label).Build());

    /// <summary>Reads the "ads" section of the game's settings (keys in any case).</summary>
    public static AdSettings From(IConfiguration settings)
    {
        var reader = new SettingsReader(settings, Label);
        // the channel is a top-level setting (the launcher and --channel share it)
        var channel = reader.Text("channel", Default.Channel);
        if (reader.Section(SectionName) is not { } section) return Default with { Channel = channel };
        var d = Default;
        var s = new AdSettings
        {
            AdActivityClass = ClassName(section, "adActivityClass", d.AdActivityClass),
            GameActivityClass = ClassName(section, "gameActivityClass", d.GameActivityClass),
            RewardReceiver = section.Text("rewardReceiver", d.RewardReceiver),
            StandIn = section.Bool("standIn", d.StandIn),
            ClosableAfterSeconds = section.Number("closableAfterSeconds", d.ClosableAfterSeconds, MinSeconds, MaxSeconds),
            InterstitialSeconds = section.Number("interstitialSeconds", d.InterstitialSeconds, MinSeconds, MaxSeconds),
            RewardSeconds = section.Number("rewardSeconds", d.RewardSeconds, MinSeconds, MaxSeconds),
            ChannelSdkClass = ClassName(section, "channelSdkClass", d.ChannelSdkClass),
            NoFill = section.Bool("noFill", d.NoFill),
            EmptyLoginId = section.Bool("emptyLoginId", d.EmptyLoginId),
            LoadSeconds = section.Number("loadSeconds", d.LoadSeconds, MinSeconds, MaxSeconds),
            PacingSeconds = section.Number("pacingSeconds", d.PacingSeconds, 0, 3600),
            NonRewarded = section.Bool("nonRewarded", d.NonRewarded),
        };
        if (s.ClosableAfterSeconds > s.InterstitialSeconds)
        {
            Log.Warning("Advert settings: closableAfterSeconds is longer than interstitialSeconds; the X shows when the advert ends");
            s = s with { ClosableAfterSeconds = s.InterstitialSeconds };
        }
        return s with { Channel = channel };
    }

    private static string ClassName(SettingsReader section, string key, string fallback)
    {
        var name = section.Text(key, fallback);
        if (name.All(c => char.IsLetterOrDigit(c) || c is '.' or '_' or '$')) return name;
        Log.Warning($"Advert settings: {SectionName}.{key} \"{name}\" is not a Java class name; keeping \"{fallback}\"");
        return fallback;
    }
}
