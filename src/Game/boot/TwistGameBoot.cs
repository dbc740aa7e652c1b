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

    /// <summary>The advert settings; null reads them from the settings file.</summary>
    public AdSettings? Ads { get; set; }

    /// <summary>The channel to run as (a name such as "Vivo", or a platform id); null keeps the advert settings' one.</summary>
    public string? Channel { get; set; }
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
        // the level scripts' data assets are plain classes; they register under their class names
        foreach (var t in Nodes.NodeTypes.Assets)
            if (AssetRegistry.NameOf(t) == null) AssetRegistry.Register(t, t.Name);
    }

    public void Configure(GameApp app)
    {
        RegisterSceneTypes();
        DebugKeys.KeysOn = _options.DebugKeys;
        var store = app.Resources;
        var settings = store.LoadOrThrow<GameSettingsInstaller>("Installers/GameSettingsInstaller");
        if (_options.Language != null) settings.LanguageOverride = _options.Language;
        settings.InstallBindings(app.World.RootContainer);
        Log.Info("Language: " + settings.Gamelanguage);

        var ads = _options.Ads ?? AdSettings.Load(app.ContentRoot);
        if (!string.IsNullOrWhiteSpace(_options.Channel)) ads = ads with { Channel = _options.Channel.Trim() };
        Log.Info("Channel: " + ads.Channel);
        app.World.RootContainer.BindInstance(ads);
        AdStandIn.Install(app, ads);

        var start = store.LoadOrThrow<StartSceneInstaller>("Installers/StartSceneInstaller");
        app.Scenes.Register(StartSceneIndex, new DataSceneDefinition("Start", store, "Scenes/Start", start.InstallBindings));
        app.Scenes.Register(GameSceneIndex, new DataSceneDefinition("Game", store, "Scenes/Game", c =>
            store.LoadOrThrow<GameSceneInstaller>("Installers/GameSceneInstaller").InstallBindings(c)));
    }
}
