using TwistEndings.Runtime.Hosting;

namespace TwistEndings.Game.Verify;

/// <summary>
/// Where the real-name verification service is and the game's key for it: the "verify" section of
/// content/settings.json. By default the endpoint is the local game server's stand-in and the key is
/// empty (there is no key in the source; without one every verification fails with a log line).
/// </summary>
public sealed record VerificationSettings
{
    public const string SectionName = "verify";
    public const string EndpointPath = "/tarsdk/api/v5/ios/antiaddiction/realname/verify";
    public const int DefaultPort = 11113;

    public string Url { get; init; } = $"http://127.0.0.1:{DefaultPort}{EndpointPath}";
    public string AppKey { get; init; } = "";
    public string UserId { get; init; } = "";

    /// <summary>How long a request may take before it counts as failed.</summary>
    public int TimeoutSeconds { get; init; } = 10;

    public static VerificationSettings Default { get; } = new();

    /// <summary>The environment variable that gives the key without writing it into a file of the game.</summary>
    public const string AppKeyVariable = "TWIST_VERIFY_APPKEY";

    /// <summary>The settings file's section, with the key from <see cref="AppKeyVariable"/> when that is set.</summary>
    public static VerificationSettings Load(string contentRoot, Func<string, string?>? environment = null) =>
        WithEnvironment(From(SettingsFile.ReadSection(contentRoot, SectionName)), environment ?? Environment.GetEnvironmentVariable);

    internal static VerificationSettings WithEnvironment(VerificationSettings settings, Func<string, string?> environment)
    {
        var key = environment(AppKeyVariable)?.Trim();
        if (string.IsNullOrEmpty(key)) return settings;
        if (IsAppKey(key)) return settings with { AppKey = key };
        TwistEndings.Runtime.Logging.Log.Warning($"Settings: {AppKeyVariable} must be 32 lowercase hexadecimal digits; it is not used");
        return settings;
    }

    public static VerificationSettings Parse(string settingsJson) => From(SettingsFile.ParseSection(settingsJson, SectionName));

    private static VerificationSettings From(SettingsReader s)
    {
        var d = Default;
        return new VerificationSettings
        {
            Url = s.Text("url", d.Url, IsAllowedEndpoint, "an https link (plain http only for a loopback host)"),
            AppKey = s.Text("appKey", d.AppKey, IsAppKey, "32 lowercase hexadecimal digits", allowEmpty: true),
            UserId = s.Text("userId", d.UserId, allowEmpty: true),
            TimeoutSeconds = s.Int("timeoutSeconds", d.TimeoutSeconds, 1, 120),
        };
    }

    /// <summary>
    /// The name and identity number travel in the body: https for any host, plain http only to this
    /// machine (the local stand-in).
    /// </summary>
    public static bool IsAllowedEndpoint(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme == Uri.UriSchemeHttps) return true;
        return uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback;
    }

    public static bool IsAppKey(string key) => key.Length == 32 && key.All(c => char.IsAsciiDigit(c) || c is >= 'a' and <= 'f');
}
