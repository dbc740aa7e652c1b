/*
 * Loads numbered levels and picks the home template from saved progress. LevelManager turns a
 * number into a SceneInfo and hands it to GameSceneManager, while TeachLevelManager writes its
 * choice into the SceneInfo it was given, so Initialize must run before SceneGo is read.
 */
using TwistEndings.Game.Core;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Injection;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Game.Flow;

/// <summary>Knows the current level and loads a level by number from "Data/Levels/N".</summary>
public sealed class LevelManager : IInitializable
{
    [Inject(Optional = true)] public GameSceneManager? gsm;
    [Inject] public ResourceStore? _resources;

    public int nowlevel;
    public int maxLevelCount = 30;

    public void Initialize() => Log.Info("LevelManager.Initialize");

    public void LoadLevel(int i)
    {
        // Set before the scene is shown because InitLevelDataManager reads it for the caption when
        // a level root is enabled; it keeps the new number even if the load fails.
        nowlevel = i;
        var manager = gsm ?? GameSceneManager.instance;
        var info = _resources?.Load<SceneInfo>("Data/Levels/" + i);
        if (info != null) manager?.ShowScene(info);
        else
        {
            manager?.ClearRoots(); // no such level: the roots are cleared and nothing is shown
            manager?.World.Service<Platform.AdPacing>()?.HoldNext("a level did not load");
        }
        manager?.ShowGamePanel();
        Log.Info("当前关卡：" + nowlevel);
    }

    public void NextLevel()
    {
        // With the default limit, 29 loads 30, and at 30 the call does nothing.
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
        // Needs a save file, the key and a nonzero value; a missing save service therefore selects
        // the tutorial.
        var done = saved && CQ.checkKeyExist("TutorialLevelComplete") && CQ.LoadGameData("TutorialLevelComplete") != 0;
        _levelInfo.SceneGo = done ? _nomalLevel : _tutorialLevel;
    }
}
