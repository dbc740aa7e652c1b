using R3;
using TwistEndings.Game.Core;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Injection;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Game.Flow;

/// <summary>
/// Knows the current level and loads a level by number from "Data/Levels/N". A level that cannot be
/// shown (no record yet, or a record whose scene fails to build) never leaves the player in an empty
/// scene: the game goes back to the selection and says so.
/// </summary>
public sealed class LevelManager : IInitializable
{
    public const string LevelPath = "Data/Levels/";

    [Inject(Optional = true)] public GameSceneManager? gsm;
    [Inject] public ResourceStore? _resources;
    [Inject(Optional = true)] public MessageBroker? _broker;

    public int nowlevel;
    public int maxLevelCount = 30;

    public void Initialize() => Log.Info("LevelManager.Initialize");

    /// <summary>Whether the level's record is there to be loaded (the selection shows the others as coming soon).</summary>
    public bool IsBuilt(int level) => _resources?.Exists<SceneInfo>(LevelPath + level) ?? false;

    public void LoadLevel(int i) => TryLoadLevel(i);

    /// <summary>Loads and shows level <paramref name="i"/>; false when it could not be shown and the selection is back.</summary>
    public bool TryLoadLevel(int i)
    {
        nowlevel = i;
        var manager = gsm;
        var info = IsBuilt(i) ? _resources!.Load<SceneInfo>(LevelPath + i) : null;
        var shown = false;
        if (info != null && manager != null)
            manager.ShowScene(info).Subscribe(_ => { }, r => shown = r.IsSuccess);
        if (shown) manager!.ShowGamePanel();
        Log.Info("当前关卡：" + nowlevel);
        if (shown) return true;
        Log.Error("Level " + i + " could not be shown; back to the selection");
        manager?.ClearRoots();
        manager?.World.Service<Ads.StandIns.AdPacing>()?.HoldNext("a level did not load");
        manager?.ReturnToSelection();
        TellNotReady();
        return false;
    }

    private void TellNotReady()
    {
        var message = GameTexts.Get(_resources, GameTexts.LevelNotReady)?.Text ?? "";
        var ok = GameTexts.Get(_resources, GameTexts.Ok)?.Text ?? "OK";
        _broker?.Publish(new MessageManager.TwoChoiceMessage(message, ok, null, "", null, CommandHandler.ExecuteType.AddToQueue));
    }

    public void NextLevel()
    {
        if (nowlevel < maxLevelCount) LoadLevel(nowlevel + 1);
    }
}

/// <summary>Chooses the tutorial or the normal home scene for the game's level record.</summary>
public sealed class TeachLevelManager : IInitializable
{
    private readonly ITemplate? _tutorialLevel;
    private readonly ITemplate? _nomalLevel;
    private readonly SceneInfo _levelInfo;

    [Inject(Optional = true)] public Runtime.Storage.SaveFile? _saveFile;

    public TeachLevelManager(ITemplate? TutorialLevel, ITemplate? NomalLevel, SceneInfo LevelInfo)
    {
        _tutorialLevel = TutorialLevel;
        _nomalLevel = NomalLevel;
        _levelInfo = LevelInfo;
    }

    public SceneInfo LevelInfo => _levelInfo;

    public void Initialize()
    {
        var saved = _saveFile?.FileExists() ?? false;
        var done = saved && CQ.checkKeyExist(ProgressKeys.TutorialLevelComplete) && CQ.LoadGameData(ProgressKeys.TutorialLevelComplete) != 0;
        _levelInfo.SceneGo = done ? _nomalLevel : _tutorialLevel;
    }
}
