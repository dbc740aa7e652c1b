using TwistEndings.Game.Ads;
using TwistEndings.Game.Boot;
using TwistEndings.Game.Core;
using TwistEndings.Game.Flow;
using TwistEndings.Game.Puzzle;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Hosting;

namespace TwistEndings.Levels.Tests;

/// <summary>
/// The whole game, started from its content as the launcher starts it (adverts off, so nothing covers
/// the screen), with the moves a player makes: taps on level objects, the pager's arrows, drags out of
/// the bag. Paths below a level are relative to its root ("Content/LivingRoom/Grandma").
/// </summary>
public sealed class LevelPlay : IDisposable
{
    /// <param name="ads">The advert settings; null: no adverts at all.</param>
    public LevelPlay(string? dataDir = null, AdSettings? ads = null)
    {
        Host = new HeadlessHost(contentRoot: ContentLocator.Find(), dataDir: dataDir);
        Host.Boot(new TwistGameBoot(new GameBootOptions
        {
            Language = GameLanguageManager.SupportedLanguage.English,
            Ads = ads ?? new AdSettings { StandIn = false },
            Offline = true,
        }));
        Host.RunUntil(() => GameSceneManager.instance.IsAlive() && GameSceneManager.instance!.isStart, 400, "the selection screen");
    }

    public HeadlessHost Host { get; }
    public GameSceneManager Scene => GameSceneManager.instance!;
    public CommandHandler Queue => Host.World.RootContainer.Resolve<CommandHandler>();
    public GameObject? Level => Scene.SceneRoot!.Children.FirstOrDefault(c => !c.IsDestroyed);
    public BagCon Bag => BagCon.Current ?? throw new InvalidOperationException("no level bag");

    /// <summary>Marks the tutorial as played, so that level 1's button opens level 1 itself.</summary>
    public void CompleteTutorial()
    {
        CQ.SaveGameDic("TutorialLevelComplete", 1);
        Host.World.FindFirst<GameSceneManager>()!._container!.Resolve<TeachLevelManager>().Initialize();
    }

    /// <summary>Turns the page of a dialogue by tapping the speech panel, until it is closed.</summary>
    public void ReadDialogue()
    {
        var panel = Host.World.FindFirst<TwistEndings.Game.Nodes.TalkPanel>(includeInactive: true);
        Host.RunUntil(() => panel != null || (panel = Host.World.FindFirst<TwistEndings.Game.Nodes.TalkPanel>(includeInactive: true)) != null, 30, "a speech panel");
        Host.RunUntil(() => panel!.IsShowing, 60, "the dialogue shows");
        for (var i = 0; i < 10 && panel!.IsShowing; i++) Host.TapAt(Host.ScreenCenterOf(panel.GameObject));
        Settle();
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

    public string P(string path) => (Level ?? throw new InvalidOperationException("no level is shown")).Path + "/" + path;

    public void Tap(string path)
    {
        Host.Tap(P(path));
        Settle();
    }

    /// <summary>Taps a pick-up and closes the item popup that follows.</summary>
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

    private string Slot(int item) => P("BagCon/Bag/Slots/" + BagCon.SlotOrder[PositionOf(item)]);

    /// <summary>Drags an item out of the bag onto something of the level.</summary>
    public void Use(int item, string target)
    {
        Drop(item, target);
        Settle();
    }

    /// <summary>The drag alone: whatever the drop starts is still running when this returns.</summary>
    public void Drop(int item, string target) => Host.Drag(Slot(item), P(target));

    /// <summary>Esc on the keyboard.</summary>
    public void PressEsc() => Host.PressKey(TwistEndings.Runtime.Input.Key.Escape);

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

    public void Settle(int maxFrames = 900)
    {
        Host.RunUntil(() => Queue.ActionQueue.Count == 0 && !(BagCon.Current?.gmc?.onMove ?? false), maxFrames, "the level settles");
        Host.Step(2);
    }

    /// <summary>Waits for the result panel and says which one it is.</summary>
    public string AwaitResult()
    {
        Host.RunUntil(() => Scene.winOrDieRoot!.ActiveSelf, 900, "the result panel");
        return Scene.winOrDieRoot!.Find("Win")!.ActiveSelf ? "win" : "fail";
    }

    /// <summary>Whether effect clip <paramref name="index"/> of the sound controller is playing now.</summary>
    public bool Playing(int index)
    {
        var sound = SoundController.instance!;
        return sound.EffectSounds.Any(p => p.IsPlaying && ReferenceEquals(p.Clip, sound.acs[index]));
    }

    /// <summary>Switches the language with its button in the settings panel, as a player does.</summary>
    public void SwitchLanguage(GameLanguageManager.SupportedLanguage language)
    {
        var buttons = Host.Get("UICanvas/UIRoot/SettingsPanel/Card/Languages");
        var button = buttons.Children.Select(b => b.GetComponent<ChangeGameLanguage>()).First(b => b != null && b.supportedLanguage == language)!;
        button.ChangeGameLanguageOnClicked();
        Host.Step(2);
    }

    public void Dispose()
    {
        GameLanguageManager.CurrentLanguage = GameLanguageManager.SupportedLanguage.English;
        Host.Dispose();
    }
}
