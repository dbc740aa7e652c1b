using TwistEndings.Game.Ads;
using TwistEndings.Game.Flow;
using TwistEndings.Game.Ads.StandIns;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Hosting;
using TwistEndings.Runtime.UI;
using TwistEndings.TestSupport;
using static TwistEndings.Game.Core.GameLanguageManager;

namespace TwistEndings.Game.Tests.Ads;

/// <summary>The real game booted from its content up to the selection screen, with its advert settings (on the TestSupport host).</summary>
internal sealed class AdGame : IDisposable
{
    public const string Overlay = "AdvertOverlay";
    public const string CloseButton = "AdvertOverlay/Card/CloseButton";
    public const string SettingsButton = "UICanvas/UIRoot/SelectPanel/SettingsButton";
    public const string SettingsPanel = "UICanvas/UIRoot/SettingsPanel";

    /// <param name="beforeGameScene">Runs after the boot, before the game scene (and its ad bridges) wake.</param>
    public AdGame(AdSettings? ads = null, SupportedLanguage language = SupportedLanguage.English,
        Action<HeadlessHost>? beforeGameScene = null)
    {
        Game = new GameTestHost(new GameTestOptions { Language = language, Ads = ads, Adverts = true, BeforeGameScene = beforeGameScene });
    }

    public GameTestHost Game { get; }
    public HeadlessHost Host => Game.Host;

    public AdStandIn StandIn => Host.World.Service<AdStandIn>() ?? throw new InvalidOperationException("no advert stand-in");

    public AdvertismentManager Front => AdvertismentManager.Instance ?? throw new InvalidOperationException("no advertising front");

    public bool AdShowing => Host.Find(Overlay)?.ActiveInHierarchy == true;

    public AdvertKind Showing => Host.World.Service<AdStandIn>()?.Overlay?.Showing ?? AdvertKind.None;

    public string CloseButtonText => Host.Get(CloseButton + "/Seconds").GetComponent<Text>()!.Value;

    public bool CloseMarkShown => Host.Get(CloseButton + "/X").ActiveInHierarchy;

    public bool SettingsOpen => Host.Get(SettingsPanel).ActiveInHierarchy;

    public int InterstitialCalls => StandIn.AdActivity.CallCount("showInterstitialAd");

    /// <summary>Shows an interstitial through the front and lets the ad SDK answer.</summary>
    public void ShowInterstitial()
    {
        Front.showInterAD();
        Host.Step();
        Assert.Equal(AdvertKind.Interstitial, Showing);
    }

    public void Dispose() => Game.Dispose();
}
