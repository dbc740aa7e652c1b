using TwistEndings.Game.Flow;
using TwistEndings.Game.Puzzle;

namespace TwistEndings.Tools.Screens;

/// <summary>Level 19, The Cellar: the dark cellar, every corner's answer in the dark, the held torch, each corner lit, Grandpa's answers, and each ending's outro and card.</summary>
internal sealed partial class Tour
{
    private const string Cellar19 = "Content/Cellar/";

    private void Level19Steps()
    {
        Step("l19-01-dark-cellar", 3.5, () => { Language(_language); OpenLevel19(); });
        Step("l19-02-grandpa-fetch", 0.6, () => Tap(Cellar19 + "Grandpa"));
        // a line holds the level's queue while it shows, so each next one waits for the one before
        Step("l19-03-too-dark", 2.3, () => _app.World.Timers.After(1.9, () => Tap(Cellar19 + "LeftCorner/Dark")));
        Step("l19-04-bouncer", 2.0, () => _app.World.Timers.After(1.6, () => Tap(Cellar19 + "MouseHole/Dark")));
        Step("l19-05-toolbox-open", 2.4, () => _app.World.Timers.After(1.9, () => Tap(Cellar19 + "Toolbox")));
        Step("l19-06-no-battery", 2.0, () =>
        {
            Level(Cellar19 + "Torch")?.SetActive(false);
            Level(Cellar19 + "Battery")?.SetActive(false);
            Give(27, 28);
            BagCon.Current?.SetFocusItem(27);
            _app.World.Timers.After(1.5, () => Tap(Cellar19 + "SheetCorner/Dark"));
        });
        Step("l19-07-shining-torch-held", 2.0, () =>
        {
            var bag = BagCon.Current;
            bag?.UseItem(27);
            bag?.UseItem(28);
            Give(29);
            _app.World.Timers.After(1.4, () => BagCon.Current?.SetFocusItem(29));
        });
        Step("l19-08-coat", 1.2, () => Tap(Cellar19 + "SheetCorner/Dark"));
        Step("l19-09-shelf-lit", 2.6, () => _app.World.Timers.After(1.4, () => Tap(Cellar19 + "LeftCorner/Dark")));
        Step("l19-10-mind-my-web", 0.6, () => Tap(Cellar19 + "LeftCorner/Cobweb"));
        Step("l19-11-torch-in-his-face", 2.2, () => _app.World.Timers.After(1.7, () => Tap("Scripts/OwnFace")));
        Step("l19-12-not-jam", 2.3, () => _app.World.Timers.After(1.9, () => Tap("Scripts/NotJam")));
        Step("l19-13-jam-on-toast", 2.3, () => _app.World.Timers.After(1.7, () =>
        {
            Level(Cellar19 + "LeftCorner/JamJar")?.SetActive(false); // in the bag by now
            Tap("Scripts/Ending47");
        }));
        Step("l19-14-thank-you-note", 1.6, () => { });
        Step("l19-15-strawberry-jam-card", 2.4, () => { });
        Step("l19-16-pickles-on-toast", 4.2, () =>
        {
            OpenLevel19();
            _app.World.Timers.After(2.8, () => Tap("Scripts/Ending48"));
        });
        Step("l19-17-pickle-toast-card", 3.0, () => { });
        Step("l19-18-mirror-ball", 3.6, () =>
        {
            OpenLevel19();
            _app.World.Timers.After(2.8, () => Tap("Scripts/Ending49"));
        });
        Step("l19-19-mouse-disco", 2.0, () => { });
        Step("l19-20-mouse-disco-card", 2.0, () => { });
    }

    private void OpenLevel19()
    {
        Popup()?.GetComponent<UiPanel>()?.Close();
        GameSceneManager.instance!.winOrDieRoot?.SetActive(false);
        GameSceneManager.instance.lm!.LoadLevel(19);
    }

    /// <summary>Puts items in the bag as if picked up, and closes each "New item!" card in turn (they come one after another).</summary>
    private void Give(params int[] items)
    {
        foreach (var item in items) BagCon.Current?.GetItem(item);
        for (var card = 0; card < items.Length + 1; card++)
            _app.World.Timers.After(0.5 + 0.4 * card, () =>
            {
                var popup = BagCon.Current?.Popup;
                if (popup != null && popup.GameObject.ActiveInHierarchy) popup.Close();
            });
    }
}
