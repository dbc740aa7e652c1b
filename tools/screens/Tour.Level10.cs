using TwistEndings.Game.Flow;
using TwistEndings.Game.Puzzle;

namespace TwistEndings.Tools.Screens;

/// <summary>Level 10, Long Tail: the beach, the answers, the bananas put away and found, the growing tail, both outros, the rating prompt, the tip.</summary>
internal sealed partial class Tour
{
    private const string Beach10 = "Content/Beach/";

    private void Level10Steps()
    {
        Step("l10-01-beach", 3.5, () => OpenLevel10(null));
        Step("l10-02-throw-me-something", 0.6, () => Tap(Beach10 + "Monkey/AskMonkey"));
        Step("l10-03-palm-nearly", 2.5, () => _app.World.Timers.After(1.1, () => Tap(Beach10 + "Palm/Shake")));
        Step("l10-04-bananas-drop", 3.9, () =>
        {
            // the second shake is left out: both marks up, the next shake is the third
            Level(Beach10 + "Palm/ShakeMark1")?.SetActive(true);
            Level(Beach10 + "Palm/ShakeMark2")?.SetActive(true);
            _app.World.Timers.After(2.1, () => Tap(Beach10 + "Palm/Shake"));
        });
        Step("l10-05-lid-open-rock-heavy", 0.8, () =>
        {
            Tap(Beach10 + "Basket/Lid");
            _app.World.Timers.After(0.2, () => Tap("Scripts/RockThud"));
        });
        Step("l10-06-rock-rolled-tail-three", 2.4, () =>
        {
            _app.World.Timers.After(1.0, () => Tap("Scripts/RockRolled"));
            for (var i = 0; i < 3; i++) _app.World.Timers.After(1.2 + 0.5 * i, () => Tap("Scripts/Munch"));
        });
        Step("l10-07-hands-full", 0.5, () =>
        {
            foreach (var item in new[] { 13, 13, 14, 13 }) BagCon.Current?.items.Add(item);
            BagCon.Current?.UpdateShow(0);
            Tap(Beach10 + "Banana1"); // the bag is full: it says so
        });
        Step("l10-08-long-tail", 1.6, () =>
        {
            BagCon.Current?.items.Clear();
            BagCon.Current?.UpdateShow(0);
            Tap("Scripts/Munch");
            _app.World.Timers.After(0.6, () => Tap("Scripts/Munch"));
        });
        Step("l10-09-tail-slide", 1.0, () => Tap(Beach10 + "Tail/LongTail"));
        Step("l10-10-tail-slide-stairs", 1.8, () => { });
        Step("l10-11-rating-prompt", 2.4, () => { }); // leaving level 10 asks for a rating, over the card
        Step("l10-11b-win-card", 0.4, () => Press("UICanvas/UIRoot/PinJia/Card/Later"));
        Step("l10-12-coconut-crack", 3.9, () => OpenLevel10("Scripts/Ending26"));
        Step("l10-13-coconut-bonk", 1.2, () => { });
        Step("l10-14-fail-card", 2.8, () => _app.World.Timers.After(2.4, () => Press("UICanvas/UIRoot/PinJia/Card/Later")));
        Step("l10-15-tip", 0.6, () =>
        {
            Find("UICanvas/UIRoot/PinJia")?.SetActive(false);
            Find("UICanvas/UIRoot/WinOrDie")?.SetActive(false);
            GameSceneManager.instance!.lm!.nowlevel = 10;
            Tips()?.GameObject.SetActive(true);
            Find("UICanvas/UIRoot/TipPanel/PromptPanel")?.SetActive(false);
            Tips()?.RewardCallBackWithTip();
        });
        Step("l10-16-walkthrough", 0.6, () => Tips()?.RewardCallBackWithStrategy());
    }

    /// <summary>Opens level 10 afresh (the rating prompt of the last visit answered) and, once its intro card has gone, runs <paramref name="then"/>.</summary>
    private void OpenLevel10(string? then)
    {
        Find("AdvertOverlay")?.SetActive(false);
        Find("UICanvas/UIRoot/WinOrDie")?.SetActive(false);
        Find("UICanvas/UIRoot/PinJia")?.SetActive(false);
        Tips()?.GameObject.SetActive(false);
        GameSceneManager.instance!.isOver = false;
        GameSceneManager.instance.lm!.LoadLevel(10);
        if (then != null) _app.World.Timers.After(2.8, () => Tap(then));
    }
}
