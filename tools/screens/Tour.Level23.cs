using TwistEndings.Game.Flow;

namespace TwistEndings.Tools.Screens;

/// <summary>Level 23, Lights Out: the night gallery, the thief's first frame, the catalogue, the answers, the catch and its card.</summary>
internal sealed partial class Tour
{
    private const string Gallery23 = "Content/Gallery/";

    private void Level23Steps()
    {
        Step("l23-01-quiet-night", 3.2, () => { Language(_language); OpenLevel(23); });
        Step("l23-02-thief-in-frame-3", 2.4, () => { });
        Step("l23-03-catalogue", 0.6, () => Tap(Gallery23 + "Catalogue"));
        Step("l23-04-wrong-guess", 0.6, () =>
        {
            Tap(Gallery23 + "CatalogueCloseUp/Card");
            _app.World.Timers.After(0.3, () => Tap(Gallery23 + "Frame1"));
        });
        Step("l23-05-thief-in-frame-6", 3.2, () => { });
        Step("l23-06-stone-head", 0.6, () => Tap(Gallery23 + "StoneHead"));
        Step("l23-07-guard", 2.2, () => _app.World.Timers.After(1.6, () => Tap(Gallery23 + "Guard")));
        Step("l23-08-caught", 2.4, () => _app.World.Timers.After(1.2, () => Tap(Gallery23 + "Frame" + ThiefFrame23())));
        Step("l23-09-win-card", 2.6, () => { });
    }

    /// <summary>The frame whose portrait the thief wears now (the clock may have moved him since the last screen).</summary>
    private int ThiefFrame23() =>
        Enumerable.Range(1, 6).FirstOrDefault(n => Level(Gallery23 + "Frame" + n + "/Disguise")?.ActiveSelf ?? false, 6);
}
