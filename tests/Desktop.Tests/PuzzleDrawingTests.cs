/*
 * Checks by pixel that the desktop renderer draws turned pictures, gradients, trails and named
 * fonts as asked. Each test opens its own UiScene on the shared fixture, adds objects, calls Step
 * so the world takes in the changes, then has the fixture render the world and samples the
 * returned frame. Canvas coordinates start at the middle of a 640 by 1136 screen with y pointing
 * up, so a canvas point plus (320, 568) gives the screen point passed to AtScreen.
 */
using System.Numerics;
using TwistEndings.Runtime.UI;
using XColor = Microsoft.Xna.Framework.Color;

namespace TwistEndings.Desktop.Tests;

/// <summary>What the puzzles need drawn: the vertical turn, gradients, the trail, named fonts.</summary>
[Collection(DesktopCollection.Name)]
public class PuzzleDrawingTests
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case but hands in the one fixture of
    /// the collection, so renderer state outlives a single test.
    /// </summary>
    private readonly DesktopFixture _f;

    public PuzzleDrawingTests(DesktopFixture fixture) => _f = fixture;

    /// <summary>
    /// Compares red, green and blue separately and ignores alpha; the tolerance absorbs rounding
    /// and filtering.
    /// </summary>
    private static void AssertColor(XColor expected, XColor actual, int tolerance = 8)
    {
        Assert.True(Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance
                    && Math.Abs(expected.B - actual.B) <= tolerance,
            $"expected {expected} but the pixel is {actual}");
    }

    /// <summary>A picture red on its left half and blue on its right.</summary>
    private static Sprite HalfAndHalf()
    {
        // Four bytes per pixel in the order red, green, blue, alpha. The second pixel starts at
        // index 4, so its blue is index 6 and its alpha index 7.
        var px = new byte[2 * 1 * 4];
        px[0] = 255; px[3] = 255;      // left: red
        px[6] = 255; px[7] = 255;      // right: blue
        return new Sprite("test/halves", new ImageData(2, 1, px));
    }

    [Theory]
    // degrees about the vertical axis; the picture is 100 wide at screen x 420: its seen half-width and which colour is on the left
    [InlineData(0f, 50f, true)]
    [InlineData(60f, 25f, true)]
    [InlineData(120f, 25f, false)]   // past 90 degrees it is seen from behind: mirrored
    [InlineData(180f, 50f, false)]
    public void A_picture_turned_about_the_vertical_axis_narrows_by_the_cosine_and_mirrors_past_ninety_degrees(
        float degrees, float halfWidth, bool redOnTheLeft)
    {
        using var s = new UiScene(_f);
        var img = s.Image("Card", new Vector2(100, 200), new Vector2(100, 80), Color.White, HalfAndHalf());
        img.Transform.RotationY = degrees;
        s.Step();
        var frame = _f.Render(s.World);

        XColor red = new(255, 0, 0), blue = new(0, 0, 255);
        // Samples midway between the centre and each edge, then 6 pixels beyond the edges. At 60
        // degrees the half-width is 50 * cos 60 = 25, so colour is expected at 407.5 and 432.5 and
        // black at 389 and 451. A picture that failed to narrow would still cover those outer
        // points.
        AssertColor(redOnTheLeft ? red : blue, frame.AtScreen(420 - halfWidth / 2, 768));
        AssertColor(redOnTheLeft ? blue : red, frame.AtScreen(420 + halfWidth / 2, 768));
        AssertColor(XColor.Black, frame.AtScreen(420 - halfWidth - 6, 768));
        AssertColor(XColor.Black, frame.AtScreen(420 + halfWidth + 6, 768));
    }

    [Theory]
    [InlineData(GradientDirection.Vertical)]
    [InlineData(GradientDirection.Horizontal)]
    public void A_gradient_runs_from_the_colour_to_the_second_colour(GradientDirection direction)
    {
        using var s = new UiScene(_f);
        var img = s.Image("Sky", new Vector2(0, 0), new Vector2(400, 400), new Color(0, 0, 1));
        img.Gradient = direction;
        img.GradientColor = new Color(1, 1, 1);
        s.Step();
        var frame = _f.Render(s.World);

        // screen centre (320, 568); the image spans 200 either way
        var (start, end) = direction == GradientDirection.Vertical
            ? (frame.AtScreen(320, 568 - 190), frame.AtScreen(320, 568 + 190))
            : (frame.AtScreen(320 - 190, 568), frame.AtScreen(320 + 190, 568));
        var middle = frame.AtScreen(320, 568);
        // The samples lie 10 units inside a 400 unit span, so the mix is 10 / 400 = 0.025 and red
        // and green reach about 6 of 255, or 249 at the far end. The first colour belongs at the
        // bottom or on the left.
        AssertColor(new XColor(6, 6, 255), start, 16);
        AssertColor(new XColor(249, 249, 255), end, 16);
        AssertColor(new XColor(128, 128, 255), middle, 16);
        var across = direction == GradientDirection.Vertical ? frame.AtScreen(320 + 150, 568) : frame.AtScreen(320, 568 + 150);
        AssertColor(middle, across, 6); // the colour does not change across the gradient
    }

    [Fact]
    public void A_trail_draws_its_objects_path_as_a_stroke_and_draws_nothing_once_cleared_and_hidden()
    {
        using var s = new UiScene(_f);
        var pen = new GameObject(s.World, "Pen", s.Canvas);
        pen.Transform.AnchoredPosition = new Vector2(-100, -100);
        var trail = pen.AddComponent<TrailRenderer>();
        trail.Width = 12;
        trail.Color = new Color(1, 1, 0);
        // an L: right along y = -100, then up along x = 100
        for (var i = 0; i <= 20; i++)
        {
            // One Step per move lets the trail record each position. Both branches give (100,
            // -100) at i = 10, so the corner has no gap.
            pen.Transform.AnchoredPosition = i <= 10 ? new Vector2(-100 + 20 * i, -100) : new Vector2(100, -100 + 20 * (i - 10));
            s.Step();
        }
        var frame = _f.Render(s.World);

        XColor yellow = new(255, 255, 0);
        AssertColor(yellow, frame.AtScreen(320 - 50, 568 - 100));
        AssertColor(yellow, frame.AtScreen(320 + 100, 568 + 50));
        AssertColor(yellow, frame.AtScreen(320 - 50, 568 - 100 + 4)); // the stroke's width
        // A width of 12 reaches 6 to each side of the path: 4 off the line is still yellow, 12 off
        // is black.
        AssertColor(XColor.Black, frame.AtScreen(320 - 50, 568 - 100 + 12));
        AssertColor(XColor.Black, frame.AtScreen(320, 568)); // inside the L's corner, off the path
        // The path is 400 long and 12 wide, about 4800 pixels, so 3000 leaves room for soft edges
        // while still failing if a leg is missing.
        Assert.True(frame.CountNot(XColor.Black, 0, 0, 640, 1136) > 300 * 10);

        trail.Clear();
        trail.Enabled = false;
        s.Step();
        Assert.Equal(0, _f.Render(s.World).CountNot(XColor.Black, 0, 0, 640, 1136));
    }

    [Fact]
    public void A_text_in_arial_is_drawn_with_the_games_latin_font_and_an_unknown_font_falls_back_to_it()
    {
        using var s = new UiScene(_f);
        var label = s.Label("Door", "PUSH", new Vector2(0, 0), new Vector2(400, 100), 50);
        s.Step();
        var plain = _f.Render(s.World).Pixels;

        label.Font = "Arial";
        s.Step();
        var arial = _f.Render(s.World);
        label.Font = "Comic Sans";
        s.Step();
        var unknown = _f.Render(s.World).Pixels;

        // The region is the label's own rect, 400 by 100 around the screen centre. This count
        // keeps the equality checks below from passing on blank frames.
        Assert.True(arial.CountNot(XColor.Black, 120, 518, 400, 100) > 500, "the letters are drawn");
        Assert.Equal(plain, arial.Pixels);
        Assert.Equal(plain, unknown);
    }
}
