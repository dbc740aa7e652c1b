/*
 * Photographs level 8 first as one continuous visit across its pages, then from a fresh load for
 * each of four endings, and last its tip and walkthrough. In the first part page moves are
 * relative, so their order matters. Many taps are scheduled late in their step, so that the
 * picture catches a line soon after it appears.
 */
using TwistEndings.Game.Flow;
using TwistEndings.Game.Puzzle;

namespace TwistEndings.Tools.Screens;

/// <summary>Level 8, Gone With the Wind: the opening flight, the three pages with the gull's lines, the answers, and each ending's outro and card.</summary>
internal sealed partial class Tour
{
    private void Level8Steps()
    {
        Step("80-level8-hat-flies", 1.0, () => OpenLevel(8));
        Step("80b-level8-pier-nice-hat", 1.6, () => { });
        Step("80c-level8-pier-suit-me", 3.4, () => _app.World.Timers.After(2.6, () => Tap("Scripts/GullOnPier")));
        Step("81-level8-promenade", 1.2, () => BagCon.Current?.gmc?.MoveBtn(-1));
        Step("81b-level8-promenade-my-hat", 0.6, () => { Tap("Content/Promenade/You"); Tap("Scripts/GullOnPromenade"); });
        Step("82-level8-cliff-path", 2.2, () => _app.World.Timers.After(1.6, () => BagCon.Current?.gmc?.MoveBtn(-1)));
        Step("82b-level8-cliff-baker", 0.7, () => { Tap("Content/CliffPath/Baker"); Tap("Scripts/GullOnCliff"); });
        Step("82c-level8-not-here", 2.4, () =>
        {
            BagCon.Current?.Popup?.Close();
            _app.World.Timers.After(2.0, () => { Tap("Scripts/GullNotHere"); Tap("Scripts/OnePerCustomer"); });
        });
        Step("83-level8-gust", 3.0, () => _app.World.Timers.After(2.6, () => Tap("Content/CliffPath/WindsockLeft")));
        Step("83b-level8-whoa", 0.5, () => { });
        Step("84-level8-back-already", 2.6, () => _app.World.Timers.After(2.0, () => BagCon.Current?.gmc?.MoveBtn(1)));
        Step("84b-level8-nice-try", 2.8, () => _app.World.Timers.After(2.4, () => Tap("Scripts/GullNiceTry")));
        Step("84c-level8-not-a-sandwich", 2.2, () => _app.World.Timers.After(1.8, () => Tap("Scripts/HatNotSandwich")));
        // Each iteration has its own ending variable, so a callback that fires several steps later
        // still taps the ending it was set up for.
        foreach (var ending in new[] { 20, 21, 22, 65 })
        {
            Step($"85-level8-ending{ending}-start", 1.0, () =>
            {
                OpenLevel(8);
                // This fires long after its own 1.0 s step. The -a step adds 6.6 s, so its picture
                // falls at 7.6 s, about 0.6 s into the outro; -b and -c follow at 9.0 and 10.4 s.
                _app.World.Timers.After(7.0, () => Tap("Scripts/Ending" + ending)); // well after the opening flight
            });
            Step($"85-level8-ending{ending}-a", 6.6, () => { });
            Step($"85-level8-ending{ending}-b", 1.4, () => { });
            Step($"85-level8-ending{ending}-c", 1.4, () => { });
            Step($"85-level8-ending{ending}-card", 2.6, () => { });
        }
        // the tip and the walkthrough, the longest texts of the level
        Step("86-level8-tip", 0.6, () =>
        {
            var gsm = GameSceneManager.instance!;
            gsm.winOrDieRoot?.SetActive(false);
            gsm.ClearRoots();
            // No level is loaded in this step, so the number is set by hand before the tip is
            // asked for.
            gsm.lm!.nowlevel = 8;
            gsm.ShowGamePanel();
            Tips()?.GameObject.SetActive(true);
            Find("UICanvas/UIRoot/TipPanel/PromptPanel")?.SetActive(false);
            // Calling the reward callback directly brings up the tip without going through the
            // prompt hidden above.
            Tips()?.RewardCallBackWithTip();
        });
        Step("86b-level8-walkthrough", 0.5, () =>
        {
            // Works on the tip panel that the step before left open.
            Tips()?.RewardCallBackWithStrategy();
            _app.World.Timers.After(0.6, () => Tips()?.GameObject.SetActive(false)); // closed once the picture is taken
        });
    }
}
