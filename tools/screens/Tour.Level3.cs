/*
 * Takes level 3 through one long visit that ends in ending 7, then loads it afresh for endings 8
 * and 6. Within a visit the state carries over: page moves are relative, so each MoveBtn counts on
 * the page the step before ended on. Pig and Run3 find their objects by path, and an object that
 * isn't found makes the action do nothing.
 */
using TwistEndings.Game.Core;
using TwistEndings.Game.Flow;
using TwistEndings.Game.Nodes;
using TwistEndings.Game.Puzzle;

namespace TwistEndings.Tools.Screens;

/// <summary>Level 3, Piggy Bank: its three pages, the pig's poses and the three outros.</summary>
internal sealed partial class Tour
{
    private void Level3Steps()
    {
        Step("l3-01-street", 3.5, () =>
        {
            Find("AdvertOverlay")?.SetActive(false);
            Find("UICanvas/UIRoot/WinOrDie")?.SetActive(false);
            GameSceneManager.instance!.isOver = false;
            GameSceneManager.instance.lm!.LoadLevel(3);
        });
        Step("l3-02-street-van-line", 0.6, () => Run3("Content/Street/IceCreamVan"));
        Step("l3-03-bedroom", 1.0, () => BagCon.Current?.gmc?.MoveBtn(-1));
        Step("l3-04-pig-shaken", 0.2, () => Pig()?.ClickBtn());
        Step("l3-05-pig-dizzy", 0.6, () =>
        {
            var pig = Pig();
            if (pig == null) return;
            // Writing jdv and iscan directly puts the pig in a known state, so the single click
            // below doesn't depend on how many clicks came before.
            pig.jdv = 0.95f;
            pig.iscan = true;
            pig.ClickBtn();
        });
        Step("l3-06-plug-out", 5.8, () => Run3("Content/Bedroom/Plug"));
        Step("l3-07-coins", 0.8, () =>
        {
            var pig = Pig();
            if (pig == null) return;
            pig.jdv = 0.95f;
            pig.iscan = true;
            pig.ClickBtn();
        });
        // The bedroom was reached with -1, so the first +1 returns to the street and the second,
        // 0.6 s later, reaches the garage with 0.8 s left before the picture.
        Step("l3-08-garage", 1.4, () => { BagCon.Current?.gmc?.MoveBtn(1); _app.World.Timers.After(0.6, () => BagCon.Current?.gmc?.MoveBtn(1)); });
        Step("l3-09-ending7-crash", 1.6, () =>
        {
            BagCon.Current?.gmc?.MoveBtn(-1);
            // Two moves back undo the two that led to the garage; the ending starts at 1.2 s, 0.4
            // s before this step's time is up.
            _app.World.Timers.After(0.6, () => BagCon.Current?.gmc?.MoveBtn(-1));
            _app.World.Timers.After(1.2, () => Run3("Scripts/Ending7"));
        });
        Step("l3-10-ending7-note", 1.6, () => { });
        Step("l3-11-ending7-card", 1.6, () => { });
        Step("l3-12-ending8", 2.2, () =>
        {
            Find("UICanvas/UIRoot/WinOrDie")?.SetActive(false);
            GameSceneManager.instance!.isOver = false;
            GameSceneManager.instance.lm!.LoadLevel(3);
            _app.World.Timers.After(2.6, () => BagCon.Current?.gmc?.MoveBtn(-1));
            // Timers outlive the step that sets them: this one fires at 3.4 s, after the step's
            // 2.2 s, so the next step's picture, at 5.8 s, falls about 2.4 s into the ending.
            _app.World.Timers.After(3.4, () => Run3("Scripts/Ending8"));
        });
        Step("l3-12b-ending8-medal", 3.6, () => { });
        Step("l3-13-ending8-card", 1.6, () => { });
        Step("l3-14-ending6", 2.2, () =>
        {
            Find("UICanvas/UIRoot/WinOrDie")?.SetActive(false);
            GameSceneManager.instance!.isOver = false;
            GameSceneManager.instance.lm!.LoadLevel(3);
            _app.World.Timers.After(2.8, () => Run3("Scripts/Ending6"));
        });
        Step("l3-14b-ending6-cones", 1.6, () => { });
        Step("l3-15-ending6-card", 2.2, () => { });
        TipAndWalkthroughSteps("l3-16-tip", "l3-17-walkthrough", 3);
    }

    /// <summary>
    /// Looked up on each call instead of being kept, so it follows the level loaded now after a
    /// reload.
    /// </summary>
    private YwqzGame? Pig() => Level("Content/Bedroom/PiggyBank")?.GetComponent<YwqzGame>();

    /// <summary>
    /// Runs the node's own completion check directly, with no tap involved.
    /// </summary>
    private void Run3(string path) => Level(path)?.GetComponent<NodeController>()?.CheckCompletion();
}
