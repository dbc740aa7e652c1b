using TwistEndings.Game.Flow;

namespace TwistEndings.Tools.Screens;

/// <summary>Level 4, Night Owl: the forest at noon, every line and miss, the night, and each ending's outro and card.</summary>
internal sealed partial class Tour
{
    private const string Forest4 = "Content/Forest/";

    private void Level4Steps()
    {
        Step("l4-01-noon", 3.5, () => { Language(_language); OpenLevel4(); });
        Step("l4-02-owl-grumbles", 0.6, () => Tap(Forest4 + "Owl"));
        // a line holds the level's queue for 1.5 s, so each next one waits for the one before
        Step("l4-03-sun-missed", 2.0, () => _app.World.Timers.After(1.7, () => Tap("Scripts/SunMissed")));
        Step("l4-04-cloud-drifts", 2.2, () => _app.World.Timers.After(1.6, () => Tap(Forest4 + "CornerCloud")));
        Step("l4-05-moon-uncovered", 0.8, () => { });
        Step("l4-06-moon-missed", 0.4, () => Tap("Scripts/MoonMissed"));
        Step("l4-07-nightfall", 2.6, () => _app.World.Timers.After(1.7, () => Tap("Scripts/Nightfall")));
        Step("l4-08-night", 1.4, () => { });
        Step("l4-09-night-shift-salute", 1.0, () => Tap(Forest4 + "Owl"));
        Step("l4-10-night-shift-round", 1.8, () => { });
        Step("l4-11-night-shift-card", 2.0, () => { });
        Step("l4-12-eclipse", 5.0, () =>
        {
            OpenLevel4();
            _app.World.Timers.After(2.8, () => Tap(Forest4 + "CornerCloud"));
            _app.World.Timers.After(4.0, () => Tap("Scripts/Ending10"));
        });
        Step("l4-13-noon-again", 2.8, () => { });
        Step("l4-14-five-minute-night-card", 2.4, () => { });
        Step("l4-15-double-espresso", 4.0, () =>
        {
            OpenLevel4();
            _app.World.Timers.After(2.8, () =>
            {
                Level(Forest4 + "Coffee")?.SetActive(false); // in the bag by now
                Tap("Scripts/Ending11");
            });
        });
        Step("l4-16-thief-caught", 1.8, () => { });
        Step("l4-17-double-espresso-card", 2.4, () => { });
    }

    private void OpenLevel4()
    {
        Popup()?.GetComponent<UiPanel>()?.Close();
        GameSceneManager.instance!.winOrDieRoot?.SetActive(false);
        GameSceneManager.instance.lm!.LoadLevel(4);
    }
}
