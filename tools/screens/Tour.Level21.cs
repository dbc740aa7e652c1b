/*
 * Plays level 21 to three endings. The first run moves between the kitchen, gate and outside
 * pages, feeds the Emperor and then has the servants carry him; the other two reload the level and
 * tap an ending's node after using one item. Page moves are relative to the current page, so each
 * step depends on where the last one stopped.
 */
using TwistEndings.Game.Core;
using TwistEndings.Game.Flow;
using TwistEndings.Game.Puzzle;

namespace TwistEndings.Tools.Screens;

/// <summary>Level 21, The Immovable Emperor: the three pages, the push and the dumplings, the servants' answer, and each ending's outro and card.</summary>
internal sealed partial class Tour
{
    /// <summary>
    /// The full path down to the Emperor's node; it has to follow the scene's nesting, so moving
    /// him under another parent means changing it here.
    /// </summary>
    private const string Emperor21 = "Content/Gate/ThroneSpot/DanceSpot/Stool/Emperor";

    private void Level21Steps()
    {
        Step("l21-01-gate", 3.5, () => { Language(_language); OpenLevel(21); });
        Step("l21-02-push", 0.7, () => Tap(Emperor21));
        Step("l21-03-kitchen-cook", 1.9, () =>
        {
            BagCon.Current?.gmc?.MoveBtn(-1);
            _app.World.Timers.After(1.3, () => Tap("Content/Kitchen/Cook"));
        });
        Step("l21-04-outside-cross", 2.4, () =>
        {
            // From the kitchen the first move reaches the gate and the second, 0.6 s later, the
            // page outside. The tap waits one more second for that slide.
            BagCon.Current?.gmc?.MoveBtn(1);
            _app.World.Timers.After(0.6, () => BagCon.Current?.gmc?.MoveBtn(1));
            _app.World.Timers.After(1.6, () => Tap("Content/Outside/Servants"));
        });
        Step("l21-05-feather-dropped", 2.6, () => _app.World.Timers.After(2.0, () => Tap("Content/Outside/Peacock")));
        Step("l21-06-dumplings-eaten", 1.4, () =>
        {
            // Goes back from outside to the gate, where the Emperor sits, and puts item 33 in the
            // bag with its card hidden so that the card doesn't cover the scene.
            BagCon.Current?.gmc?.MoveBtn(-1);
            BagCon.Current?.GetItem(33);
            BagCon.Current?.Popup?.GameObject.SetActive(false);
            _app.World.Timers.After(0.8, () => Tap("Scripts/DumplingsForEmperor"));
        });
        Step("l21-07-later-sitting", 2.3, () => _app.World.Timers.After(1.9, () => Tap("Scripts/DumplingsForEmperor")));
        Step("l21-08-carried-aside", 3.4, () =>
        {
            // once the Emperor's "later" has gone
            _app.World.Timers.After(1.0, () => BagCon.Current?.gmc?.MoveBtn(1));
            // The servants were tapped once before the dumplings and only answered; this second
            // tap comes after them and starts the carrying.
            _app.World.Timers.After(1.6, () => Tap("Content/Outside/Servants"));
        });
        Step("l21-09-parade", 1.6, () => { });
        Step("l21-10-win-card", 2.6, () => { });
        Step("l21-11-tickled", 4.4, () =>
        {
            OpenLevel(21);
            // The 3.2 s wait lets the fresh level settle before the item is used and the ending's
            // node tapped, leaving 1.2 s of the outro in this step.
            _app.World.Timers.After(3.2, () => { BagCon.Current?.UseItem(32); Tap("Scripts/Ending54"); });
        });
        Step("l21-12-thrown-out", 2.2, () => { });
        Step("l21-13-fail-card", 2.6, () => { });
        Step("l21-14-dragon-dance", 5.0, () =>
        {
            OpenLevel(21);
            _app.World.Timers.After(3.2, () => { BagCon.Current?.UseItem(34); Tap("Scripts/Ending55"); });
        });
        Step("l21-15-into-the-gate", 2.0, () => { });
        Step("l21-16-win-card", 2.2, () => { });
    }
}
