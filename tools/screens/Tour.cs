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

    /// <param name="language">the tour's language: the screens after the language switches (05, 06) are shown in it again</param>
    public Tour(GameApp app, DesktopGame game, string outDir, GameLanguageManager.SupportedLanguage language)
    {
        _app = app;
        _game = game;
        _outDir = outDir;
        Step("01-start", 0.8, () => { });
        Step("02-selection", 2.6, () => { });
        Step("03-level-popup", 0.6, () => Popup()?.InitSelectPage(1));
        Step("04-settings", 0.4, () => { Popup()?.GetComponent<UiPanel>()?.Close(); Find("UICanvas/UIRoot/SettingsPanel")?.SetActive(true); });
        Step("05-settings-chinese", 0.4, () => Language("LangChinese"));
        Step("06-selection-russian", 0.4, () => { Find("UICanvas/UIRoot/SettingsPanel")?.SetActive(false); Language("LangRussian"); });
        Step("07-message", 0.6, () =>
        {
            Language("Lang" + language);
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
