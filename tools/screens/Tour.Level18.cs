using TwistEndings.Game.Puzzle;

namespace TwistEndings.Tools.Screens;

/// <summary>Level 18, Pack for the Beach: the three rooms, things packed into the suitcase, the answers, and each ending's outro and card.</summary>
internal sealed partial class Tour
{
    private static readonly Dictionary<string, string> Level18Things = new()
    {
        ["Swimsuit"] = "Wardrobe", ["Scarf"] = "Wardrobe", ["Gloves"] = "Wardrobe", ["SunHat"] = "Wardrobe",
        ["Sunglasses"] = "Bedroom", ["Carrot"] = "Bedroom", ["Skis"] = "LivingRoom", ["Sunscreen"] = "LivingRoom",
    };

    private void Level18Steps()
    {
        Step("180-level18-bedroom", 3.5, () => OpenLevel(18));
        Step("181-level18-wardrobe", 1.0, () => BagCon.Current?.gmc?.MoveBtn(-1));
        Step("181b-level18-wardrobe-half-packed", 0.8, () => Level18Pack("Scarf", "Swimsuit"));
        Step("182-level18-bedroom-packed", 2.0, () =>
        {
            BagCon.Current?.gmc?.MoveBtn(1);
            _app.World.Timers.After(0.6, () => Level18Pack("Carrot", "Sunglasses")); // once the page has slid
        });
        Step("182b-level18-not-a-plan", 0.8, () => Tap("Content/Bedroom/Suitcase/Lock"));
        Step("182c-level18-unpacked", 2.4, () => _app.World.Timers.After(1.8, () => Tap("Content/Bedroom/Suitcase/Handle")));
        Step("183-level18-living-room", 1.0, () => BagCon.Current?.gmc?.MoveBtn(1));
        Step("183b-level18-snow-on-the-coast", 0.8, () => Tap("Content/LivingRoom/TV"));
        Level18Ending(43, "Scarf", "Gloves", "Skis");
        Level18Ending(44, "Swimsuit", "Sunglasses");
        Level18Ending(45, Level18Things.Keys.ToArray());
        Level18Ending(46, "Carrot", "Scarf");
        TipAndWalkthroughSteps("186-level18-tip", "186b-level18-walkthrough", 18);
    }

    /// <summary>Taps the things half a second apart, as a player does: a tap while the last one is being packed is not taken.</summary>
    private void Level18Pack(params string[] things)
    {
        for (var i = 0; i < things.Length; i++)
        {
            var thing = things[i];
            _app.World.Timers.After(0.5 * i, () => Tap($"Content/{Level18Things[thing]}/{thing}"));
        }
    }

    /// <summary>The level afresh, the things packed, the lock, three moments of the outro, then its card.</summary>
    private void Level18Ending(int ending, params string[] things)
    {
        Step($"185-level18-ending{ending}-start", 1.0, () =>
        {
            OpenLevel(18);
            _app.World.Timers.After(3.0, () => Level18Pack(things));
            _app.World.Timers.After(3.2 + 0.5 * things.Length, () => Tap("Content/Bedroom/Suitcase/Lock"));
        });
        Step($"185-level18-ending{ending}-a", 3.8 + 0.5 * things.Length, () => { });
        Step($"185-level18-ending{ending}-b", 1.0, () => { });
        Step($"185-level18-ending{ending}-c", 1.2, () => { });
        Step($"185-level18-ending{ending}-card", 2.4, () => { });
    }
}
