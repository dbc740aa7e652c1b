/*
 * Runs the game in a test host, opens the tip panel and the galleries by their object paths, and
 * checks the pixels the desktop renderer draws for them. Each test changes the world, calls Shoot
 * to step and render it, and then probes the frame around positions found with At. Near compares
 * one pixel with an expected colour, while CountNot shows that something is drawn over a plain
 * background. The host belongs to one test, the renderer to the shared fixture.
 */
using TwistEndings.Game.Ads;
using TwistEndings.Game.Core;
using TwistEndings.Game.Flow;
using TwistEndings.Game.Puzzle;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Hosting;
using TwistEndings.TestSupport;
using XColor = Microsoft.Xna.Framework.Color;

namespace TwistEndings.Desktop.Tests;

/// <summary>The tip panel and the two galleries of the real game, drawn by the desktop renderer.</summary>
[Collection(DesktopCollection.Name)]
public sealed class HintScreensTests : IDisposable
{
    /// <summary>
    /// The plain colours the probes expect. A change to these colours in the panels must be made
    /// here too.
    /// </summary>
    private static readonly XColor Cover = new(0xFF, 0xC8, 0x3D);
    private static readonly XColor Cream = new(0xFF, 0xF4, 0xD6);
    private static readonly XColor Badge = new(0xE8, 0x45, 0x3C);

    private readonly DesktopFixture _f;
    private readonly GameTestHost _game;
    private HeadlessHost _host => _game.Host;

    public HintScreensTests(DesktopFixture fixture)
    {
        _f = fixture;
        _game = new GameTestHost(new GameTestOptions { ContentRoot = fixture.ContentRoot, Offline = false });
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Each colour channel is compared by itself and alpha is ignored. The message gives both
    /// colours, since a bare true or false would not show how far off the pixel was.
    /// </summary>
    private static void Near(XColor expected, XColor actual, int tolerance = 10) =>
        Assert.True(Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance
                    && Math.Abs(expected.B - actual.B) <= tolerance, $"expected {expected} but the pixel is {actual}");

    private Frame Shoot()
    {
        // Stepping comes first, so that objects a test has just switched on are updated before
        // they are drawn.
        _host.Step(2);
        return _f.Render(_host.World);
    }

    /// <summary>
    /// The centre is in screen units with y up, as AtScreen and CountNot expect.
    /// </summary>
    private (float X, float Y) At(string path)
    {
        var p = _host.ScreenCenterOf(_host.Get(path));
        return (p.X, p.Y);
    }

    [Fact]
    public void The_tip_shows_its_cover_until_it_is_opened_and_then_its_text()
    {
        // The level is set before the game panel is shown, so that the panel opens on level 1.
        GameSceneManager.instance!.lm!.nowlevel = 1;
        GameSceneManager.instance.ShowGamePanel();
        var panel = _host.Get("UICanvas/UIRoot/TipPanel");
        panel.SetActive(true);
        var tip = At("UICanvas/UIRoot/TipPanel/Root/tip");
        var covered = Shoot();
        // the cover: yellow with its video picture and its line; no cream of the tip's box shows
        Near(Cover, covered.AtScreen(tip.X - 200, tip.Y + 120), tolerance: 20); // the rounded tile is shaded a little
        // CountNot takes a lower-left corner, so this area is 120 wide and runs from 10 to 110
        // above the tip's centre.
        Assert.True(covered.CountNot(Cover, tip.X - 60, tip.Y + 10, 120, 100) > 500, "the video picture is drawn on the cover");

        // Calling the reward callback directly opens the tip without playing an advert.
        panel.GetComponent<CQTipPanelManager>()!.RewardCallBackWithTip();
        var open = Shoot();
        Near(Cream, open.AtScreen(tip.X - 200, tip.Y + 120), tolerance: 20);
        Assert.True(open.CountNot(Cream, tip.X - 180, tip.Y - 100, 360, 200) > 800, "the tip's text is drawn");
    }

    [Fact]
    public void The_galleries_draw_found_entries_with_their_badge_and_locked_ones_as_question_marks()
    {
        // Only these two entries are unlocked. Their neighbours, item 4 and ending 2, serve as the
        // locked examples below.
        CQ.SaveGameDic("itemislock3", 1);
        CQ.SaveGameDic("endislock1", 1);
        foreach (var (gallery, found, locked) in new[] { ("ItemGallery", 3, 4), ("EndingGallery", 1, 2) })
        {
            var root = "UICanvas/UIRoot/" + gallery;
            _host.Get(root).SetActive(true);
            var frame = Shoot();
            var tile = At(root + "/Card/Grid/" + found);
            var badge = At(root + "/Card/Grid/" + found + "/New");
            var lockedTile = At(root + "/Card/Grid/" + locked);
            // a long list draws its entries smaller: the probes shrink with them
            var k = _host.Get(root + "/Card/Grid/" + found).Transform.Scale.X;
            float S(float d) => d * k;
            // The probe is near the tile's lower-left corner, outside the middle 80 x 80 where the
            // picture is counted.
            Near(Cream, frame.AtScreen(tile.X - S(52), tile.Y - S(52)));
            Near(Badge, frame.AtScreen(badge.X - S(8), badge.Y));
            // A pixel count grows with the area, so its limit is scaled twice: at a scale of 0.5
            // the length 80 becomes 40 and the limit 800 becomes 200.
            Assert.True(frame.CountNot(Cream, tile.X - S(40), tile.Y - S(40), S(80), S(80)) > S(S(800)), $"{gallery}: the found entry's picture is drawn");
            // a locked entry: no cream tile, a "?" on the white card
            Near(XColor.White, frame.AtScreen(lockedTile.X - S(52), lockedTile.Y - S(52)));
            Assert.True(frame.CountNot(XColor.White, lockedTile.X - S(40), lockedTile.Y - S(50), S(80), S(100)) > S(S(300)), $"{gallery}: the question mark is drawn");
            // Closed again, so that this gallery cannot cover the next one.
            _host.Get(root).SetActive(false);
        }
    }
}
