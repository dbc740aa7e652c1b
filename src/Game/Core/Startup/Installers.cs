using TwistEndings.Runtime.SceneData;
using TwistEndings.Game.Flow;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Injection;
using TwistEndings.Runtime.HostSystem;
using static TwistEndings.Game.Core.GameLanguageManager;

namespace TwistEndings.Game.Core;

/// <summary>The process-wide services: one command queue, save store, language service and message manager.</summary>
[SceneType("GameSettingsInstaller")]
public sealed class GameSettingsInstaller
{
    public sealed class SQLSettings
    {
        public SQLHandler.Settings SQLHandlerSettings = new("SystemData", "TempData");
    }

    public SQLSettings SQLSetting = new();
    public SQLHandler.SystemSQLTitles SystemSQLTitle = new("ExistTempDataSlots");

    /// <summary>A language chosen by the player's settings; otherwise the system language decides.</summary>
    public SupportedLanguage? LanguageOverride;

    /// <summary>Network time is not bound by default; a setting turns it on.</summary>
    public TimeHandlerSettings? NetworkTime;

    /// <summary>The system's language as the container's app services report it (English when there are none).</summary>
    private SystemLanguage _systemLanguage = SystemLanguage.English;

    public SupportedLanguage Gamelanguage => LanguageOverride ?? FromSystemLanguage(_systemLanguage);

    public void InstallBindings(DiContainer container)
    {
        if (container.TryResolve(typeof(AppServices)) is AppServices app) _systemLanguage = app.Language;
        container.Bind<CommandHandler>().NonLazy();
        container.Bind<SQLHandler>().NonLazy().WithArguments(SQLSetting.SQLHandlerSettings, SystemSQLTitle);
        container.Bind<GameLanguageManager>().NonLazy().WithArguments(Gamelanguage);
        container.Bind<MessageBroker>();
        container.Bind<MessageManager>();
        if (NetworkTime != null)
        {
            container.Bind<HttpClient>().FromInstance(new HttpClient());
            container.Bind<TimeHandler>().WithArguments(NetworkTime);
        }
    }
}

[SceneType("StartSceneInstaller")]
public sealed class StartSceneInstaller
{
    public StartSceneManager.Settings StartSceneSettings = new(1);

    public void InstallBindings(DiContainer container) =>
        container.BindInstance(new StartSceneManager.Settings(StartSceneSettings.TargetSceneIndex));
}

/// <summary>The game scene's services: the tutorial choice, the level manager, and the level scripts' dialogue and item services.</summary>
[SceneType("GameSceneInstaller")]
public sealed class GameSceneInstaller
{
    public ITemplate? TutorialLevel;
    public ITemplate? NomalLevel;
    public SceneInfo LevelInfo = new();

    public void InstallBindings(DiContainer container)
    {
        // the scene's controller is a component of the scene data; services reach it through the container
        container.Bind<GameSceneManager>().FromMethod(c =>
            c.Resolve<GameWorld>().FindFirst<GameSceneManager>(includeInactive: true)
            ?? throw new InvalidOperationException("The game scene has no GameSceneManager"));
        container.Bind<TeachLevelManager>().NonLazy().WithArguments(TutorialLevel, NomalLevel, LevelInfo);
        container.Bind<LevelManager>().NonLazy();
        Nodes.NodeTypes.InstallServices(container);
    }
}
