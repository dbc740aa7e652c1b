/*
 * Drives the running game through a list of named screens and has a PNG saved for each step. The
 * constructor only queues steps, each a name, a wait and a setup action, and RunFrame later plays
 * them one at a time on the game's own frames. A step runs its setup, waits, asks for the picture,
 * then gives way to the next one a frame later. Steps share one live game, so saved keys, open
 * panels, the language and the loaded level carry over from step to step. The order in which they
 * are queued is therefore part of how they work.
 */
using R3;
using TwistEndings.Game.Ads;
using TwistEndings.Game.Core;
using TwistEndings.Game.Flow;
using TwistEndings.Game.Puzzle;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Desktop.Hosting;
using TwistEndings.Runtime.Hosting;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Tools.Screens;

/// <summary>Steps through the game's screens: at each step it sets the screen up, waits, and takes a picture.</summary>
internal sealed partial class Tour : IFrameSystem
{
    private readonly GameApp _app;
    private readonly DesktopGame _game;
    private readonly string _outDir;
    /// <summary>
    /// Played in list order. Name becomes the file name of the picture, so two steps with one name
    /// would write to the same path. Wait is counted in clock seconds from the setup to the
    /// picture. Setup runs during RunFrame, so its lookups see the scene of that moment, not the
    /// one at construction.
    /// </summary>
    private readonly List<(string Name, double Wait, Action Setup)> _steps = new();
    /// <summary>
    /// -1 until the first frame, then the step being shown, and equal to the step count once the
    /// tour is over.
    /// </summary>
    private int _index = -1;
    /// <summary>
    /// Clock time from which the current step's picture may be requested; double.MaxValue once the
    /// tour has ended.
    /// </summary>
    private double _shootAt;

    private readonly GameLanguageManager.SupportedLanguage _language;

    /// <param name="language">The tour's language: the screens after the settings' own language steps return to it.</param>
    /// <param name="verification">Only the real-name verification's screens (a channel that needs it).</param>
    /// <param name="only">Only the steps whose names start with this (after the boot's two), for a quick look at one level: "l23".</param>
    public Tour(GameApp app, DesktopGame game, string outDir, GameLanguageManager.SupportedLanguage language, bool verification = false, string? only = null)
    {
        _app = app;
        _game = game;
        _outDir = outDir;
        _language = language;
        // This mode returns before the ordinary steps are queued and before the name filter, so
        // "only" has no effect in it.
        if (verification)
        {
            VerificationSteps();
            return;
        }
        Step("01-start", 0.8, () => { });
        // An empty setup lets the game run on from the step before and takes another picture
        // later: this one comes about 2.6 seconds after the first.
        Step("02-selection", 2.6, () => { });
        Step("03-level-popup", 0.6, () => Popup()?.InitSelectPage(1));
        Step("04-settings", 0.4, () => { Popup()?.GetComponent<UiPanel>()?.Close(); Find("UICanvas/UIRoot/SettingsPanel")?.SetActive(true); });
        Step("05-settings-chinese", 0.4, () => Language("LangChinese"));
        Step("06-selection-russian", 0.4, () => { Find("UICanvas/UIRoot/SettingsPanel")?.SetActive(false); Language("LangRussian"); });
        // Restores the run's language first, because the two steps before left the game in Chinese
        // and then Russian.
        Step("07-message", 0.6, () =>
        {
            Language(_language);
            Find("UICanvas/UIRoot/SettingsPanel")?.SetActive(false);
            _app.World.RootContainer.Resolve<MessageBroker>().Publish(new MessageManager.TwoChoiceMessage(
                "Network connection failed…\n网络连接失败……", "Quit 退出", null, "Retry 重试", null, CommandHandler.ExecuteType.FreeAction));
        });
        Step("08-win", 1.2, () =>
        {
            Find("UICanvas/MessagePanel")?.SetActive(false);
            var gsm = GameSceneManager.instance!;
            // No earlier step loads a level, so the current level is set by hand before Win is
            // called.
            gsm.lm!.nowlevel = 1;
            CQ.SaveGameDic("endislock0", 1);
            gsm.NewEnding = true;
            gsm.Win(0);
        });
        // Shows the same win again but takes the picture after 0.35 seconds instead of 1.2, to
        // catch the card in mid-animation.
        Step("08b-win-star-flying", 0.35, () => { GameSceneManager.instance!.NewEnding = true; GameSceneManager.instance.Win(0); });
        Step("09-fail", 1.4, () => { CQ.SaveGameDic("endislock1", 1); GameSceneManager.instance!.NewEnding = true; GameSceneManager.instance.Die(1); });
        // Steps 08 and 09 saved the keys for endings 0 and 1; this one adds ending 2 before
        // winning with it. The next step only waits, so both pictures come from this single win,
        // at about 1.6 and 2.8 seconds.
        Step("09b-last-ending-found", 1.6, () =>
        {
            CQ.SaveGameDic("endislock2", 1);
            GameSceneManager.instance!.NewEnding = true;
            GameSceneManager.instance.Win(2);
        });
        Step("09c-last-ending-found-later", 1.2, () => { });
        Step("09d-locked-level", 0.5, () =>
        {
            GameSceneManager.instance!.winOrDieRoot!.SetActive(false);
            CQ.SaveGameDic("nowlockLevel", 0);
            var lockTap = Find("UICanvas/UIRoot/SelectPanel/Pager/Page1/Level3/Lock")?.GetComponent<LockedLevelTap>();
            // The handler is called directly, so there is no pointer event to hand over and null
            // is passed.
            lockTap?.OnPointerClick(null!);
        });
        Step("10-rating", 0.5, () => { GameSceneManager.instance!.winOrDieRoot!.SetActive(false); GameSceneManager.instance.showPJ(); });
        Step("11-advert", 1.0, () => { Find("UICanvas/UIRoot/PinJia")?.SetActive(false); GameSceneManager.instance!.ShowSelectPanel(); AdvertismentManager.Instance?.showInterAD(); });
        Step("12-rewarded-video", 1.5, () => AdvertismentManager.Instance?.showRewardVideo(() => { }));
        Step("13-tutorial-dialogue", 3.0, () =>
        {
            Find("AdvertOverlay")?.SetActive(false);
            GameSceneManager.instance!.lm!.LoadLevel(1); // a new player gets the tutorial
        });
        // The dialogue must still be up from step 13: this sends its panel a click and then turns
        // to the neighbouring room.
        Step("14-tutorial-hand", 1.2, () =>
        {
            _app.World.FindFirst<TwistEndings.Game.Nodes.TalkPanel>(includeInactive: true)?.GameObject.SendMessage("OnPointerClick", (object?)null);
            BagCon.Current?.gmc?.MoveBtn(-1);
        });
        Step("15-level1-living-room", 3.5, () =>
        {
            // The tutorial flag is saved first, then the teach manager is initialized again, then
            // the level is loaded, so the last two run with the new value already in the save.
            // Steps 27 and 30 keep the same order.
            CQ.SaveGameDic("TutorialLevelComplete", 1);
            GameSceneManager.instance!._container!.Resolve<TeachLevelManager>().Initialize();
            GameSceneManager.instance.lm!.LoadLevel(1);
        });
        // Grandma's longest line, in a bubble that grows to fit it in the language of the run
        Step("15b-level1-grandma-bubble", 0.6, () => Level("Scripts/SaysCupcake")?.GetComponent<TwistEndings.Game.Nodes.NodeController>()?.CheckCompletion());
        Step("16-level1-kitchen", 1.0, () => BagCon.Current?.gmc?.MoveBtn(-1));
        Step("17-item-popup", 1.0, () => Level("Content/Kitchen/Cupcake")?.GetComponent<TwistEndings.Game.Nodes.NodeController>()?.CheckCompletion());
        Step("18-bag-with-items", 1.0, () =>
        {
            BagCon.Current?.Popup?.Close();
            Level("Content/Kitchen/Drawer")?.GetComponent<TwistEndings.Game.Nodes.NodeController>()?.CheckCompletion();
        });
        // Step 16 went one room to the left, so the garden is two moves to the right. The second
        // move waits 0.6 seconds for the first, which leaves 0.8 of the 1.4 seconds before the
        // picture.
        Step("19-level1-garden", 1.4, () => { BagCon.Current?.gmc?.MoveBtn(1); _app.World.Timers.After(0.6, () => BagCon.Current?.gmc?.MoveBtn(1)); });
        // Starts ending 1 after moving back one room. The two steps after it have empty setups, so
        // the three pictures follow one ending at about 0.3, 1.2 and 3.0 seconds from its start.
        Step("19b-black-screen", 0.3, () =>
        {
            BagCon.Current?.gmc?.MoveBtn(-1);
            Level("Scripts/Ending1")?.GetComponent<TwistEndings.Game.Nodes.NodeController>()?.CheckCompletion();
        });
        Step("19c-grandma-on-the-lamp", 0.9, () => { });
        Step("19d-fail-result", 1.8, () => { });
        Step("20-selection-after-a-win", 1.0, () =>
        {
            GameSceneManager.instance!.ClearRoots();
            CQ.SaveGameDic("nowlockLevel", 3);
            foreach (var n in new[] { 2, 3, 4 }) CQ.SaveGameDic("LevelNewCheck" + n, 1);
            CQ.SaveGameDic("starislock0", 1);
            GameSceneManager.instance.ShowSelectPanel();
            var panel = GameSceneManager.instance.selectPanel!;
            // Switching the panel off and on gives it a fresh activation after the saves above,
            // even if it was already showing.
            panel.SetActive(false);
            panel.SetActive(true);
        });
        Step("21-popup-with-a-star", 0.6, () => { Find("AdvertOverlay")?.SetActive(false); Popup()?.InitSelectPage(1); });
        // Queued here so that steps 22 to 29b run between 21 and 30. They leave the tutorial
        // switched on, which step 30 undoes.
        FirstPlayerSteps();
        // the game panel's caption and buttons during play, in the longer and the CJK languages
        foreach (var (captionLanguage, button) in new[] { ("russian", "LangRussian"), ("chinese", "LangChinese"), ("japanese", "LangJapanese") })
            Step("30-level1-caption-" + captionLanguage, 1.5, () =>
            {
                // Each pass of the loop has its own button variable, so the three queued actions
                // keep their own language although they run long after the loop has ended.
                Popup()?.GetComponent<UiPanel>()?.Close();
                Find("UICanvas/UIRoot/SettingsPanel")?.GetComponent<UiPanel>()?.Close();
                CQ.SaveGameDic("TutorialLevelComplete", 1); // the hint steps before put the tutorial back
                GameSceneManager.instance!._container!.Resolve<TeachLevelManager>().Initialize();
                Language(button);
                GameSceneManager.instance!.lm!.LoadLevel(1);
            });
        Step("31-save-failed-notice", 0.6, () =>
        {
            Popup()?.GetComponent<UiPanel>()?.Close();
            // Reports a failure by hand, so the notice can be pictured without a save really
            // failing. Steps 31b to 31h rely on the notice this brings up.
            _app.World.Service<SaveFailures>()?.Report("progress");
            GameSceneManager.instance!.Win(0);
        });
        Step("31b-save-failed-notice-in-a-level", 0.6, () =>
        {
            GameSceneManager.instance!.winOrDieRoot!.SetActive(false);
            GameSceneManager.instance.lm!.LoadLevel(1);
        });
        Step("31c-save-failed-notice-russian", 0.3, () => NoticeIn("LangRussian"));
        Step("31d-save-failed-notice-chinese", 0.3, () => NoticeIn("LangChinese"));
        Step("31e-save-failed-notice-japanese", 0.3, () => NoticeIn("LangJapanese"));
        Step("31f-save-failed-notice-korean", 0.3, () => NoticeIn("LangKorean"));
        Step("31g-save-failed-notice-spanish", 0.3, () => NoticeIn("LangSpanish"));
        Step("31h-save-failed-notice-french", 0.3, () => NoticeIn("LangFrench"));
        Step("32-puzzle-kit", 1.2, () =>
        {
            Popup()?.GetComponent<UiPanel>()?.Close();
            GameSceneManager.instance!.winOrDieRoot?.SetActive(false);
            // Clears the scene and hides the selection panel before building, so that the kit is
            // not drawn among the remains of the last level.
            GameSceneManager.instance.ClearRoots();
            var gsm = GameSceneManager.instance!;
            gsm.selectPanel?.SetActive(false);
            PuzzleKitScreen.Build(_app, gsm.SceneRoot!);
        });
        // Call order is play order. This call also queues levels 3 and 5 at its end, so those come
        // before level 2.
        HintAndGallerySteps();
        Level2Steps();
        Level6Steps();
        Level9Steps();
        Level1Steps();
        Level12Steps();
        Level4Steps();
        Level7Steps();
        Level14Steps();
        Level8Steps();
        Level10Steps();
        Level11Steps();
        Level18Steps();
        Level15Steps();
        Level13Steps();
        Level17Steps();
        Level21Steps();
        Level19Steps();
        Level16Steps();
        Level24Steps();
        Level20Steps();
        Level22Steps();
        Level23Steps();
        Level25Steps();
        // Filtering drops the setups along with the pictures, so a kept step can't count on
        // anything a dropped one did. For example, "15" keeps 15-level1-living-room and
        // 15b-level1-grandma-bubble plus the two boot steps, and step 15 loads the level that 15b
        // needs.
        if (only != null) _steps.RemoveAll(step => step.Name is not ("01-start" or "02-selection") && !step.Name.StartsWith(only, StringComparison.Ordinal));
    }

    /// <summary>The tip panel, the walkthrough, both galleries, their badges, a banner and the channel's video.</summary>
    private void HintAndGallerySteps()
    {
        Step("40-tip-covered", 0.6, () =>
        {
            Language(_language);
            Popup()?.GetComponent<UiPanel>()?.Close();
            GameSceneManager.instance!.ClearRoots();
            GameSceneManager.instance!.lm!.nowlevel = 1;
            GameSceneManager.instance.ShowGamePanel();
            Tips()?.GameObject.SetActive(true);
        });
        Step("41-tip-prompt", 0.4, () => Tips()?.OnTipOrStrategyButtonClicked("Strategy"));
        Step("42-tip-open", 0.4, () =>
        {
            // Calls the reward callback directly, so the tip opens without a video being watched;
            // the prompt left by step 41 has to be hidden by hand.
            Find("UICanvas/UIRoot/TipPanel/PromptPanel")?.SetActive(false);
            Tips()?.RewardCallBackWithTip();
        });
        Step("43-walkthrough", 0.5, () => Tips()?.RewardCallBackWithStrategy());
        Step("44-tip-walkthrough-open", 0.4, () => Reopen("UICanvas/UIRoot/TipPanel"));
        // Changes only the level number and reopens the panel, so it is set up for level 2 without
        // loading that level. Step 46 sets the number back to 1.
        Step("45-no-tip", 0.4, () => { GameSceneManager.instance!.lm!.nowlevel = 2; Reopen("UICanvas/UIRoot/TipPanel"); });
        Step("46-fail-with-tip", 1.4, () =>
        {
            Tips()?.GameObject.SetActive(false);
            GameSceneManager.instance!.lm!.nowlevel = 1;
            GameSceneManager.instance.Die(1);
        });
        Step("47-item-gallery", 0.6, () =>
        {
            GameSceneManager.instance!.ShowSelectPanel();
            Find("AdvertOverlay")?.SetActive(false);
            // Items 4 and 7 are left out on purpose: steps 49 and 50 click them to show a hint,
            // while step 48 clicks item 5, which is set here, to show its detail.
            foreach (var i in new[] { 0, 1, 2, 3, 5, 6 }) CQ.SaveGameDic("itemislock" + i, 1);
            foreach (var i in new[] { 0, 1, 2 }) CQ.SaveGameDic("newItemislock" + i, 1);
            CQ.SaveGameDic("endislock2", 1);
            Find("UICanvas/UIRoot/ItemGallery")?.SetActive(true);
        });
        Step("48-item-detail", 0.4, () => Click("UICanvas/UIRoot/ItemGallery", 5));
        Step("49-item-hint", 0.4, () => { Find("UICanvas/UIRoot/ItemGallery/Detail")?.SetActive(false); Click("UICanvas/UIRoot/ItemGallery", 7); });
        Step("50-item-hint-bought", 0.4, () =>
        {
            Find("UICanvas/UIRoot/ItemGallery/Hint")?.SetActive(false);
            CQ.SaveGameDic("itemTipIsUnlock4", 1);
            Click("UICanvas/UIRoot/ItemGallery", 4);
        });
        // the longest hint of the item table (the bananas of level 10), bought
        Step("50b-item-hint-longest", 0.4, () =>
        {
            Find("UICanvas/UIRoot/ItemGallery/Hint")?.SetActive(false);
            CQ.SaveGameDic("itemTipIsUnlock13", 1);
            Click("UICanvas/UIRoot/ItemGallery", 13);
        });
        Step("51-ending-gallery", 0.6, () =>
        {
            Find("UICanvas/UIRoot/ItemGallery/Hint")?.SetActive(false);
            Find("UICanvas/UIRoot/ItemGallery")?.SetActive(false);
            Find("AdvertOverlay")?.SetActive(false);
            Find("UICanvas/UIRoot/EndingGallery")?.SetActive(true);
        });
        Step("52-ending-detail", 0.4, () => Click("UICanvas/UIRoot/EndingGallery", 2));
        Step("53-ending-hint", 0.4, () => { Find("UICanvas/UIRoot/EndingGallery/Detail")?.SetActive(false); Click("UICanvas/UIRoot/EndingGallery", 1); });
        // the longest text of the ending table: the finale's ending, last in the gallery
        Step("53b-ending-detail-longest", 0.4, () =>
        {
            Find("UICanvas/UIRoot/EndingGallery/Hint")?.SetActive(false);
            CQ.SaveGameDic("endislock67", 1);
            Click("UICanvas/UIRoot/EndingGallery", 67);
        });
        Step("54-selection-badges", 0.5, () =>
        {
            Find("UICanvas/UIRoot/EndingGallery/Detail")?.SetActive(false);
            Find("UICanvas/UIRoot/EndingGallery")?.SetActive(false);
            Find("AdvertOverlay")?.SetActive(false);
            CQ.SaveGameDic("endislock1", 1);
            Reopen("UICanvas/UIRoot/SelectPanel");
        });
        Step("55-settings-galleries", 0.4, () => Find("UICanvas/UIRoot/SettingsPanel")?.SetActive(true));
        Step("56-banner", 0.5, () =>
        {
            Find("UICanvas/UIRoot/SettingsPanel")?.SetActive(false);
            _app.World.Service<TwistEndings.Game.Ads.StandIns.AdStandIn>()?.ShowBanner(() => { }, () => { });
        });
        Step("57-channel-rewarded-video", 1.5, () =>
        {
            // the tour hid earlier adverts by hiding the overlay; show it again so that a video still running goes on
            Find("AdvertOverlay")?.SetActive(true);
            TwistEndings.Game.Core.MonoSingleton<SDKMgr>.Instance.ShowPreRewardVideoAd(() => { }, "");
        });
        Level3Steps();
        Level5Steps();
    }

    /// <summary>
    /// Includes inactive objects because steps call the panel while it is hidden, in order to open
    /// it.
    /// </summary>
    private CQTipPanelManager? Tips() => _app.World.FindFirst<CQTipPanelManager>(includeInactive: true);

    /// <summary>A level's tip, then its walkthrough, both unlocked, over whatever result card was shown last.</summary>
    private void TipAndWalkthroughSteps(string tipStep, string walkthroughStep, int level)
    {
        // The level number is set before the panel is activated, so the panel opens for that
        // level. The walkthrough step opens nothing itself and needs the panel from this one, so
        // give both names a common prefix if they are to survive the "only" filter together.
        Step(tipStep, 0.6, () =>
        {
            Find("UICanvas/UIRoot/WinOrDie")?.SetActive(false);
            GameSceneManager.instance!.lm!.nowlevel = level;
            Tips()?.GameObject.SetActive(true);
            Find("UICanvas/UIRoot/TipPanel/PromptPanel")?.SetActive(false);
            Tips()?.RewardCallBackWithTip();
        });
        Step(walkthroughStep, 0.6, () => Tips()?.RewardCallBackWithStrategy());
    }

    /// <summary>
    /// Forces a fresh activation, so a panel that is already open reacts to saves or a level number
    /// changed since. A missing path does nothing.
    /// </summary>
    private void Reopen(string path)
    {
        var obj = Find(path);
        obj?.SetActive(false);
        obj?.SetActive(true);
    }

    /// <summary>
    /// Entry is the name of the tile's object in the grid: entry 5 of the item gallery is
    /// "UICanvas/UIRoot/ItemGallery/Card/Grid/5". If the panel or the tile isn't found, nothing is
    /// clicked and the picture shows the gallery as it was.
    /// </summary>
    private void Click(string gallery, int entry)
    {
        var panel = Find(gallery)?.GetComponent<GalleryPanel>();
        var tile = Find(gallery + "/Card/Grid/" + entry);
        if (panel != null && tile != null) panel.Click(tile);
    }

    /// <summary>Coming soon, the quit question, the notice of a level that is not ready, the pause menu, the tutorial's hints.</summary>
    private void FirstPlayerSteps()
    {
        Step("22-coming-soon-popup", 0.6, () => Popup()?.InitSelectPage(20));
        Step("23-quit-question", 0.6, () =>
        {
            Popup()?.GetComponent<UiPanel>()?.Close();
            _app.World.FindFirst<EscapeMenu>()?.Back();
        });
        Step("24-level-not-ready", 0.6, () =>
        {
            Press("UICanvas/MessagePanel/Card/Button2"); // keep playing
            _app.World.Timers.After(0.1, () => GameSceneManager.instance?.lm?.LoadLevel(20));
        });
        Step("25-intro-card", 0.6, () =>
        {
            Press("UICanvas/MessagePanel/Card/Button1");
            GameSceneManager.instance!.lm!.LoadLevel(1);
        });
        // The menu is asked for 2.0 seconds in, once the intro card of step 25 has had time to
        // pass, and pictured 0.6 seconds later.
        Step("26-pause-menu", 2.6, () => _app.World.Timers.After(2.0, () => _app.World.FindFirst<EscapeMenu>()?.Back()));
        Step("27-tutorial-new-item-card", 4.6, () =>
        {
            Find("UICanvas/UIRoot/SettingsPanel")?.GetComponent<UiPanel>()?.Close();
            CQ.SaveGameDic("TutorialLevelComplete", 0);
            GameSceneManager.instance!._container!.Resolve<TeachLevelManager>().Initialize();
            GameSceneManager.instance.lm!.LoadLevel(1);
            // The timers play a short script after the load: dialogue on at 2.8, room change at
            // 3.0, loaf tapped at 4.0, picture at 4.6. Each looks up its object when it fires,
            // because the level is only being loaded now. Keep the wait longer than the last
            // timer.
            _app.World.Timers.After(2.8, () => _app.World.FindFirst<TwistEndings.Game.Nodes.TalkPanel>()?.Next());
            _app.World.Timers.After(3.0, () => BagCon.Current?.gmc?.MoveBtn(-1));
            _app.World.Timers.After(4.0, () => Tap("Content/Pantry/Loaf"));
        });
        Step("28-tutorial-combine-hint", 3.0, () =>
        {
            BagCon.Current?.Popup?.Close();
            Tap("Content/Oak/HoneyPot");
            _app.World.Timers.After(0.6, () => BagCon.Current?.Popup?.Close());
            _app.World.Timers.After(0.8, () => BagCon.Current?.gmc?.MoveBtn(1));
        });
        Step("29-tutorial-bear-hint", 1.6, () =>
        {
            var bag = BagCon.Current;
            bag?.UseItem(0);
            bag?.UseItem(1);
            bag?.GetItem(2);
            _app.World.Timers.After(0.8, () => BagCon.Current?.Popup?.Close());
        });
        Step("29b-tutorial-bear-bubble", 0.6, () => Tap("Scripts/SaysSticky"));
    }

    private void Press(string path) => Find(path)?.GetComponent<Button>()?.OnClick.Invoke();

    /// <summary>
    /// Runs the node's completion check directly, with no pointer involved. Does nothing if no
    /// level is loaded or the path is wrong.
    /// </summary>
    private void Tap(string levelPath) => Level(levelPath)?.GetComponent<TwistEndings.Game.Nodes.NodeController>()?.CheckCompletion();

    public FramePhase Phase => FramePhase.LateUpdates;
    public int Order => FrameOrder.Tools;

    private void Step(string name, double wait, Action setup) => _steps.Add((name, wait, setup));

    private GameObject? Find(string path) => _app.World.FindIncludingInactive(path);

    /// <summary>
    /// Paths are relative to the scene root's first child, which is taken to be the loaded level;
    /// the result is null when the root is empty.
    /// </summary>
    private GameObject? Level(string path) => GameSceneManager.instance?.SceneRoot?.Children.FirstOrDefault()?.Find(path);

    private SelectPageManager? Popup() => _app.World.FindFirst<SelectPageManager>(includeInactive: true);

    /// <summary>
    /// Works with the settings panel closed too, since the lookup includes inactive objects. An
    /// unknown button name leaves the language as it is.
    /// </summary>
    private void Language(string button) =>
        Find("UICanvas/UIRoot/SettingsPanel/Card/Languages/" + button)?.GetComponent<ChangeGameLanguage>()?.ChangeGameLanguageOnClicked();

    /// <summary>The save notice shows once a run; for the other languages it is shown again by hand.</summary>
    private void NoticeIn(string languageButton)
    {
        // The language changes first, so that the notice is activated again with the new one in
        // place.
        Language(languageButton);
        var notice = Find("SaveFailedNotice/Notice");
        notice?.SetActive(false);
        notice?.SetActive(true);
    }

    /// <summary>
    /// Finds the button by the language it stands for instead of by its name; children without the
    /// component are skipped.
    /// </summary>
    private void Language(GameLanguageManager.SupportedLanguage language) =>
        Find("UICanvas/UIRoot/SettingsPanel/Card/Languages")?.Children
            .Select(b => b.GetComponent<ChangeGameLanguage>())
            .FirstOrDefault(b => b != null && b.supportedLanguage == language)?.ChangeGameLanguageOnClicked();

    /// <summary>
    /// True from the frame that requests a picture until the next call of RunFrame, which then
    /// moves on to the next step.
    /// </summary>
    private bool _shotPending;

    public void RunFrame(GameWorld world)
    {
        var now = world.Clock.Time;
        // While the index is -1 both checks are passed over, so the first frame starts step 0 at
        // once.
        if (_index >= 0 && now < _shootAt) return;
        if (_index >= 0 && !_shotPending)
        {
            // the picture is taken when this frame is drawn; the next step waits for the frame after
            _game.RequestScreenshot(Path.Combine(_outDir, _steps[_index].Name + ".png"));
            // Returning here leaves the screen untouched until the frame is drawn. Running the
            // next setup in the same call would put the next screen in this step's picture.
            _shotPending = true;
            return;
        }
        _shotPending = false;
        _index++;
        if (_index >= _steps.Count)
        {
            world.Timers.After(0.2, _app.RequestQuit);
            // Frames keep coming until the quit takes effect. This makes them stop at the first
            // check; otherwise the next one would index past the end of the list.
            _shootAt = double.MaxValue;
            return;
        }
        // A setup that throws, for instance on a missing object, is logged with its step name, and
        // the tour still waits, takes the picture and goes on. Actions a setup hands to a timer
        // run later, outside this try.
        try { _steps[_index].Setup(); }
        catch (Exception ex) { Runtime.Logging.Log.Exception(ex, "Tour step " + _steps[_index].Name); }
        // Counted from the setup: a step with a wait of 0.6 set up at 10.0 is pictured on the
        // first frame at or after 10.6, and the next setup runs one frame later.
        _shootAt = now + _steps[_index].Wait;
    }
}
