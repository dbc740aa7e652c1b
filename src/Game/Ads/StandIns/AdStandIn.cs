using TwistEndings.Game.Ads;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Bridge;
using TwistEndings.Runtime.Hosting;
using TwistEndings.Runtime.Input;
using TwistEndings.Runtime.Logging;
using TwistEndings.Runtime.HostSystem;

namespace TwistEndings.Game.Ads.StandIns;

/// <summary>
/// The ad SDKs of the phone, on the desktop: registers the ad activity class and the game activity class
/// in the Java bridge, and shows their adverts on one overlay built from "Templates/AdvertOverlay". Like
/// the Java side, it answers on the frame thread in the next frame. Reachable as
/// <c>World.Service&lt;AdStandIn&gt;()</c>.
/// </summary>
public sealed class AdStandIn
{
    public const string OverlayTemplatePath = "Templates/AdvertOverlay";
    public const string BannerTemplatePath = "Templates/AdvertBanner";

    private readonly GameWorld _world;
    private readonly ResourceStore _resources;
    private readonly AppServices? _app;
    private AdvertOverlay? _overlay;
    private AdvertBanner? _banner;

    private AdStandIn(GameApp app, AdSettings settings)
    {
        _world = app.World;
        _resources = app.Resources;
        _app = app.World.Service<AppServices>();
        Java = app.Java;
        Settings = settings;
        Pacing = new AdPacing(app.World, settings);
        AdActivity = new AdActivityStandIn(this);
        GameActivity = new GameActivityStandIn(this);
        ChannelSdk = new ChannelSdkStandIn(this);
    }

    /// <summary>What the desktop decides to show of the non-rewarded adverts the game asks for.</summary>
    public AdPacing Pacing { get; }

    /// <summary>The channel SDK's activity object.</summary>
    public ChannelSdkStandIn ChannelSdk { get; }

    /// <summary>The banner strip, once the first banner has built it.</summary>
    public AdvertBanner? Banner => _banner.IsAlive() ? _banner : null;

    internal string? DeviceId => _app?.DeviceId;

    public AdSettings Settings { get; }

    public JavaBridge Java { get; }

    /// <summary>The ad SDK's activity object (its calls are recorded in <see cref="JavaStandIn.Calls"/>).</summary>
    public AdActivityStandIn AdActivity { get; }

    /// <summary>The game activity's advert object.</summary>
    public GameActivityStandIn GameActivity { get; }

    /// <summary>The overlay, once the first advert has built it.</summary>
    public AdvertOverlay? Overlay => _overlay.IsAlive() ? _overlay : null;

    /// <summary>
    /// Puts the stand-in in place for a game run, unless the settings turn it off (then no ad SDK is
    /// present and the ad bridges only log). Call while the game boots, before its scenes wake.
    /// </summary>
    public static AdStandIn? Install(GameApp app, AdSettings settings)
    {
        ArgumentNullException.ThrowIfNull(app);
        ArgumentNullException.ThrowIfNull(settings);
        if (!settings.StandIn)
        {
            Log.Info("Advert stand-in is off: there is no ad SDK, adverts are only logged");
            return null;
        }
        var standIn = new AdStandIn(app, settings);
        app.Java.Register(settings.AdActivityClass, null, new JavaStandIn().DeclareField("Instance", standIn.AdActivity));
        app.Java.Register(settings.GameActivityClass, null, new JavaStandIn().DeclareField("activity", standIn.GameActivity));
        app.Java.Register(settings.ChannelSdkClass, _ => standIn.ChannelSdk);
        app.World.AddSystem(new AdvertBackKeySystem(standIn, app.Input));
        app.World.SetService(standIn);
        app.World.SetService(standIn.Pacing);
        return standIn;
    }

    // the decision is taken when the SDK answers (next frame), so that it sees the screen the request led to
    internal void ShowInterstitial(string what = "interstitial") => _world.Dispatcher.Post(() =>
    {
        if (Overlay?.IsShowing == true)
        {
            Log.Info($"Advert stand-in: an advert is already showing; the {what} is skipped");
            return;
        }
        if (!Pacing.TryShowFullScreen(what)) return;
        Ensure()?.ShowInterstitial(Settings.ClosableAfterSeconds, Settings.InterstitialSeconds);
    });

    internal void ShowPopup() => ShowInterstitial("pop-up");

    /// <summary>A channel SDK video: the player may close it early (no reward, only the close notice).</summary>
    internal void ShowSkippableRewarded(Action onRewarded, Action onClosed) => _world.Dispatcher.Post(() =>
    {
        var overlay = Ensure();
        if (overlay != null)
        {
            overlay.ShowRewarded(Settings.RewardSeconds, onRewarded, onClosed, skippable: true);
            return;
        }
        Log.Warning("Advert stand-in: no advert overlay; the reward is given without a video");
        onRewarded();
        onClosed();
    });

    /// <summary>Shows the banner strip (next frame) unless non-rewarded adverts are off; <paramref name="onClosed"/> runs on the player's X.</summary>
    public void ShowBanner(Action onShown, Action onClosed) => _world.Dispatcher.Post(() =>
    {
        if (!Pacing.AllowsNonRewarded("banner")) return;
        var banner = EnsureBanner();
        if (banner == null) return;
        if (!banner.IsShowing)
        {
            banner.Show(onClosed);
            onShown();
        }
    });

    internal void HideBanner() => _world.Dispatcher.Post(() => Banner?.Hide());

    internal void After(double seconds, Action action) => _world.Timers.After(seconds, action);

    internal void Quit()
    {
        if (_app != null) _app.Quit();
        else Log.Warning("Advert stand-in: no app services; the game cannot quit");
    }

    internal void ShowRewarded(Action onRewarded) => _world.Dispatcher.Post(() =>
    {
        var overlay = Ensure();
        if (overlay != null)
        {
            overlay.ShowRewarded(Settings.RewardSeconds, onRewarded);
            return;
        }
        // a rewarded video never fails the player: without a screen to show it on, the reward comes at once
        Log.Warning("Advert stand-in: no advert overlay; the reward is given without a video");
        onRewarded();
    });

    private AdvertBanner? EnsureBanner()
    {
        if (_banner.IsAlive()) return _banner;
        try
        {
            var root = _world.Instantiate(_resources.LoadOrThrow<ITemplate>(BannerTemplatePath));
            _world.MarkSurvivesSceneChange(root);
            root.SetActive(false);
            _banner = root.GetComponent<AdvertBanner>()
                      ?? throw new InvalidOperationException($"{BannerTemplatePath} has no AdvertBanner on its root");
            return _banner;
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "Advert stand-in: the banner could not be built");
            return null;
        }
    }

    private AdvertOverlay? Ensure()
    {
        if (_overlay.IsAlive()) return _overlay;
        try
        {
            var template = _resources.LoadOrThrow<ITemplate>(OverlayTemplatePath);
            var root = _world.Instantiate(template);
            _world.MarkSurvivesSceneChange(root);
            _overlay = root.GetComponent<AdvertOverlay>()
                       ?? throw new InvalidOperationException($"{OverlayTemplatePath} has no AdvertOverlay on its root");
            return _overlay;
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "Advert stand-in: the advert overlay could not be built");
            return null;
        }
    }

    /// <summary>Esc belongs to the advert while it shows: it closes it when allowed and never reaches the game.</summary>
    private sealed class AdvertBackKeySystem : IFrameSystem
    {
        private readonly AdStandIn _owner;
        private readonly InputState _input;

        public AdvertBackKeySystem(AdStandIn owner, InputState input)
        {
            _owner = owner;
            _input = input;
        }

        // after the pointer system has read this frame's input, before any component's update
        public FramePhase Phase => FramePhase.Input;
        public int Order => FrameOrder.AdvertBackKey;

        public void RunFrame(GameWorld world)
        {
            var overlay = _owner.Overlay;
            if (overlay == null || !overlay.IsShowing || !_input.ConsumeKeyPress(Key.Escape)) return;
            overlay.Back();
        }
    }
}
