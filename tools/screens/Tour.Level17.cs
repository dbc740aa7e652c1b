/*
 * Plays level 17 in two runs, one that waits for the oven and one that opens it early. Much of the
 * first run is empty steps, which do nothing but let the bake go on, so their lengths decide which
 * moment each one ends on. OpenLevel17 starts both runs from a cleared screen.
 */
using TwistEndings.Game.Flow;
using TwistEndings.Game.Puzzle;

namespace TwistEndings.Tools.Screens;

/// <summary>Level 17, Don't Peek: the kitchen, the bake on the timer ring with each temptation and the DING, the lines, and each ending's outro and card.</summary>
internal sealed partial class Tour
{
    private const string Kitchen17 = "Content/Kitchen/";
    private const string Oven17 = Kitchen17 + "Oven/";

    private void Level17Steps()
    {
        Step("l17-01-kitchen", 3.5, () => { Language(_language); OpenLevel17(); });
        Step("l17-02-not-even-on", 0.6, () => Tap(Oven17 + "Door"));
        // The knob is turned 1.6 s in, so this step ends 0.6 s into the bake. Adding the next four
        // lengths, those steps end about 2.7, 5.3, 7.3 and 8.3 s into it; changing one length
        // shifts the later moments too.
        Step("l17-03-baking", 2.2, () => _app.World.Timers.After(1.6, () => Tap(Oven17 + "Knob")));
        Step("l17-04-rattle", 2.1, () => { });
        Step("l17-05-cat-temptation", 2.6, () => { });
        Step("l17-06-just-a-peek", 2.0, () => { });
        Step("l17-07-ding", 1.0, () => { });
        Step("l17-08-ouch", 1.4, () => _app.World.Timers.After(1.0, () => Tap(Oven17 + "Door")));
        Step("l17-09-already-done", 2.0, () => _app.World.Timers.After(1.6, () => Tap(Oven17 + "Knob")));
        Step("l17-10-mitts", 2.0, () => _app.World.Timers.After(1.6, () => Tap(Kitchen17 + "OvenMitts")));
        Step("l17-11-mitt-hat", 0.5, () =>
        {
            BagCon.Current?.Popup?.GameObject.SetActive(false);
            Tap("Scripts/CatHat");
        });
        Step("l17-12-golden-cake", 3.4, () => _app.World.Timers.After(1.6, () => Tap("Scripts/MittsOnDoor")));
        Step("l17-13-win-card", 3.0, () => { });
        Step("l17-14-flat-cake", 5.7, () =>
        {
            OpenLevel17();
            _app.World.Timers.After(2.8, () => Tap(Oven17 + "Knob"));
            // Opens the door 1.6 s after the knob, well before the first run's bake was over, and
            // leaves 1.3 s for the result to show.
            _app.World.Timers.After(4.4, () => Tap(Oven17 + "Door"));
        });
        Step("l17-15-cat-walks-off", 1.2, () => { });
        Step("l17-16-fail-card", 2.6, () => { });
    }

    /// <summary>Opens level 17 afresh, clear of whatever the steps before left open.</summary>
    private void OpenLevel17()
    {
        Popup()?.GetComponent<UiPanel>()?.Close();
        Find("AdvertOverlay")?.SetActive(false);
        Tips()?.GameObject.SetActive(false);
        GameSceneManager.instance!.winOrDieRoot?.SetActive(false);
        GameSceneManager.instance.isOver = false;
        GameSceneManager.instance.lm!.LoadLevel(17);
    }
}
