/*
 * Plays level 6 in three visits, each begun by OpenLevel6. The first goes step by step to the
 * festival and its card; the other two pass a single path to tap, which leads to a fail card.
 * Empty steps wait while an outro begun earlier plays on.
 */
using TwistEndings.Game.Flow;
using TwistEndings.Game.Puzzle;

namespace TwistEndings.Tools.Screens;

/// <summary>Level 6, Lantern Night: the room by day, both lines, the evening, and each ending's outro and card.</summary>
internal sealed partial class Tour
{
    private const string LivingRoom6 = "Content/LivingRoom/";

    private void Level6Steps()
    {
        Step("l6-01-day", 3.5, () => { Language(_language); OpenLevel6(null); });
        Step("l6-02-mom-line", 0.6, () => Tap(LivingRoom6 + "Mom/AskMom"));
        Step("l6-03-me-line", 2.4, () => _app.World.Timers.After(1.8, () => Tap(LivingRoom6 + "Me/AskAgain")));
        Step("l6-04-evening", 2.0, () =>
        {
            var hand = Level(LivingRoom6 + "Clock/HandMirror/Hand");
            // Counting from 1 switches the hand off and on one time fewer than TurnsToEvening; a
            // value of 4 would give three rounds.
            for (var turn = 1; turn < ZhiZhenRotation.TurnsToEvening; turn++)
            {
                hand?.SetActive(false);
                hand?.SetActive(true);
            }
        });
        Step("l6-05-festival", 2.2, () => Tap(LivingRoom6 + "OpenDoor"));
        Step("l6-06-win-card", 2.6, () => { });
        Step("l6-07-caught", 4.0, () => OpenLevel6(LivingRoom6 + "Door/SneakOut"));
        Step("l6-08-fail-card", 2.6, () => { });
        Step("l6-09-asleep", 4.0, () => OpenLevel6(LivingRoom6 + "Armchair/Armrest"));
        Step("l6-10-morning", 1.8, () => { });
        Step("l6-11-fail-card", 2.8, () => { });
    }

    /// <summary>Opens level 6 afresh and, once its intro card has gone, taps <paramref name="then"/>.</summary>
    private void OpenLevel6(string? then)
    {
        Popup()?.GetComponent<UiPanel>()?.Close();
        GameSceneManager.instance!.winOrDieRoot?.SetActive(false);
        GameSceneManager.instance.lm!.LoadLevel(6);
        // Null leaves the level untouched. Otherwise the tap comes 2.8 s after the load, so a 4.0
        // s step shows the outro about 1.2 s in.
        if (then != null) _app.World.Timers.After(2.8, () => Tap(then));
    }
}
