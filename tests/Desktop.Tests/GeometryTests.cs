/*
 * Checks the arithmetic under the desktop renderer and its keyboard input, without a window or a
 * graphics device. Expected numbers cover the fitting of the portrait screen into a window, the
 * polygon of a radial fill, the key table, and the bytes of premultiplied and halved pictures. The
 * test classes share no state, so each can be changed on its own.
 */
using System.Numerics;
using TwistEndings.Runtime.Desktop.Input;
using TwistEndings.Runtime.Desktop.Rendering;
using TwistEndings.Runtime.Input;
using XKeys = Microsoft.Xna.Framework.Input.Keys;

namespace TwistEndings.Desktop.Tests;

public class LetterboxTests
{
    /// <summary>
    /// The smaller of the two scales decides the size, and the rest is split between two bars. For
    /// 1920 x 1080 the width is 1080 * 640 / 1136 = 608 in whole pixels, and (1920 - 608) / 2 = 656
    /// is the left bar.
    /// </summary>
    [Theory]
    [InlineData(640, 1136, 0, 0, 640, 1136)]
    [InlineData(1280, 2272, 0, 0, 1280, 2272)]
    [InlineData(1000, 1136, 180, 0, 640, 1136)]     // wider: bars left and right
    [InlineData(640, 1500, 0, 182, 640, 1136)]      // taller: bars above and below
    [InlineData(1920, 1080, 656, 0, 608, 1080)]     // a landscape monitor
    [InlineData(576, 1024, 0, 1, 576, 1022)]
    public void The_screen_is_centred_and_keeps_its_aspect(int w, int h, int x, int y, int bw, int bh)
    {
        var box = Letterbox.For(w, h);
        Assert.Equal((x, y, bw, bh), (box.X, box.Y, box.Width, box.Height));
        // Whole-pixel sizes cannot hold the ratio exactly: 576 / 1022 is 0.5636 where 640 / 1136
        // is 0.5634.
        Assert.InRange(box.Width / (float)box.Height, 640f / 1136 - 0.003f, 640f / 1136 + 0.003f);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(540, 960)]
    [InlineData(801, 333)]
    public void Window_pixels_map_back_to_the_screen_points_they_show(int w, int h)
    {
        var box = Letterbox.For(w, h);
        // Two points near opposite corners, the centre and one fractional point: together they
        // would show a wrong offset, scale or flip, or rounding to whole pixels.
        foreach (var screen in new[] { new Vector2(0, 0), new Vector2(320, 568), new Vector2(639, 1135), new Vector2(100.5f, 900.25f) })
        {
            var window = box.ScreenToWindow(screen);
            var back = box.WindowToScreen(window, out var inside);
            Assert.True(inside);
            Assert.InRange(Vector2.Distance(screen, back), 0, 0.01f);
        }
        // the lower-left corner of the screen is at the bottom of the viewport
        var corner = box.ScreenToWindow(Vector2.Zero);
        // Screen y = 0 is the lower edge, while window y grows downwards, hence Y plus Height.
        Assert.Equal(box.X, corner.X, 2);
        Assert.Equal(box.Y + box.Height, corner.Y, 2);
    }

    /// <summary>
    /// At 1920 x 1080 the screen covers x from 656 to 1264, so 5 and 1915 fall on the bars. The
    /// last two points lie beyond the window itself.
    /// </summary>
    [Theory]
    [InlineData(5, 500)]      // the left bar
    [InlineData(1915, 500)]   // the right bar
    [InlineData(-3, 500)]     // outside the window
    [InlineData(960, 1085)]   // below the window
    public void Points_over_the_bars_or_outside_the_window_are_not_inside(float x, float y)
    {
        Letterbox.For(1920, 1080).WindowToScreen(new Vector2(x, y), out var inside);
        Assert.False(inside);
    }
}

public class RadialFillTests
{
    /// <summary>
    /// Sums the triangles of a fan around the first point. Taking absolute values makes the winding
    /// direction irrelevant, and fewer than three points give 0. The sum is the true area only if
    /// the fan's triangles do not overlap.
    /// </summary>
    private static float Area(List<Vector2> p)
    {
        var a = 0f;
        for (var i = 1; i < p.Count - 1; i++)
        {
            var u = p[i] - p[0];
            var v = p[i + 1] - p[0];
            a += MathF.Abs(u.X * v.Y - u.Y * v.X) / 2;
        }
        return a;
    }

    [Theory]
    [InlineData(0, true, 0.25f)]
    [InlineData(1, false, 0.5f)]
    [InlineData(2, true, 0.75f)]
    [InlineData(3, false, 0.1f)]
    [InlineData(0, true, 1f)]
    public void A_square_is_covered_in_proportion_to_the_fill_amount(int origin, bool clockwise, float amount)
    {
        var r = new Rect(-50, -50, 100, 100);
        var poly = new List<Vector2>();
        RadialFill.Polygon(r, origin, clockwise, amount, poly);
        // for a square the swept area is not linear in the angle except at quarter turns; check those exactly
        if (amount is 0.25f or 0.5f or 0.75f or 1f) Assert.Equal(amount * 10000, Area(poly), 1);
        Assert.All(poly, p => Assert.True(p.X >= -50.01f && p.X <= 50.01f && p.Y >= -50.01f && p.Y <= 50.01f));
    }

    [Fact]
    public void Nothing_is_drawn_for_an_empty_fill_and_the_sweep_starts_at_the_origin_side()
    {
        var poly = new List<Vector2>();
        // An amount of 0 must leave the list empty, not holding a polygon without area.
        RadialFill.Polygon(new Rect(0, 0, 10, 10), 0, true, 0, poly);
        Assert.Empty(poly);
        RadialFill.Polygon(new Rect(0, 0, 10, 10), 1, true, 0.1f, poly);
        // Index 1 is where the sweep meets the border: (10, 5) is the middle of the right side of
        // this 10 x 10 rect.
        Assert.Equal(new Vector2(10, 5), poly[1]); // origin 1 = right side
        Assert.True(poly[^1].Y < 5);              // clockwise from the right goes down first
    }
}

public class KeyMapTests
{
    /// <summary>
    /// Several keyboard keys may share one game key, as both sevens do. A key the game does not use
    /// gives Key.None.
    /// </summary>
    [Theory]
    [InlineData(XKeys.Escape, Key.Escape)]
    [InlineData(XKeys.Enter, Key.Enter)]
    [InlineData(XKeys.Back, Key.Backspace)]
    [InlineData(XKeys.F11, Key.F11)]
    [InlineData(XKeys.F12, Key.F12)]
    [InlineData(XKeys.A, Key.A)]
    [InlineData(XKeys.Z, Key.Z)]
    [InlineData(XKeys.D7, Key.D7)]
    [InlineData(XKeys.NumPad7, Key.D7)]
    [InlineData(XKeys.Left, Key.Left)]
    [InlineData(XKeys.LeftShift, Key.Shift)]
    [InlineData(XKeys.RightControl, Key.Control)]
    [InlineData(XKeys.LeftAlt, Key.None)]
    public void Keyboard_keys_map_onto_the_game_keys(XKeys from, Key to) => Assert.Equal(to, KeyMap.ToKey(from));

    [Fact]
    public void Every_game_key_but_none_has_a_keyboard_key()
    {
        // The table is read the other way round here, so a new Key value without a row in
        // KeyMap.All fails the test.
        var mapped = KeyMap.All.Select(p => p.To).ToHashSet();
        foreach (var k in Enum.GetValues<Key>().Where(k => k != Key.None)) Assert.Contains(k, mapped);
    }
}

public class TextureTests
{
    [Fact]
    public void Pictures_are_premultiplied_and_mip_levels_average_them()
    {
        var img = new ImageData(2, 1, new byte[] { 200, 100, 50, 128, 255, 255, 255, 0 });
        var p = Textures.Premultiply(img);
        // Each colour is multiplied by alpha / 255: 200 * 128 / 255 is 100 after rounding. The
        // second pixel is white but fully transparent, so its colour goes to 0 and cannot brighten
        // the average.
        Assert.Equal(new byte[] { 100, 50, 25, 128, 0, 0, 0, 0 }, p);
        var (half, w, h) = Textures.Downsample(p, 2, 1);
        Assert.Equal((1, 1), (w, h));
        // Halving 2 x 1 leaves the height at 1 and averages the two pixels: 100 and 0 give 50, and
        // 25 and 0 give 12.5, which rounds up to 13.
        Assert.Equal(new byte[] { 50, 25, 13, 64 }, half);
    }
}
