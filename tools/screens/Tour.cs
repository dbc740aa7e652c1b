using R3;
using TwistEndings.Game.Ads;
using TwistEndings.Game.Core;
using TwistEndings.Game.Flow;
using TwistEndings.Game.Puzzle;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Desktop.Hosting;
using TwistEndings.Runtime.Hosting;

namespace TwistEndings.Tools.Screens;

/// <summary>Steps through the game's screens: at each step it sets the screen up, waits, and takes a picture.</summary>
internal sealed class Tour : IFrameSystem
{
    private readonly GameApp _app;
    private readonly DesktopGame _game;
    private readonly string _outDir;
    private readonly List<(string Name, double Wait, Action Setup)> _steps = new();
    private int _index = -1;
    private double _shootAt;

    public Tour(GameApp app, DesktopGame game, string outDir)
    {
        _app = app;
        _game = game;
        _outDir = outDir;
        Step("01-start", 0.8, () => _language = GameLanguageManager.CurrentLanguage);
        Step("02-selection", 2.6, () => { });
        Step("03-level-popup", 0.6, () => Popup()?.InitSelectPage(1));
        Step("04-settings", 0.4, () => { Popup()?.GetComponent<UiPanel>()?.Close(); Find("UICanvas/UIRoot/SettingsPanel")?.SetActive(true); });
        Step("05-settings-chinese", 0.4, () => Language("LangChinese"));
        Step("06-selection-russian", 0.4, () => { Find("UICanvas/UIRoot/SettingsPanel")?.SetActive(false); Language("LangRussian"); });
        Step("07-message", 0.6, () =>
        {
            Language("LangEnglish");
            Find("UICanvas/UIRoot/SettingsPanel")?.SetActive(false);
            _app.World.RootContainer.Resolve<MessageBroker>().Publish(new MessageManager.TwoChoiceMessage(
                "Network connection failed…\n网络连接失败……", "Quit 退出", null, "Retry 重试", null, CommandHandler.ExecuteType.FreeAction));
        });
        Step("08-win", 1.2, () =>
        {
            Find("UICanvas/MessagePanel")?.SetActive(false);
            var gsm = GameSceneManager.instance!;
            gsm.lm!.nowlevel = 1;
            CQ.SaveGameDic("endislock0", 1);
            gsm.Win(0);
        });
        Step("09-fail", 1.4, () => GameSceneManager.instance!.Die(1));
        Step("10-rating", 0.5, () => { GameSceneManager.instance!.winOrDieRoot!.SetActive(false); GameSceneManager.instance.showPJ(); });
        Step("11-advert", 1.0, () => { Find("UICanvas/UIRoot/PinJia")?.SetActive(false); GameSceneManager.instance!.ShowSelectPanel(); AdvertismentManager.Instance?.showInterAD(); });
        Step("12-rewarded-video", 1.5, () => AdvertismentManager.Instance?.showRewardVideo(() => { }));
        Step("13-tutorial-dialogue", 3.0, () =>
        {
            Find("AdvertOverlay")?.SetActive(false);
            GameSceneManager.instance!.lm!.LoadLevel(1); // a new player gets the tutorial
        });
        Step("14-tutorial-hand", 1.2, () =>
        {
            _app.World.FindFirst<TwistEndings.Game.Nodes.TalkPanel>(includeInactive: true)?.GameObject.SendMessage("OnPointerClick", (object?)null);
            BagCon.Current?.gmc?.MoveBtn(-1);
        });
        Step("15-level1-living-room", 3.5, () =>
        {
            CQ.SaveGameDic("TutorialLevelComplete", 1);
            GameSceneManager.instance!._container!.Resolve<TeachLevelManager>().Initialize();
            GameSceneManager.instance.lm!.LoadLevel(1);
        });
        Step("16-level1-kitchen", 1.0, () => BagCon.Current?.gmc?.MoveBtn(-1));
        Step("17-item-popup", 1.0, () => Level("Content/Kitchen/Cupcake")?.GetComponent<TwistEndings.Game.Nodes.NodeController>()?.CheckCompletion());
        Step("18-bag-with-items", 1.0, () =>
        {
            BagCon.Current?.Popup?.Close();
            Level("Content/Kitchen/Drawer")?.GetComponent<TwistEndings.Game.Nodes.NodeController>()?.CheckCompletion();
        });
        Step("19-level1-garden", 1.4, () => { BagCon.Current?.gmc?.MoveBtn(1); _app.World.Timers.After(0.6, () => BagCon.Current?.gmc?.MoveBtn(1)); });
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
            panel.SetActive(false);
            panel.SetActive(true);
        });
        Step("21-popup-with-a-star", 0.6, () => { Find("AdvertOverlay")?.SetActive(false); Popup()?.InitSelectPage(1); });
        Step("22-tip-covered", 0.6, () =>
        {
            Language("Lang" + _language); // the screens from here on are in the language asked for
            Popup()?.GetComponent<UiPanel>()?.Close();
            GameSceneManager.instance!.lm!.nowlevel = 1;
            GameSceneManager.instance.ShowGamePanel();
            Tips()?.GameObject.SetActive(true);
        });
        Step("23-tip-prompt", 0.4, () => Tips()?.OnTipOrStrategyButtonClicked("Strategy"));
        Step("24-tip-open", 0.4, () =>
        {
            Find("UICanvas/UIRoot/TipPanel/PromptPanel")?.SetActive(false);
            Tips()?.RewardCallBackWithTip();
        });
        Step("25-walkthrough", 0.5, () => Tips()?.RewardCallBackWithStrategy());
        Step("26-tip-walkthrough-open", 0.4, () => Reopen("UICanvas/UIRoot/TipPanel"));
        Step("27-no-tip", 0.4, () => { GameSceneManager.instance!.lm!.nowlevel = 2; Reopen("UICanvas/UIRoot/TipPanel"); });
        Step("28-fail-with-tip", 1.4, () =>
        {
            Tips()?.GameObject.SetActive(false);
            GameSceneManager.instance!.lm!.nowlevel = 1;
            GameSceneManager.instance.Die(1);
        });
        Step("29-item-gallery", 0.6, () =>
        {
            GameSceneManager.instance!.ShowSelectPanel();
            Find("AdvertOverlay")?.SetActive(false);
            foreach (var i in new[] { 0, 1, 2, 3, 5, 6 }) CQ.SaveGameDic("itemislock" + i, 1);
            foreach (var i in new[] { 0, 1, 2 }) CQ.SaveGameDic("newItemislock" + i, 1);
            CQ.SaveGameDic("endislock2", 1);
            Find("UICanvas/UIRoot/ItemGallery")?.SetActive(true);
        });
        Step("30-item-detail", 0.4, () => Click("UICanvas/UIRoot/ItemGallery", 5));
        Step("31-item-hint", 0.4, () => { Find("UICanvas/UIRoot/ItemGallery/Detail")?.SetActive(false); Click("UICanvas/UIRoot/ItemGallery", 7); });
        Step("32-item-hint-bought", 0.4, () =>
        {
            Find("UICanvas/UIRoot/ItemGallery/Hint")?.SetActive(false);
            CQ.SaveGameDic("itemTipIsUnlock4", 1);
            Click("UICanvas/UIRoot/ItemGallery", 4);
        });
        Step("33-ending-gallery", 0.6, () =>
        {
            Find("UICanvas/UIRoot/ItemGallery")?.SetActive(false);
            Find("AdvertOverlay")?.SetActive(false);
            Find("UICanvas/UIRoot/EndingGallery")?.SetActive(true);
        });
        Step("34-ending-detail", 0.4, () => Click("UICanvas/UIRoot/EndingGallery", 2));
        Step("35-ending-hint", 0.4, () => { Find("UICanvas/UIRoot/EndingGallery/Detail")?.SetActive(false); Click("UICanvas/UIRoot/EndingGallery", 1); });
        Step("36-selection-badges", 0.5, () =>
        {
            Find("UICanvas/UIRoot/EndingGallery")?.SetActive(false);
            Find("AdvertOverlay")?.SetActive(false);
            CQ.SaveGameDic("endislock1", 1);
            Reopen("UICanvas/UIRoot/SelectPanel");
        });
        Step("37-settings-galleries", 0.4, () => Find("UICanvas/UIRoot/SettingsPanel")?.SetActive(true));
        Step("38-banner", 0.5, () =>
        {
            Find("UICanvas/UIRoot/SettingsPanel")?.SetActive(false);
            _app.World.Service<TwistEndings.Game.Platform.AdStandIn>()?.ShowBanner(() => { }, () => { });
        });
        Step("39-channel-rewarded-video", 1.5, () =>
        {
            // the tour hid earlier adverts by hiding the overlay; show it again so that a video still running goes on
            Find("AdvertOverlay")?.SetActive(true);
            TwistEndings.Game.Core.MonoSingleton<SDKMgr>.Instance.ShowPreRewardVideoAd(() => { }, "");
        });
    }

    private GameLanguageManager.SupportedLanguage _language;

    private CQTipPanelManager? Tips() => _app.World.FindFirst<CQTipPanelManager>(includeInactive: true);

    private void Reopen(string path)
    {
        var obj = Find(path);
        obj?.SetActive(false);
        obj?.SetActive(true);
    }

    private void Click(string gallery, int entry)
    {
        var panel = Find(gallery)?.GetComponent<GalleryPanel>();
        var tile = Find(gallery + "/Card/Grid/" + entry);
        if (panel != null && tile != null) panel.Click(tile);
    }

    public FramePhase Phase => FramePhase.LateUpdates;

    private void Step(string name, double wait, Action setup) => _steps.Add((name, wait, setup));

    private GameObject? Find(string path) => _app.World.FindIncludingInactive(path);

    private GameObject? Level(string path) => GameSceneManager.instance?.SceneRoot?.Children.FirstOrDefault()?.Find(path);

    private SelectPageManager? Popup() => _app.World.FindFirst<SelectPageManager>(includeInactive: true);

    private void Language(string button) =>
        Find("UICanvas/UIRoot/SettingsPanel/Card/Languages/" + button)?.GetComponent<ChangeGameLanguage>()?.ChangeGameLanguageOnClicked();

    private bool _shotPending;

    public void RunFrame(GameWorld world)
    {
        var now = world.Clock.Time;
        if (_index >= 0 && now < _shootAt) return;
        if (_index >= 0 && !_shotPending)
        {
            // the picture is taken when this frame is drawn; the next step waits for the frame after
            _game.RequestScreenshot(Path.Combine(_outDir, _steps[_index].Name + ".png"));
            _shotPending = true;
            return;
        }
        _shotPending = false;
        _index++;
        if (_index >= _steps.Count)
        {
            world.Timers.After(0.2, _app.RequestQuit);
            _shootAt = double.MaxValue;
            return;
        }
        try { _steps[_index].Setup(); }
        catch (Exception ex) { Runtime.Logging.Log.Exception(ex, "Tour step " + _steps[_index].Name); }
        _shootAt = now + _steps[_index].Wait;
    }
}
