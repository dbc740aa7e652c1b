/*
 * Plays level 11 through its endings as a list of named steps, each with a time in seconds and an
 * action. The steps form one continuous run: each starts on the page where the one before it
 * stopped, and what the level remembers from earlier mornings carries over, so they cannot be
 * reordered or dropped freely. Delayed taps are timed to fall within their own step's seconds, and
 * steps with an empty action let an outro or card play on. OpenLevel11 starts a new morning
 * between the endings.
 */
using TwistEndings.Game.Core;
using TwistEndings.Game.Flow;
using TwistEndings.Game.Puzzle;

namespace TwistEndings.Tools.Screens;

/// <summary>
/// Level 11, Monday Again: the first morning's three pages and lines, the bus missed, the next morning
/// with its notes and the diary's riddle, the bus made, oversleeping, and the torn calendar.
/// </summary>
internal sealed partial class Tour
{
    private void Level11Steps()
    {
        Step("l11-01-bedroom-ugh", 1.6, () =>
        {
            // Must come before the level opens: it clears what earlier visits left, and only this
            // step does so. The later openings rely on the memory built up from here.
            SQLHandler.Instance?.DeleteTempData(11); // the first Monday
            OpenLevel11();
        });
        Step("l11-02-bedroom", 2.0, () => { });
        Step("l11-03-hallway", 0.8, () => BagCon.Current?.gmc?.MoveBtn(1));
        Step("l11-04-doorway", 0.8, () => BagCon.Current?.gmc?.MoveBtn(1));
        Step("l11-05-snooze", 1.6, () =>
        {
            // The step before ended at the doorway, so two moves back are needed to reach the
            // bedroom. They are half a second apart, and the alarm is tapped only after the
            // second.
            BagCon.Current?.gmc?.MoveBtn(-1);
            _app.World.Timers.After(0.5, () => BagCon.Current?.gmc?.MoveBtn(-1));
            _app.World.Timers.After(1.0, () => Tap("Content/Bedroom/Alarm"));
        });
        Step("l11-06-sock", 2.6, () => _app.World.Timers.After(1.8, () => Tap("Content/Bedroom/Pillow")));
        Step("l11-07-gloves", 3.4, () =>
        {
            _app.World.Timers.After(1.6, () => BagCon.Current?.gmc?.MoveBtn(1));
            _app.World.Timers.After(2.6, () => Tap("Content/Hallway/Coat"));
        });
        Step("l11-08-bus-at-the-stop", 3.0, () =>
        {
            _app.World.Timers.After(1.8, () => BagCon.Current?.gmc?.MoveBtn(1));
            _app.World.Timers.After(2.4, () => Tap("Content/Doorway/Bus"));
        });
        Step("l11-09-missed-the-bus", 2.2, () =>
        {
            // Back from the doorway to the hallway for the tap that ends this morning; the next
            // two steps only wait for its outro and card.
            BagCon.Current?.gmc?.MoveBtn(-1);
            _app.World.Timers.After(1.6, () => Tap("Content/Hallway/Laundry"));
        });
        Step("l11-10-missed-the-bus-outro", 1.6, () => { });
        Step("l11-11-missed-the-bus-card", 2.4, () => { });
        // Opens without clearing the memory, which is what makes this the next morning and not
        // another first one.
        Step("l11-12-next-morning", 1.6, () => OpenLevel11());
        Step("l11-13-next-morning-bedroom", 2.2, () => { });
        Step("l11-14-diary-riddle", 0.8, () => Tap("Content/Bedroom/Diary"));
        Step("l11-15-next-morning-hallway", 4.0, () => _app.World.Timers.After(3.4, () => BagCon.Current?.gmc?.MoveBtn(1)));
        Step("l11-16-searches", 3.4, () =>
        {
            BagCon.Current?.gmc?.MoveBtn(-1);
            _app.World.Timers.After(0.6, () => Tap("Content/Bedroom/Cat"));
            // Each find is closed before the tour turns the page or taps again: 0.6 s after the
            // cat, and likewise after the dog basket.
            _app.World.Timers.After(1.2, () => BagCon.Current?.Popup?.Close());
            _app.World.Timers.After(1.8, () => BagCon.Current?.gmc?.MoveBtn(1));
            _app.World.Timers.After(2.4, () => Tap("Content/Hallway/DogBasket"));
            _app.World.Timers.After(3.0, () => BagCon.Current?.Popup?.Close());
        });
        Step("l11-17-packed", 2.4, () =>
        {
            _app.World.Timers.After(0.2, () => Tap("Content/Hallway/Fridge"));
            _app.World.Timers.After(0.8, () => BagCon.Current?.Popup?.Close());
            _app.World.Timers.After(1.3, () => BagCon.Current?.gmc?.MoveBtn(1));
            var packing = new[] { (15, "Keys"), (16, "Shoes"), (17, "Lunch") };
            for (var i = 0; i < packing.Length; i++)
            {
                // Taken apart inside the loop, so each delayed action keeps its own pair. They run
                // at 1.8, 1.95 and 2.1 s, after the move to the doorway at 1.3 s, and each uses
                // the item before tapping its node.
                var (item, node) = packing[i];
                _app.World.Timers.After(1.8 + 0.15 * i, () => { BagCon.Current?.UseItem(item); Tap("Scripts/Pack" + node); });
            }
        });
        Step("l11-18-made-it-outro", 1.8, () => Tap("Content/Doorway/FrontDoor"));
        Step("l11-19-made-it-card", 2.4, () => { });
        Step("l11-20-all-known", 1.6, () => OpenLevel11());
        Step("l11-21-all-known-bedroom", 2.2, () => { });
        Step("l11-22-diary-all-known", 0.8, () => Tap("Content/Bedroom/Diary"));
        Step("l11-23-five-more-minutes", 5.6, () =>
        {
            // Two taps on the alarm, 1.8 s apart, lead to the noon ending in the following steps.
            // The first waits 3.6 s after the diary step.
            _app.World.Timers.After(3.6, () => Tap("Content/Bedroom/Alarm"));
            _app.World.Timers.After(5.4, () => Tap("Content/Bedroom/Alarm"));
        });
        Step("l11-24-noon", 1.6, () => { });
        Step("l11-25-noon-card", 2.4, () => { });
        Step("l11-26-saturday-outro", 4.4, () =>
        {
            OpenLevel11();
            // Waits 2.8 s so that the level's opening is over before the calendar is tapped.
            _app.World.Timers.After(2.8, () => Tap("Content/Bedroom/CalendarCorner"));
        });
        Step("l11-27-saturday-card", 2.4, () => { });
        Step("l11-28-tip", 0.6, () =>
        {
            Find("UICanvas/UIRoot/WinOrDie")?.SetActive(false);
            // Set before the tip panel is shown, so that the tip asked for belongs to level 11.
            // The reward callback is then called directly, with the prompt hidden, and the
            // walkthrough step after it uses the same open panel.
            GameSceneManager.instance!.lm!.nowlevel = 11;
            Tips()?.GameObject.SetActive(true);
            Find("UICanvas/UIRoot/TipPanel/PromptPanel")?.SetActive(false);
            Tips()?.RewardCallBackWithTip();
        });
        Step("l11-29-walkthrough", 0.6, () => Tips()?.RewardCallBackWithStrategy());
    }

    /// <summary>Level 11 again, as after the retry: what its slot remembers stays.</summary>
    private void OpenLevel11()
    {
        // Needs a running GameSceneManager with its container and level manager; unlike the
        // optional panels, these are not null-checked.
        var gsm = GameSceneManager.instance!;
        Find("AdvertOverlay")?.SetActive(false);
        gsm.winOrDieRoot?.SetActive(false);
        // The last ending's state is cleared, and its card hidden, before LoadLevel starts the new
        // morning.
        gsm.isOver = false;
        // Saved before Initialize runs, so that the tutorial already counts as played when the
        // manager sets itself up.
        CQ.SaveGameDic("TutorialLevelComplete", 1);
        gsm._container!.Resolve<TeachLevelManager>().Initialize();
        gsm.lm!.LoadLevel(11);
    }
}
