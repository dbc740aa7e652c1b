using TwistEndings.Game.Ads;
using TwistEndings.Game.Boot;
using TwistEndings.Game.Flow;
using TwistEndings.Game.Platform;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Hosting;
using TwistEndings.Runtime.UI;
using static TwistEndings.Game.Core.GameLanguageManager;

namespace TwistEndings.Game.Tests.Ads;

/// <summary>The real game booted from its content up to the selection screen, with its advert settings.</summary>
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
        Host = new HeadlessHost(contentRoot: TestPaths.Content);
        Host.Boot(new TwistGameBoot(new GameBootOptions { Language = language, Ads = ads, Offline = true }));
        beforeGameScene?.Invoke(Host);
        Host.RunUntil(() => GameSceneManager.instance.IsAlive() && GameSceneManager.instance!.isStart, 400, "the game scene is up");
    }

    public HeadlessHost Host { get; }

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

    public void Dispose() => Host.Dispose();
}
