using TwistEndings.Game.Ads;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Bridge;
using TwistEndings.Runtime.Hosting;
using TwistEndings.Runtime.Input;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Game.Platform;

/// <summary>
/// The ad SDKs of the phone, on the desktop: registers the ad activity class and the game activity class
/// in the Java bridge, and shows their adverts on one overlay built from "Templates/AdvertOverlay". Like
/// the Java side, it answers on the frame thread in the next frame. Reachable as
/// <c>World.Service&lt;AdStandIn&gt;()</c>.
/// </summary>
public sealed class AdStandIn
{
    public const string OverlayTemplatePath = "Templates/AdvertOverlay";

    private readonly GameWorld _world;
    private readonly ResourceStore _resources;
    private AdvertOverlay? _overlay;

    private AdStandIn(GameApp app, AdSettings settings)
    {
        _world = app.World;
        _resources = app.Resources;
        Java = app.Java;
        Settings = settings;
        AdActivity = new AdActivityStandIn(this);
        GameActivity = new GameActivityStandIn(this);
    }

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
        app.World.AddSystem(new AdvertBackKeySystem(standIn, app.Input));
        app.World.SetService(standIn);
        return standIn;
    }

    internal void ShowInterstitial() => _world.Dispatcher.Post(() =>
        Ensure()?.ShowInterstitial(Settings.ClosableAfterSeconds, Settings.InterstitialSeconds));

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
