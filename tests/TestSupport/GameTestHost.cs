using R3;
using TwistEndings.Game.Ads;
using TwistEndings.Game.Boot;
using TwistEndings.Game.Core;
using TwistEndings.Game.Flow;
using TwistEndings.Game.Nodes;
using TwistEndings.Game.Puzzle;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Hosting;
using TwistEndings.Runtime.SceneData;
using TwistEndings.Runtime.UI;

namespace TwistEndings.TestSupport;

/// <summary>
/// The game under test on a headless host, booted through the launcher's own wiring (the real boot and
/// installers), with the moves a player makes: taps on level objects, the pager's arrows, drags out of
/// the bag. Paths below a level are relative to its root ("Content/LivingRoom/Grandma").
/// Fixture worlds (<see cref="GameStart.BareLevelRoot"/>, <see cref="GameStart.FixtureScene"/>) get the
/// same installers on a fixture content folder instead of the start and game scenes.
/// </summary>
public class GameTestHost : IDisposable
{
    public GameTestHost(GameTestOptions? options = null)
    {
        Options = options ?? new GameTestOptions();
        // the language and the level-wide instances are process-wide: a test before this one may have left them
        GameLanguageManager.CurrentLanguage = Options.Language;
        ClearLevelStatics();
        Host = new HeadlessHost(contentRoot: Options.ContentRoot ?? ContentLocator.Find(), dataDir: Options.DataDir);
        Options.BeforeBoot?.Invoke(Host);
        switch (Options.Start)
        {
            case GameStart.BareLevelRoot:
            case GameStart.FixtureScene:
                StartFixtureWorld();
                break;
            default:
                Host.Boot(new TwistGameBoot(new GameBootOptions
                {
                    Language = Options.Language,
                    Ads = Options.Ads ?? (Options.Adverts ? null : new AdSettings { StandIn = false }),
                    Offline = Options.Offline,
                    Server = Options.Server,
                    ServerPing = Options.ServerPing,
                    Promo = Options.Promo,
                    Channel = Options.Channel,
                    DebugKeys = Options.DebugKeys,
                }));
                Options.BeforeGameScene?.Invoke(Host);
                if (Options.Start == GameStart.Boot) break;
                AwaitSelection();
                if (Options.Start == GameStart.Level)
                {
                    if (Options.Level > 0) CompleteTutorial();
                    if (Options.Level > 1) OpenLevelsUpTo(Options.Level);
                    Enter(Math.Max(1, Options.Level));
                }
                break;
        }
    }

    /// <summary>A new empty data folder (for a test that restarts the game on it: two hosts, one folder).</summary>
    public static string FreshDataFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "twist-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>A level of the game as a player starts it (tutorial played unless <paramref name="level"/> is 0), read as its walkthrough.</summary>
    public static Playthrough Play(int level, GameTestOptions? options = null) =>
        new(new GameTestHost((options ?? new GameTestOptions()) with { Start = GameStart.Level, Level = level }), ownsHost: true);

    public GameTestOptions Options { get; }
    public HeadlessHost Host { get; }
    public GameWorld World => Host.World;
    public GameSceneManager Scene => GameSceneManager.instance ?? throw new InvalidOperationException("no game scene");
    public LevelManager Levels => Scene.lm!;
    public CommandHandler Queue => Host.World.RootContainer.Resolve<CommandHandler>();

    /// <summary>The level being played: the game scene's level, or a fixture world's level root.</summary>
    public GameObject? Level => _fixtureLevel ?? GameSceneManager.instance?.SceneRoot?.Children.FirstOrDefault(c => !c.IsDestroyed);

    public BagCon Bag => BagCon.Current ?? throw new InvalidOperationException("no level bag");

    /// <summary>Steps until the selection screen shows (after a boot with <see cref="GameStart.Boot"/>).</summary>
    public int AwaitSelection() =>
        Host.RunUntil(() => GameSceneManager.instance.IsAlive() && GameSceneManager.instance!.isStart, 400, "the selection screen");

    /// <summary>Runs a completion stream (an action, a node run) to its end.</summary>
    public void Run(Observable<Unit> stream, int maxFrames = 600)
    {
        var done = false;
        using var sub = stream.Subscribe(_ => { }, _ => done = true);
        Host.RunUntil(() => done, maxFrames, "the stream finishes");
    }

    // ---- the selection ----

    /// <summary>Marks the tutorial as played, so that level 1's button opens level 1 itself.</summary>
    public void CompleteTutorial()
    {
        CQ.SaveGameDic("TutorialLevelComplete", 1);
        Host.World.FindFirst<GameSceneManager>()!._container!.Resolve<TeachLevelManager>().Initialize();
    }

    /// <summary>Moves the selection's frontier so that every level up to this one opens, as if the ones before were won.</summary>
    public void OpenLevelsUpTo(int level)
    {
        if (CQ.LoadGameData("nowlockLevel") >= level - 1) return;
        CQ.SaveGameDic("nowlockLevel", level - 1);
        foreach (var buttons in Host.World.FindAll<CQLevelUnLock>(includeInactive: true)) buttons.Refresh();
    }

    /// <summary>Opens a level the way a player does: its button on the selection, then Start.</summary>
    public void Enter(int level, bool waitForIntroCard = true)
    {
        var page = (level - 1) / 5 + 1;
        var pager = Host.World.FindFirst<PageHuaDong>()!;
        while (pager.nowPage < page - 1) { pager.MoveAction(false); Host.AdvanceSeconds(0.4); }
        Host.Tap($"UICanvas/UIRoot/SelectPanel/Pager/Page{page}/Level{level}");
        Host.RunUntil(() => Host.Get("UICanvas/UIRoot/SelectPanel/LevelPopup").ActiveSelf, 10, "the level popup");
        Host.Tap("UICanvas/UIRoot/SelectPanel/LevelPopup/StartButton");
        Host.RunUntil(() => BagCon.Current != null, 20, $"level {level} starts");
        Settle();
        if (waitForIntroCard) WaitForIntroCard();
    }

    /// <summary>The intro card takes every tap while it shows; a player waits for it to go.</summary>
    public void WaitForIntroCard() =>
        Host.RunUntil(() => !(Level?.Find("LevelImage")?.ActiveSelf ?? false), 400, "the intro card goes");

    /// <summary>Switches the language with its button in the settings panel, as a player does.</summary>
    public void SwitchLanguage(GameLanguageManager.SupportedLanguage language)
    {
        var buttons = Host.Get("UICanvas/UIRoot/SettingsPanel/Card/Languages");
        var button = buttons.Children.Select(b => b.GetComponent<ChangeGameLanguage>()).First(b => b != null && b.supportedLanguage == language)!;
        button.ChangeGameLanguageOnClicked();
        Host.Step(2);
    }

    // ---- moves in a level ----

    /// <summary>A path under the level's root.</summary>
    public string P(string path) => (Level ?? throw new InvalidOperationException("no level is shown")).Path + "/" + path;

    public void Tap(string path)
    {
        Host.Tap(P(path));
        Settle();
    }

    /// <summary>Taps a pick-up and closes the "New item!" card that follows.</summary>
    public void PickUp(string path)
    {
        Tap(path);
        var popup = Bag.Popup!;
        Host.RunUntil(() => popup.GameObject.ActiveSelf, 30, $"the popup after '{path}'");
        Host.Tap(popup.GameObject);
        Settle();
    }

    /// <summary>The pager's arrow: -1 left, +1 right.</summary>
    public void Page(int direction)
    {
        Host.Tap(P(direction < 0 ? "MoveCon/Left" : "MoveCon/Right"));
        Settle();
    }

    /// <summary>Where an item is: 0 the combine slot, 1 to 4 the item slots.</summary>
    public int PositionOf(int item)
    {
        if (Bag.hcItem == item) return 0;
        var k = Bag.items.IndexOf(item);
        if (k < 0) throw new InvalidOperationException($"item {item} is not in the bag ({string.Join(",", Bag.items)})");
        return k + 1;
    }

    /// <summary>The path of the bag slot at a position (0 the combine slot, 1 to 4 the item slots).</summary>
    public string SlotPath(int position) => P("BagCon/Bag/Slots/" + BagCon.SlotOrder[position]);

    private string Slot(int item) => SlotPath(PositionOf(item));

    /// <summary>Clicks an item in the bag (a press and release without moving): holds it, or lets go when it is held.</summary>
    public void Hold(int item)
    {
        Host.Tap(Slot(item));
        Settle();
    }

    /// <summary>Drags an item out of the bag onto something of the level.</summary>
    public void Use(int item, string target)
    {
        Drop(item, target);
        Settle();
    }

    /// <summary>The drag alone: whatever the drop starts is still running when this returns.</summary>
    public void Drop(int item, string target) => Host.Drag(Slot(item), P(target));

    /// <summary>Drags an item into the combine slot (the first of a pair, or the second onto the first).</summary>
    public void Combine(int item)
    {
        Host.Drag(Slot(item), P("BagCon/Bag/Areas/CombineArea"));
        Settle();
        if (Bag.Popup!.GameObject.ActiveSelf)
        {
            Host.Tap(Bag.Popup.GameObject);
            Settle();
        }
    }

    /// <summary>Turns the page of a dialogue by tapping the speech panel, until it is closed.</summary>
    public void ReadDialogue()
    {
        var panel = Host.World.FindFirst<TalkPanel>(includeInactive: true);
        Host.RunUntil(() => panel != null || (panel = Host.World.FindFirst<TalkPanel>(includeInactive: true)) != null, 30, "a speech panel");
        Host.RunUntil(() => panel!.IsShowing, 60, "the dialogue shows");
        for (var i = 0; i < 10 && panel!.IsShowing; i++) Host.TapAt(Host.ScreenCenterOf(panel.GameObject));
        Settle();
    }

    /// <summary>Esc on the keyboard.</summary>
    public void PressEsc() => Host.PressKey(TwistEndings.Runtime.Input.Key.Escape);

    /// <summary>Steps until every queued node run has finished and no slide is running, then two frames more.</summary>
    public void Settle(int maxFrames = 900)
    {
        Host.RunUntil(() => Queue.ActionQueue.Count == 0 && !(BagCon.Current?.gmc?.onMove ?? false), maxFrames, "the level settles");
        Host.Step(2);
    }

    /// <summary>
    /// Waits for the result panel (up to a minute of game time: the finale's credits roll before it) and
    /// says which one it is: "win" or "fail".
    /// </summary>
    public string AwaitResult()
    {
        Host.RunUntil(() => Scene.winOrDieRoot!.ActiveSelf, (int)Math.Ceiling(60 / Host.FixedStep), "the result panel");
        return Scene.winOrDieRoot!.Find("Win")!.ActiveSelf ? "win" : "fail";
    }

    /// <summary>
    /// Plays an outro out: steps until the result panel shows, or <paramref name="limit"/> s of game time after
    /// <paramref name="since"/>, counting the frames on which <paramref name="pictureShown"/> holds;
    /// <paramref name="eachFrame"/> answers, on every frame, anything the outro asks of the player.
    /// Says how long after <paramref name="since"/> the panel came and for how long the picture was seen.
    /// </summary>
    public (double CardAfter, double PictureSeconds) WatchOutro(double since, Func<bool> pictureShown, double limit = 10, Action? eachFrame = null)
    {
        var seen = 0;
        while (!Scene.winOrDieRoot!.ActiveSelf && Host.World.Clock.Time - since < limit)
        {
            if (pictureShown()) seen++;
            eachFrame?.Invoke();
            Host.Step();
        }
        return (Host.World.Clock.Time - since, seen * Host.FixedStep);
    }

    /// <summary>Whether effect clip <paramref name="index"/> of the sound controller is playing now.</summary>
    public bool Playing(int index)
    {
        var sound = SoundController.instance!;
        return sound.EffectSounds.Any(p => p.IsPlaying && ReferenceEquals(p.Clip, sound.acs[index]));
    }

    /// <summary>How many times a node of the level started a run, from the log.</summary>
    public int Runs(string node) => Host.Logs.Lines.Count(l => l == node + NodeController.StartedLog);

    /// <summary>Taps a prop and checks it answers as props do: a sound starts, and a few frames on it is mid-wobble.</summary>
    public void ExpectWobbleWithSound(string path)
    {
        var sounds = SoundController.instance!.EffectsStarted;
        Host.Tap(P(path));
        Host.Step(6);
        Xunit.Assert.True(SoundController.instance.EffectsStarted > sounds, path + " made no sound");
        Xunit.Assert.NotEqual(0f, Host.Get(P(path)).Transform.Rotation); // mid-wobble
    }

    // ---- fixture worlds ----

    private GameObject? _fixtureLevel;

    /// <summary>A fixture world's "SceneCanvas" (with <see cref="GameStart.BareLevelRoot"/>).</summary>
    public GameObject? Canvas { get; private set; }

    /// <summary>The service that a fixture world's container built (its save store, its item service...).</summary>
    public T Service<T>() => Host.World.RootContainer.Resolve<T>();

    private void StartFixtureWorld()
    {
        TwistGameBoot.RegisterSceneTypes();
        var c = Host.World.RootContainer;
        // the launcher's process-wide services and the level scripts' ones, as the real installers bind them
        new GameSettingsInstaller { LanguageOverride = Options.Language }.InstallBindings(c);
        NodeTypes.InstallServices(c);
        Options.Bindings?.Invoke(Host);
        c.Build();
        var store = c.Resolve<SQLHandler>();
        Host.RunUntil(() => store.InitDone, 5, "the save store loads");
        CQ.GameTempSaveDic = new Dictionary<string, int>();
        if (Options.Start == GameStart.FixtureScene)
        {
            var scene = Options.FixtureScene ?? throw new InvalidOperationException("A fixture scene start needs FixtureScene");
            Host.App.Scenes.Register(0, new DataSceneDefinition(Path.GetFileName(scene), Host.App.Resources, scene));
            Host.App.Scenes.LoadScene(0);
            Host.Step();
            return;
        }
        Canvas = new GameObject(Host.World, "SceneCanvas");
        Canvas.AddComponent<Canvas>();
        _fixtureLevel = new GameObject(Host.World, "Level", Canvas, active: false);
        _fixtureLevel.Transform.StretchToParent();
    }

    /// <summary>Builds a level template under a fixture scene's object through the container, as the level manager does.</summary>
    public GameObject BuildLevel(string template, GameObject parent)
    {
        _fixtureLevel = World.Instantiate(Host.App.Resources.LoadOrThrow<ITemplate>(template), parent, Host.World.RootContainer);
        return _fixtureLevel;
    }

    /// <summary>The level-wide instances a previous world may have left (a disposed world destroys nothing).</summary>
    private static void ClearLevelStatics()
    {
        BagCon.instance = null;
        GameSceneManager.instance = null;
    }

    public virtual void Dispose()
    {
        GameLanguageManager.CurrentLanguage = GameLanguageManager.SupportedLanguage.English;
        if (Options.Start is GameStart.BareLevelRoot or GameStart.FixtureScene)
        {
            ClearLevelStatics();
            CQ.GameTempSaveDic = new Dictionary<string, int>();
        }
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
