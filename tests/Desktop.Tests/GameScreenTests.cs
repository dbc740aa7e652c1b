/*
 * Boots the game on the shared desktop fixture and judges the level popup by its drawn pixels. The
 * constructor boots a game for each test, Seconds advances it, the fixture renders its world, and
 * GreyPixels counts grey inside one object's rect. The count for an empty star slot is the
 * yardstick for the collected one. Dispose ends the booted game, while the renderer stays with the
 * fixture.
 */
using System.Numerics;
using TwistEndings.Game.Boot;
using TwistEndings.Game.Core;
using TwistEndings.Game.Flow;
using TwistEndings.Game.Puzzle;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Hosting;
using TwistEndings.Runtime.Time;
using TwistEndings.Runtime.UI;
using XColor = Microsoft.Xna.Framework.Color;

namespace TwistEndings.Desktop.Tests;

/// <summary>Screens of the real game, booted from its content and drawn by the desktop renderer.</summary>
[Collection(DesktopCollection.Name)]
public sealed class GameScreenTests : IDisposable
{
    private readonly DesktopFixture _f;
    private readonly BootedGame _game;
    private readonly GameApp _app;

    public GameScreenTests(DesktopFixture fixture)
    {
        _f = fixture;
        _game = new BootedGame(fixture, new GameBootOptions { Language = GameLanguageManager.SupportedLanguage.English, DebugKeys = false });
        _app = _game.App;
    }

    public void Dispose() => _game.Dispose();

    private void Seconds(double s)
    {
        // Fixed steps of a sixtieth make the run independent of real time. A part of a frame is
        // dropped: 1 second gives 60 steps.
        for (var i = 0; i < (int)(s * 60); i++) _app.Step(1f / 60f);
    }

    [Fact]
    public void A_collected_star_in_the_level_popup_covers_its_grey_star_exactly()
    {
        // The star is saved before the popup is filled, so that InitSelectPage can show it as
        // collected.
        CQ.SaveGameDic("starislock0", 1);
        var popup = _app.World.FindFirst<SelectPageManager>(includeInactive: true)!;
        popup.InitSelectPage(1);
        Seconds(1);
        var frame = _f.Render(_app.World);

        var lit = popup.GameObject.Find("Stars3/Star1")!;
        var grey = popup.GameObject.Find("Stars3/Star2")!;
        Assert.True(lit.GetChild(0).ActiveInHierarchy);
        Assert.False(grey.GetChild(0).ActiveSelf);
        var greyShowing = GreyPixels(frame, grey);
        // This floor keeps the comparison below from passing just because no star was drawn.
        Assert.True(greyShowing > 400, $"an empty slot shows its grey star ({greyShowing} grey pixels)");
        // any rim of grey around the gold star means the two pictures do not line up
        var rim = GreyPixels(frame, lit);
        // The division is in whole numbers: with 450 grey pixels in the empty slot the limit is 9,
        // so at most 8 may show here.
        Assert.True(rim < greyShowing / 50, $"{rim} grey pixels show around the gold star (an empty slot has {greyShowing})");
    }

    /// <summary>Pixels of the grey (uncollected) star tint inside an object's rect.</summary>
    private static int GreyPixels(Frame frame, GameObject obj)
    {
        var canvas = obj.GetComponentInParent<Canvas>()!;
        var rect = obj.Transform.LocalRect;
        var lo = canvas.CanvasToScreen(obj.Transform.TransformPoint(new Vector2(rect.X, rect.Y)));
        var hi = canvas.CanvasToScreen(obj.Transform.TransformPoint(new Vector2(rect.X + rect.Width, rect.Y + rect.Height)));
        // Screen y grows upwards and window y downwards, so the upper-left window corner takes the
        // smaller x and the larger y. Min and Max keep this right if the transform mirrors the
        // rect.
        var a = frame.Box.ScreenToWindow(new Vector2(Math.Min(lo.X, hi.X), Math.Max(lo.Y, hi.Y)));
        var b = frame.Box.ScreenToWindow(new Vector2(Math.Max(lo.X, hi.X), Math.Min(lo.Y, hi.Y)));
        var n = 0;
        for (var y = Math.Max(0, (int)a.Y); y < Math.Min(frame.Height, (int)b.Y); y++)
        for (var x = Math.Max(0, (int)a.X); x < Math.Min(frame.Width, (int)b.X); x++)
            if (IsGrey(frame.At(x, y))) n++;
        return n;
    }

    /// <summary>
    /// Grey means nearly equal channels at middling brightness. White fails the upper limit on red,
    /// and gold fails on the gap between its channels.
    /// </summary>
    private static bool IsGrey(XColor c) =>
        Math.Abs(c.R - c.G) < 14 && Math.Abs(c.G - c.B) < 14 && c.R is > 120 and < 232;
}
