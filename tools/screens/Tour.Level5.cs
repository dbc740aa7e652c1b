using TwistEndings.Game.Flow;
using TwistEndings.Game.Nodes;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Tools.Screens;

/// <summary>Level 5, The Password: the door, a word typed and composed, the answers to wrong words, the sign, and each ending's outro and card.</summary>
internal sealed partial class Tour
{
    private const string Clubhouse5 = "Content/Clubhouse/";

    private void Level5Steps()
    {
        Step("l5-01-door", 3.5, () =>
        {
            Tips()?.GameObject.SetActive(false); // the tour before left a tip and a banner open
            _app.World.Service<TwistEndings.Game.Ads.StandIns.AdStandIn>()?.Banner?.Hide();
            Language(_language);
            OpenLevel5(null, null);
        });
        Step("l5-02-typed", 0.8, () =>
        {
            Tap(Clubhouse5 + "Notepad");
            _app.World.Timers.After(0.3, () => _app.Input.AddText("banana"));
        });
        Step("l5-03-wrong-word", 0.6, () => { Notepad5()?.SelectAll(); _app.Input.AddText("monkey"); _app.World.Timers.After(0.2, () => Tap(Clubhouse5 + "Door/EnterButton")); });
        Step("l5-04-parrot-asks", 2.0, () => _app.World.Timers.After(1.6, () => Tap(Clubhouse5 + "Parrot")));
        Step("l5-05-composing", 2.4, () => _app.World.Timers.After(2.0, () => _app.Input.SetComposition("xiangjiao", 9)));
        Step("l5-05b-composed", 0.5, () =>
        {
            _app.Input.SetComposition("", 0);
            _app.Input.AddText("香蕉");
        });
        Step("l5-06-sign", 0.6, () => Tap(Clubhouse5 + "Sign"));
        Step("l5-07-ending12-open", 1.4, () =>
        {
            Level(Clubhouse5 + "SignCloseUp")?.SetActive(false);
            Tap(Clubhouse5 + "Door/EnterButton");
        });
        Step("l5-08-ending12-dealt", 1.2, () => { });
        Step("l5-09-ending12-card", 1.6, () => { });
        Step("l5-09b-ending12-card-later", 0.4, RatingLater);
        Step("l5-10-ending13-shout", 3.6, () => OpenLevel5("banana", "Parrot"));
        Step("l5-11-ending13-crowd", 0.9, () => { });
        Step("l5-12-ending13-shut", 1.0, () => { });
        Step("l5-13-ending13-card", 2.0, () => { });
        Step("l5-13b-ending13-card-later", 0.4, RatingLater);
        Step("l5-14-ending14-closet", 4.1, () => OpenLevel5("password", "Door/EnterButton"));
        Step("l5-15-ending14-bonk", 0.6, () => { });
        Step("l5-16-ending14-card", 2.4, () => { });
        Step("l5-16b-ending14-card-later", 0.4, RatingLater);
        Step("l5-18-tip", 0.6, () =>
        {
            Find("UICanvas/UIRoot/WinOrDie")?.SetActive(false);
            GameSceneManager.instance!.lm!.nowlevel = 5;
            Tips()?.GameObject.SetActive(true);
            Find("UICanvas/UIRoot/TipPanel/PromptPanel")?.SetActive(false);
            Tips()?.RewardCallBackWithTip();
        });
        Step("l5-19-walkthrough", 0.6, () => Tips()?.RewardCallBackWithStrategy());
    }

    /// <summary>"Later" on the rating prompt that leaving the level brought up over the result card.</summary>
    private void RatingLater() => Find("UICanvas/UIRoot/PinJia")?.GetComponent<RatingPrompt>()?.Later();

    private InputField? Notepad5() => Level(Clubhouse5 + "Notepad/Field")?.GetComponent<InputField>();

    /// <summary>Opens level 5 afresh and, once its intro card has gone, types <paramref name="word"/> and says it to <paramref name="to"/>.</summary>
    private void OpenLevel5(string? word, string? to)
    {
        // a frame later, so that the last step's picture is taken of the screen it waited for
        _app.World.Timers.After(0.1, () =>
        {
            Find("UICanvas/UIRoot/WinOrDie")?.SetActive(false);
            GameSceneManager.instance!.isOver = false;
            GameSceneManager.instance.lm!.LoadLevel(5);
            Find("UICanvas/UIRoot/PinJia")?.SetActive(false); // the level left asked for a rating
        });
        if (word == null || to == null) return;
        _app.World.Timers.After(2.8, () =>
        {
            Tap(Clubhouse5 + "Notepad");
            _app.World.Timers.After(0.1, () => _app.Input.AddText(word));
        });
        _app.World.Timers.After(3.1, () => Tap(Clubhouse5 + to));
    }
}
