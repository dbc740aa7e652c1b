/*
 * Plays level 15 to three endings, with OpenLevel15 starting each run. The first run walks the
 * pages and taps the water area three times, topping up the bag by hand where a pickup would take
 * longer to play. The other two load the level and tap an ending's script node directly. Steps
 * build on the page, bag and lines left by earlier ones, so moving one changes what the later ones
 * meet.
 */
using TwistEndings.Game.Flow;
using TwistEndings.Game.Puzzle;

namespace TwistEndings.Tools.Screens;

/// <summary>Level 15, Thirsty Elephant: its three pages, every line, the sign filling drop by drop, and each ending's outro and card.</summary>
internal sealed partial class Tour
{
    private const string Enclosure15 = "Content/Enclosure/";

    private void Level15Steps()
    {
        Step("l15-01-enclosure", 3.5, () => { Language(_language); OpenLevel15(); });
        Step("l15-02-so-thirsty", 0.6, () => Tap(Enclosure15 + "Elephant"));
        // The wait lets the elephant's line from the step before clear before its trunk is tapped.
        Step("l15-03-trunk-empty", 2.2, () => _app.World.Timers.After(1.6, () => Tap(Enclosure15 + "Elephant/Trunk")));
        Step("l15-04-keepers-yard", 2.4, () =>
        {
            BagCon.Current?.gmc?.MoveBtn(-1);
            _app.World.Timers.After(1.6, () => Tap("Content/KeepersYard/Keeper"));
        });
        Step("l15-05-a-bucket-of-water", 2.0, () => _app.World.Timers.After(1.2, () => Tap("Content/KeepersYard/WaterTap")));
        Step("l15-06-lion-cage", 1.6, () =>
        {
            BagCon.Current?.Popup?.GameObject.SetActive(false);
            // The lion cage is two pages right of the keeper's yard, so the move is made twice,
            // 0.5 s apart, to let the first slide finish.
            BagCon.Current?.gmc?.MoveBtn(1);
            _app.World.Timers.After(0.5, () => BagCon.Current?.gmc?.MoveBtn(1));
        });
        Step("l15-07-lion-yawns", 0.6, () =>
        {
            // Stands in for picking the peanuts up: the item goes into the bag, its card is
            // hidden, and the node is switched off so that it doesn't show in both places.
            BagCon.Current?.GetItem(25);
            BagCon.Current?.Popup?.GameObject.SetActive(false);
            Level("Content/LionCage/Peanuts")?.SetActive(false);
            Tap("Scripts/LionYawns");
        });
        Step("l15-08-first-drop", 2.4, () =>
        {
            // Swaps item 25 for item 24 in the bag before going back one page to the elephant,
            // where the first of the three water taps lands 1.8 s later.
            BagCon.Current?.UseItem(25);
            BagCon.Current?.GetItem(24);
            BagCon.Current?.Popup?.GameObject.SetActive(false);
            BagCon.Current?.gmc?.MoveBtn(-1);
            _app.World.Timers.After(1.8, () => Tap(Enclosure15 + "Elephant/WaterArea"));
        });
        Step("l15-09-second-drop", 2.0, () => _app.World.Timers.After(1.4, () => Tap(Enclosure15 + "Elephant/WaterArea")));
        Step("l15-10-sign-twinkles", 0.5, () => Tap(Enclosure15 + "Sign"));
        Step("l15-11-rainbow-shower", 2.0, () => _app.World.Timers.After(0.6, () => Tap(Enclosure15 + "Elephant/WaterArea")));
        Step("l15-12-rating-prompt", 2.4, () => { });
        Step("l15-12b-rainbow-shower-card", 0.4, () => Press("UICanvas/UIRoot/PinJia/Card/Later"));
        Step("l15-13-achoo", 4.2, () =>
        {
            OpenLevel15();
            _app.World.Timers.After(3.0, () => Tap("Scripts/Ending37"));
        });
        // The panel is switched off 2.4 s into a 2.6 s step, so the step's last 0.2 s run without
        // it.
        Step("l15-14-achoo-card", 2.6, () => _app.World.Timers.After(2.4, () => GameSceneManager.instance!.pinJia?.SetActive(false)));
        Step("l15-15-wet-lion", 5.0, () =>
        {
            OpenLevel15();
            _app.World.Timers.After(2.8, () => BagCon.Current?.gmc?.MoveBtn(1));
            _app.World.Timers.After(3.4, () => Tap("Scripts/Ending38"));
        });
        Step("l15-16-wet-lion-card", 2.6, () => _app.World.Timers.After(2.4, () => GameSceneManager.instance!.pinJia?.SetActive(false)));
    }

    private void OpenLevel15()
    {
        Popup()?.GetComponent<UiPanel>()?.Close();
        GameSceneManager.instance!.winOrDieRoot?.SetActive(false);
        GameSceneManager.instance.lm!.LoadLevel(15);
    }
}
