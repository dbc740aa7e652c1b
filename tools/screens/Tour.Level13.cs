using System.Numerics;
using TwistEndings.Game.Flow;

namespace TwistEndings.Tools.Screens;

/// <summary>Level 13, Birdwatcher: the meadow with the dodo passing, the lines, the aimed viewfinder, and each photo's outro and card.</summary>
internal sealed partial class Tour
{
    private const string Meadow13 = "Content/Meadow/";
    private const string Sky13 = Meadow13 + "Sky/";

    private void Level13Steps()
    {
        Step("l13-01-meadow", 3.5, () => { Language(_language); OpenLevel13(); });
        Step("l13-02-grandpa-line", 0.6, () => Tap(Sky13 + "Grandpa"));
        Step("l13-03-camera-line", 3.0, () => _app.World.Timers.After(2.4, () => Tap(Meadow13 + "Camera")));
        Step("l13-04-aimed-on-the-line", 2.0, () => Aim13(new Vector2(320, 270)));
        Step("l13-05-flash", 0.12, () => { WaitForDodo13(); Aim13(DodoAt13()); Tap(Meadow13 + "Shutter"); });
        Step("l13-06-front-page", 1.0, () => { });
        Step("l13-07-scientists-faint", 1.6, () => { });
        Step("l13-08-win-card", 2.0, () => { });
        Step("l13-09-sky-photo", 4.6, () =>
        {
            OpenLevel13();
            _app.World.Timers.After(3.5, () => Tap(Meadow13 + "Shutter"));
        });
        Step("l13-10-framed", 1.4, () => { });
        Step("l13-11-fail-card", 2.2, () => { });
        Step("l13-12-portrait", 4.6, () =>
        {
            OpenLevel13();
            _app.World.Timers.After(3.5, () => { Aim13(new Vector2(520, -190)); Tap(Meadow13 + "Shutter"); });
        });
        Step("l13-13-dodo-signs", 1.6, () => { });
        Step("l13-14-win-card", 2.0, () => { });
    }

    /// <summary>Puts the viewfinder's crosshair on a point of the sky layer, as a drag of its handle does.</summary>
    private void Aim13(Vector2 skyPoint)
    {
        var finder = Level(Sky13 + "Viewfinder");
        if (finder != null) finder.Transform.LocalPosition = new Vector3(skyPoint, 0);
    }

    private Vector2 DodoAt13()
    {
        var p = Level(Sky13 + "Dodo")?.Transform.LocalPosition ?? Vector3.Zero;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Steps the game until the dodo is over the middle of the page (the flight is on the game clock).</summary>
    private void WaitForDodo13()
    {
        for (var i = 0; i < 300 && Math.Abs(DodoAt13().X - 320) > 40; i++) _app.World.Step(1f / 60);
    }

    /// <summary>Opens level 13 afresh.</summary>
    private void OpenLevel13()
    {
        Popup()?.GetComponent<UiPanel>()?.Close();
        GameSceneManager.instance!.winOrDieRoot?.SetActive(false);
        GameSceneManager.instance.lm!.LoadLevel(13);
    }
}
