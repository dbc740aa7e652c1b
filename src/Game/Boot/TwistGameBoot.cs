using TwistEndings.Game.Ads;
using TwistEndings.Game.Core;
using TwistEndings.Game.Ads.StandIns;
using TwistEndings.Game.Flow;
using TwistEndings.Game.Promo;
using TwistEndings.Game.ServerClient;
using TwistEndings.Runtime.Hosting;
using TwistEndings.Runtime.Logging;
using TwistEndings.Runtime.SceneData;

namespace TwistEndings.Game.Boot;

/// <summary>Player-facing choices the launcher passes in (from settings, flags and variables).</summary>
public sealed class GameBootOptions
{
    public GameLanguageManager.SupportedLanguage? Language { get; set; }
    public bool DebugKeys { get; set; } = true;

    /// <summary>The channel to run as (a name such as "Vivo", or a platform id: --channel); null keeps the settings file's one.</summary>
    public string? Channel { get; set; }

    /// <summary>The advert settings; null reads them from the settings file.</summary>
    public AdSettings? Ads { get; set; }

    /// <summary>Where the game server is and the client's time limits; null reads them from the settings file.</summary>
    public ServerSettings? Server { get; set; }

    /// <summary>The game server's reachability ping; null means an ICMP echo.</summary>
    public IServerPing? ServerPing { get; set; }

    /// <summary>The built-in promoted game's links; null reads them from the settings file.</summary>
    public PromoSettings? Promo { get; set; }

    /// <summary>The real-name verification endpoint and key; null reads them from the settings file.</summary>
    public Verify.VerificationSettings? Verification { get; set; }

    /// <summary>
    /// No network at all (tests that are not about it, runs without a server): every connection attempt
    /// fails at its ping, so callers take their failure paths at once, and promotion pictures come only
    /// from the cache.
    /// </summary>
    public bool Offline { get; set; }

    /// <summary>A level to open as soon as the selection is up (--level).</summary>
    public int? StartLevel { get; set; }

    /// <summary>A level scene to open as soon as the selection is up, by content path (--level-file).</summary>
    public string? StartLevelScene { get; set; }

    /// <summary>Shows the opened level again whenever its scene file changes (--watch).</summary>
    public bool WatchLevel { get; set; }
}

/// <summary>
/// Starts Twist Endings: registers the game's scene types, binds the process-wide services from
/// "Installers/GameSettingsInstaller" and the advert settings, puts the desktop's ad SDK in place, and
/// registers the start scene (0) and the game scene (1).
/// </summary>
public sealed class TwistGameBoot : IGameBoot
{
    public const int StartSceneIndex = 0;
    public const int GameSceneIndex = 1;

    private readonly GameBootOptions _options;

    public TwistGameBoot(GameBootOptions? options = null) => _options = options ?? new GameBootOptions();

    public int StartScene => StartSceneIndex;

    public static void RegisterSceneTypes()
    {
        SceneTypes.RegisterAssembly(typeof(TwistGameBoot).Assembly);
        MultiLanguageText.RegisterTextTables();
        // the level scripts' data assets are plain classes; they register under their class names
        foreach (var t in Nodes.NodeTypes.Assets)
            if (AssetRegistry.NameOf(t) == null) AssetRegistry.Register(t, t.Name);
    }

    public void Configure(GameApp app)
    {
        RegisterSceneTypes();
        app.World.SetService(new SaveFailures());
        // Before the first scene: the game-server client and its frame-thread dispatcher (no connection yet).
        var server = _options.Server ?? ServerSettings.Load(app.ContentRoot);
        app.World.RootContainer.BindInstance(server);
        var appServices = app.AppServices;
        ClientController.Start(server, () => appServices.DeviceId, _options.Offline ? new NoServerPing() : _options.ServerPing);
        ClientController.ClientDispatcher.Create(app.World);
        CrossPromotionHander.Configure(_options.Promo ?? PromoSettings.Load(app.ContentRoot), app.Preferences, appServices,
            download: !_options.Offline);
        app.World.RootContainer.BindInstance(_options.Verification ?? Verify.VerificationSettings.Load(app.ContentRoot));
        FrameDispatcher.Create(app.World);
        GameSceneReferenceHandler.ResetForNewRun();
        DebugKeys.KeysOn = _options.DebugKeys;
        var store = app.Resources;
        var settings = store.LoadOrThrow<GameSettingsInstaller>("Installers/GameSettingsInstaller");
        if (_options.Language != null) settings.LanguageOverride = _options.Language;
        settings.InstallBindings(app.World.RootContainer);
        Log.Info("Language: " + settings.Gamelanguage);
        var ads = _options.Ads ?? AdSettings.Load(app.ContentRoot);
        if (!string.IsNullOrWhiteSpace(_options.Channel)) ads = ads with { Channel = _options.Channel.Trim() };
        app.World.RootContainer.BindInstance(new DistributionChannel(ads.Channel));
        Log.Info("Channel: " + ads.Channel);
        app.World.RootContainer.BindInstance(ads);
        AdStandIn.Install(app, ads);

        if (_options.StartLevel != null || _options.StartLevelScene != null)
            app.World.FrameProvider.Register(new LevelAuthorLoop(app.World, _options.StartLevel, _options.StartLevelScene, _options.WatchLevel));

        var start = store.LoadOrThrow<StartSceneInstaller>("Installers/StartSceneInstaller");
        app.Scenes.Register(StartSceneIndex, new DataSceneDefinition("Start", store, "Scenes/Start", start.InstallBindings));
        app.Scenes.Register(GameSceneIndex, new DataSceneDefinition("Game", store, "Scenes/Game", c =>
        {
            // the tutorial choice is made while this container builds, before CQ wakes: it reads the
            // stored progress, so that is loaded first
            CQ.LoadProgress();
            store.LoadOrThrow<GameSceneInstaller>("Installers/GameSceneInstaller").InstallBindings(c);
        }));
    }
}
