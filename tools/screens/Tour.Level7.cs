using System.Numerics;
using TwistEndings.Game.Flow;
using TwistEndings.Game.Puzzle;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Tools.Screens;

/// <summary>Level 7, Kite Day: the hilltop, the packet's close-up, every line, the reel's way to your hand, the string being drawn, and each ending's outro and card.</summary>
internal sealed partial class Tour
{
    private const string Hilltop7 = "Content/Hilltop/";

    private void Level7Steps()
    {
        Step("l7-01-hilltop", 3.5, () => { Language(_language); OpenLevel7(null); });
        Step("l7-02-packet-close-up", 0.6, () => Tap(Hilltop7 + "Packet"));
        // the close-up keeps the level's queue for its 3 s even when a tap closes it, so the line waits for it
        Step("l7-03-cheer-line", 3.0, () =>
        {
            Tap(Hilltop7 + "PacketCloseUp/Card");
            _app.World.Timers.After(2.6, () => Tap(Hilltop7 + "Me/Cheer"));
        });
        Step("l7-04-too-high", 2.2, () => _app.World.Timers.After(1.8, () => Tap(Hilltop7 + "Kite")));
        Step("l7-05-reel-falling", 2.2, () => _app.World.Timers.After(1.8, () => Tap(Hilltop7 + "Nest")));
        Step("l7-06-reel-in-grass", 1.4, () => { });
        Step("l7-07-reel-in-hand", 0.8, () => Tap(Hilltop7 + "Reel"));
        Step("l7-08-drawing-the-string", 0.8, DrawStringPartWay);
        Step("l7-09-missed-line", 0.5, () => { PutThePenBack(); Tap("Scripts/LineMissed"); });
        Step("l7-10-up-and-away", 2.2, () => _app.World.Timers.After(0.2, () => Tap("Scripts/Ending18")));
        Step("l7-11-win-card", 3.0, () => { });
        Step("l7-12-first-shake", 3.3, () => OpenLevel7(Hilltop7 + "Tree/Shake"));
        Step("l7-13-second-shake", 2.1, () => _app.World.Timers.After(1.2, () => Tap(Hilltop7 + "Tree/Shake")));
        Step("l7-14-broken-kite", 3.6, () => _app.World.Timers.After(1.2, () => Tap(Hilltop7 + "Tree/Shake")));
        Step("l7-15-fail-card", 2.6, () => { });
    }

    /// <summary>Opens level 7 afresh and, once its intro card has gone, taps <paramref name="then"/>.</summary>
    private void OpenLevel7(string? then)
    {
        Popup()?.GetComponent<UiPanel>()?.Close();
        GameSceneManager.instance!.winOrDieRoot?.SetActive(false);
        GameSceneManager.instance.lm!.LoadLevel(7);
        if (then != null) _app.World.Timers.After(2.8, () => Tap(then));
    }

    /// <summary>The string part of the way from the hand reel to the kite, curving as a finger draws it.</summary>
    private void DrawStringPartWay()
    {
        var pen = Level(Hilltop7 + "Me/HandReel/String");
        var trail = pen?.GetComponent<TrailRenderer>();
        var line = Level(Hilltop7 + "Me/HandReel")?.GetComponent<CQLineRender>();
        if (pen == null || trail == null || line == null) return;
        trail.Clear();
        trail.Enabled = true;
        for (var step = 1; step <= 12; step++)
        {
            var along = 0.75f * step / 12;
            var bow = 40 * MathF.Sin(MathF.PI * along);
            var at = line.toPoint * along + new Vector2(bow, -bow * 0.6f);
            _app.World.Timers.After(0.03 * step, () => pen.Transform.LocalPosition = new Vector3(at, 0));
        }
    }

    private void PutThePenBack()
    {
        var pen = Level(Hilltop7 + "Me/HandReel/String");
        var trail = pen?.GetComponent<TrailRenderer>();
        if (pen == null || trail == null) return;
        trail.Enabled = false;
        trail.Clear();
        pen.Transform.LocalPosition = Vector3.Zero;
    }
}
