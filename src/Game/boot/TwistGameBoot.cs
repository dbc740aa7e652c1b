using TwistEndings.Game.Ads;
using TwistEndings.Game.Core;
using TwistEndings.Game.Platform;
using TwistEndings.Runtime.Hosting;
using TwistEndings.Runtime.Logging;
using TwistEndings.Runtime.SceneData;

namespace TwistEndings.Game.Boot;

/// <summary>Player-facing choices the launcher passes in (from settings, flags and variables).</summary>
public sealed class GameBootOptions
{
    public GameLanguageManager.SupportedLanguage? Language { get; set; }
    public bool DebugKeys { get; set; } = true;

    /// <summary>The distribution channel the game runs as (the settings file's "channel", or --channel).</summary>
    public string Channel { get; set; } = DistributionChannel.Default;

    /// <summary>The advert settings; null reads them from the settings file.</summary>
    public AdSettings? Ads { get; set; }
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
        DebugKeys.KeysOn = _options.DebugKeys;
        var store = app.Resources;
        var settings = store.LoadOrThrow<GameSettingsInstaller>("Installers/GameSettingsInstaller");
        if (_options.Language != null) settings.LanguageOverride = _options.Language;
        settings.InstallBindings(app.World.RootContainer);
        Log.Info("Language: " + settings.Gamelanguage);
        app.World.RootContainer.BindInstance(new DistributionChannel(_options.Channel));
        Log.Info("Channel: " + _options.Channel);

        var ads = _options.Ads ?? AdSettings.Load(app.ContentRoot);
        app.World.RootContainer.BindInstance(ads);
        AdStandIn.Install(app, ads);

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
