/*
 * Takes level 24 through one continuous visit: only the first step loads the level, so each later
 * step starts from what the earlier taps left behind. Steps with an empty action just let the
 * scene run on until the next picture. Reordering or dropping a step changes the state that the
 * following ones rely on.
 */
using TwistEndings.Game.Flow;
using TwistEndings.Game.Puzzle;

namespace TwistEndings.Tools.Screens;

/// <summary>Level 24, The Runaway Tip: the bulb running in, its hops, the net, the answers, and the catch with its card.</summary>
internal sealed partial class Tour
{
    private const string Room24 = "Content/Room/";

    private void Level24Steps()
    {
        Step("l24-01-free", 1.8, () => { Language(_language); OpenLevel24(); });
        Step("l24-02-hiding", 3.2, () => { });
        Step("l24-03-nope", 0.5, () => Tap(Room24 + "Bulb"));
        Step("l24-04-at-plant", 1.6, () => { });
        Step("l24-05-at-bookshelf", 1.6, () => Tap(Room24 + "Bulb"));
        Step("l24-06-net-taken", 0.8, () => Tap(Room24 + "Net"));
        Step("l24-07-empty", 0.6, () =>
        {
            BagCon.Current?.Popup?.GameObject.SetActive(false);
            Tap("Scripts/Empty");
        });
        // The tap waits 1.5 s of the step's 2.0, so the picture shows the answer about 0.5 s in.
        Step("l24-08-billboard", 2.0, () => _app.World.Timers.After(1.5, () => Tap(Room24 + "Billboard")));
        Step("l24-09-caught", 1.4, () =>
        {
            BagCon.Current?.UseItem(36);
            Tap("Scripts/Ending61");
        });
        Step("l24-10-going-home", 2.2, () => { });
        Step("l24-11-win-card", 2.4, () => { });
    }

    /// <summary>Opens level 24 afresh.</summary>
    private void OpenLevel24()
    {
        // An open popup and the result card go first, so neither is left lying over the fresh
        // level.
        Popup()?.GetComponent<UiPanel>()?.Close();
        GameSceneManager.instance!.winOrDieRoot?.SetActive(false);
        GameSceneManager.instance.lm!.LoadLevel(24);
    }
}
