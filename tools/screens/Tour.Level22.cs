using TwistEndings.Game.Puzzle;

namespace TwistEndings.Tools.Screens;

/// <summary>Level 22, The Music Box: the side table, the answers, the key wound, and each ending's outro and card.</summary>
internal sealed partial class Tour
{
    private const string Table22 = "Content/SideTable/";
    private const string Box22 = Table22 + "MusicBox/";

    private void Level22Steps()
    {
        Step("220-level22-side-table", 3.5, () => OpenLevel(22));
        Step("221-level22-radio", 0.6, () => Tap(Table22 + "Radio"));
        Step("222-level22-plate-glints", 1.0, () => Tap(Box22 + "Plate"));
        Step("223-level22-not-wound", 0.25, () => Tap(Box22 + "Ballerina"));
        Step("224-level22-cat-purrs", 1.4, () => _app.World.Timers.After(0.8, () => Tap(Table22 + "Cat")));
        Step("225-level22-non-merci", 2.2, () =>
        {
            BagCon.Current?.GetItem(35);
            BagCon.Current?.Popup?.GameObject.SetActive(false);
            _app.World.Timers.After(1.6, () => Tap("Scripts/NonMerci"));
        });
        Step("226-level22-sniff", 2.2, () => _app.World.Timers.After(1.6, () => Tap("Scripts/Sniff")));
        Step("227-level22-wound", 3.0, () => Level22Wind(3, after: 1.2));
        Level22Ending(56, 0.4, () => Tap(Box22 + "Ballerina"), 1.5, 1.5, 2.0);
        Level22Ending(57, 3.0, () => Level22Wind(4, after: 0), 3.2, 0.8, 1.2);
        Level22Ending(58, 3.0, () =>
        {
            Tap(Box22 + "Gap");
            _app.World.Timers.After(1.6, () => Tap("Scripts/Ending58"));
        }, 2.0, 1.2, 1.8);
        Level22Ending(59, 3.0, () =>
        {
            Tap(Box22 + "Gap");
            _app.World.Timers.After(1.6, () => Tap(Table22 + "Cat"));
        }, 2.0, 0.7, 0.9);
        TipAndWalkthroughSteps("229-level22-tip", "229b-level22-walkthrough", 22);
    }

    /// <summary>Turns the key a number of times, each turn once the last has finished.</summary>
    private void Level22Wind(int turns, double after)
    {
        for (var i = 0; i < turns; i++) _app.World.Timers.After(after + 0.7 * i, () => Tap(Box22 + "Key"));
    }

    /// <summary>
    /// An ending from a fresh level (or, with no wait, from where the level stands): the moves, three moments
    /// of the outro at the given gaps, then its card.
    /// </summary>
    private void Level22Ending(int ending, double wait, Action moves, double a, double b, double c)
    {
        Step($"228-level22-ending{ending}-a", a, () =>
        {
            if (ending != 56) OpenLevel(22);
            _app.World.Timers.After(wait, moves);
        });
        Step($"228-level22-ending{ending}-b", b, () => { });
        Step($"228-level22-ending{ending}-c", c, () => { });
        Step($"228-level22-ending{ending}-card", 2.6, () => { });
    }
}
