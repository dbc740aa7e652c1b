using TwistEndings.Runtime.Hosting;
using TwistEndings.Runtime.HostSystem;

namespace TwistEndings.Game.Promo;

/// <summary>
/// The links of the built-in promoted game: its banner picture, its icon and its store page. Read from the
/// "promo" section of content/settings.json; by default they point at the local game server.
/// </summary>
public sealed record PromoSettings
{
    public const string SectionName = "promo";

    public string BannerUrl { get; init; } = "http://127.0.0.1:11112/promo/pictures/mvzn-banner.png";
    public string IconUrl { get; init; } = "http://127.0.0.1:11112/promo/pictures/mvzn-icon.png";
    public string StoreUrl { get; init; } = "http://127.0.0.1:11112/store/MVZN";

    public static PromoSettings Default { get; } = new();

    public static PromoSettings Load(string contentRoot) => From(SettingsFile.ReadSection(contentRoot, SectionName));

    public static PromoSettings Parse(string settingsJson) => From(SettingsFile.ParseSection(settingsJson, SectionName));

    private static PromoSettings From(SettingsReader s)
    {
        var d = Default;
        const string rule = "an http or https link";
        return new PromoSettings
        {
            BannerUrl = s.Text("bannerUrl", d.BannerUrl, IsLink, rule),
            IconUrl = s.Text("iconUrl", d.IconUrl, IsLink, rule),
            StoreUrl = s.Text("storeUrl", d.StoreUrl, IsLink, rule),
        };
    }

    private static bool IsLink(string text) => LinkRules.IsOpenable(text, out _);
}
