using TwistEndings.Game.Flow;
using TwistEndings.Game.Puzzle;

namespace TwistEndings.Tools.Screens;

/// <summary>Level 12, 1% Battery: the desk, the runs of the wheel, the tired hamster, the lines, and each ending's outro and card.</summary>
internal sealed partial class Tour
{
    private const string Bedroom12 = "Content/Bedroom/";
    private const string Hamster12 = Bedroom12 + "Wheel/Hamster";

    private void Level12Steps()
    {
        Step("l12-01-desk", 3.5, () => { Language(_language); OpenLevel12(); });
        Step("l12-02-phone-line", 0.6, () => Tap(Bedroom12 + "Phone"));
        Step("l12-03-jog", 2.2, () => _app.World.Timers.After(1.8, () => Tap(Hamster12)));
        Step("l12-04-sprint", 1.7, () => _app.World.Timers.After(1.3, () => Tap(Hamster12)));
        Step("l12-05-wobbly-lap", 1.8, () => _app.World.Timers.After(1.3, () => Tap(Hamster12)));
        Step("l12-06-tired", 3.0, () => _app.World.Timers.After(1.0, () => Tap(Hamster12)));
        Step("l12-07-seeds", 0.8, () => Tap(Bedroom12 + "Sunflower"));
        Step("l12-08-munch", 0.5, () =>
        {
            BagCon.Current?.Popup?.GameObject.SetActive(false);
            Feed12();
        });
        Step("l12-09-later", 2.5, () =>
        {
            BagCon.Current?.GetItem(18);
            BagCon.Current?.Popup?.GameObject.SetActive(false);
            _app.World.Timers.After(1.5, Feed12);
        });
        Step("l12-10-seeds-on-phone", 2.4, () =>
            _app.World.Timers.After(2.0, () => Tap("Scripts/SaysNoSeeds")));
        Step("l12-11-ringing", 2.4, () =>
        {
            // the bar a run short of full, then the tenth run
            var fill = Level(Bedroom12 + "BatteryBar/Fill");
            while (fill != null && (fill.GetComponent<TwistEndings.Runtime.UI.Image>()?.FillAmount ?? 1) < 0.85f)
            {
                fill.SetActive(false);
                fill.SetActive(true);
            }
            _app.World.Timers.After(1.6, () => Tap(Hamster12));
        });
        Step("l12-12-flex", 1.6, () => { });
        Step("l12-13-win-card", 2.0, () => { });
        Step("l12-14-strike", 9.6, () =>
        {
            OpenLevel12();
            // four runs (each played out before the next tap), then the tap on the tired hamster
            foreach (var at in new[] { 2.8, 4.2, 5.6, 7.0, 8.6 }) _app.World.Timers.After(at, () => Tap(Hamster12));
        });
        Step("l12-15-sign-on-the-phone", 1.8, () => { });
        Step("l12-16-fail-card", 2.6, () => { });
    }

    /// <summary>Seeds from the bag onto the hamster, as the drop does it.</summary>
    private void Feed12()
    {
        BagCon.Current?.UseItem(18);
        Tap("Scripts/Feed");
    }

    /// <summary>Opens level 12 afresh.</summary>
    private void OpenLevel12()
    {
        Popup()?.GetComponent<UiPanel>()?.Close();
        GameSceneManager.instance!.winOrDieRoot?.SetActive(false);
        GameSceneManager.instance.lm!.LoadLevel(12);
    }
}
