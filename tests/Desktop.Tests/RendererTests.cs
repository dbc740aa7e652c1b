/*
 * Checks by pixel how the desktop renderer draws images, fills, text, buttons, canvas groups and
 * cameras, and also how it reuses layouts and gives back textures. Each test builds a UiScene on
 * the shared fixture, calls Step to bring the world up to date, renders it and reads colours at
 * chosen points or counts pixels in a region. AtScreen takes points of the 640 by 1136 game screen
 * with y pointing up, while At takes pixels of the whole window. Renderer counters and texture
 * totals outlive one scene, so the tests compare them with a value read earlier in the same test.
 */
using System.Numerics;
using TwistEndings.Runtime.UI;
using XColor = Microsoft.Xna.Framework.Color;

namespace TwistEndings.Desktop.Tests;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which the shared renderer
/// and the static texture total depend on.
/// </summary>
[Collection(DesktopCollection.Name)]
public class RendererTests
{
    private readonly DesktopFixture _f;

    public RendererTests(DesktopFixture fixture) => _f = fixture;

    /// <summary>
    /// Alpha is not compared. Tests whose expected value comes from blending arithmetic pass a
    /// tighter tolerance of their own.
    /// </summary>
    private static void AssertColor(XColor expected, XColor actual, int tolerance = 6)
    {
        Assert.True(Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance
                    && Math.Abs(expected.B - actual.B) <= tolerance,
            $"expected {expected} but the pixel is {actual}");
    }

    /// <summary>
    /// Each kind reaches the same red centre at canvas (100, 200) by another route, so the test
    /// body can share its sample points.
    /// </summary>
    public enum Kind { PlainColour, Sprite, Rotated, Scaled, ChildOfRotatedParent }

    [Theory]
    [InlineData(Kind.PlainColour)]
    [InlineData(Kind.Sprite)]
    [InlineData(Kind.Rotated)]
    [InlineData(Kind.Scaled)]
    [InlineData(Kind.ChildOfRotatedParent)]
    public void An_image_shows_its_colour_where_it_stands_and_nothing_elsewhere(Kind kind)
    {
        using var s = new UiScene(_f);
        var red = new Color(1, 0, 0);
        switch (kind)
        {
            case Kind.PlainColour:
                s.Image("A", new Vector2(100, 200), new Vector2(80, 60), red);
                break;
            case Kind.Sprite:
                s.Image("A", new Vector2(100, 200), new Vector2(80, 60), Color.White, UiScene.SolidSprite(8, 8, red));
                break;
            case Kind.Rotated:
                // a bar 200 long, 20 thick, turned upright: it now covers (100, 200 +- 100)
                s.Image("A", new Vector2(100, 200), new Vector2(200, 20), red).Transform.Rotation = 90;
                break;
            case Kind.Scaled:
                s.Image("A", new Vector2(100, 200), new Vector2(40, 30), red).Transform.Scale = new Vector2(2, 2);
                break;
            case Kind.ChildOfRotatedParent:
            {
                // The parent is fully transparent and the child has no rotation of its own, so an
                // upright red bar can only come from the inherited turn.
                var parent = s.Image("P", new Vector2(100, 200), new Vector2(10, 10), Color.Clear).GameObject;
                parent.Transform.Rotation = 90;
                s.Image("A", new Vector2(0, 0), new Vector2(200, 20), red, parent: parent);
                break;
            }
        }
        s.Step();
        var frame = _f.Render(s.World);
        // screen point = canvas point + (320, 568)
        AssertColor(new XColor(255, 0, 0), frame.AtScreen(420, 768));
        // The 80 wide shapes end 40 from the centre, so 70 is clear of them. For the bars this
        // point also proves the turn, because a flat bar 200 long would reach 100 to the side.
        AssertColor(XColor.Black, frame.AtScreen(420 + 70, 768));
        if (kind is Kind.Rotated or Kind.ChildOfRotatedParent)
        {
            // An upright bar reaches 100 up and only 10 sideways: 85 up is red and 30 to the side
            // is black.
            AssertColor(new XColor(255, 0, 0), frame.AtScreen(420, 768 + 85));
            AssertColor(XColor.Black, frame.AtScreen(420 + 30, 768));
        }
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, true, -30, 0, 30, 0)]     // left half filled
    [InlineData(FillMethod.Horizontal, 1, true, 30, 0, -30, 0)]     // right half
    [InlineData(FillMethod.Vertical, 0, true, 0, -30, 0, 30)]       // bottom half
    [InlineData(FillMethod.Vertical, 1, true, 0, 30, 0, -30)]       // top half
    [InlineData(FillMethod.Radial360, 2, true, 20, 20, -20, 20)]    // from the top, clockwise: the top-right quarter... and more
    [InlineData(FillMethod.Radial360, 2, false, -20, 20, 20, 20)]   // counter-clockwise: top-left first
    [InlineData(FillMethod.Radial360, 0, true, -20, -20, 20, -20)]  // from the bottom, clockwise: bottom-left first
    public void Fill_amounts_cover_the_part_the_image_defines(FillMethod method, int origin, bool clockwise,
        float filledX, float filledY, float emptyX, float emptyY)
    {
        using var s = new UiScene(_f);
        var img = s.Image("Bar", Vector2.Zero, new Vector2(100, 100), new Color(0, 1, 0), UiScene.SolidSprite(16, 16, Color.White));
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillClockwise = clockwise;
        // For the radial cases 0.3 of a circle is 108 degrees. Starting at the top and going
        // clockwise, the point (20, 20) lies at 45 degrees and is filled, while (-20, 20) lies at
        // 315 degrees and stays empty.
        img.FillAmount = method == FillMethod.Radial360 ? 0.3f : 0.5f;
        s.Step();
        var frame = _f.Render(s.World);
        AssertColor(new XColor(0, 255, 0), frame.AtScreen(320 + filledX, 568 + filledY));
        AssertColor(XColor.Black, frame.AtScreen(320 + emptyX, 568 + emptyY));
    }

    [Fact]
    public void A_hidden_pictures_texture_and_pixels_are_given_back_and_made_again_when_it_shows()
    {
        using var s = new UiScene(_f);
        var black = new Color(0, 0, 0);
        s.Backdrop(black);
        var star = s.App.Resources.LoadOrThrow<Sprite>("Sprites/Emoji/star");
        Assert.False(star.IsDecoded); // loading reads the size only; the pixels wait for the first draw
        var img = s.Image("Star", Vector2.Zero, new Vector2(200, 200), Color.White, star);
        s.Step();
        _f.Render(s.World);
        // Keeps its own reference to the texture, because the sprite's handle is null after the
        // release and disposal could not be checked through it.
        var texture = Assert.IsAssignableFrom<Microsoft.Xna.Framework.Graphics.Texture2D>(star.BackendHandle);
        // The total is static and may include other textures, so it is read here with the star on
        // the graphics side and later compared by difference: down by this picture's bytes after
        // the release, back to the same figure after the redraw.
        var drawn = TwistEndings.Runtime.Desktop.Rendering.Textures.LiveBytes;
        var textureBytes = PictureMemory.TextureBytes(star.Image);

        img.GameObject.SetActive(false);
        // The star is the one picture expected to be released, and only once it is inactive. The
        // backdrop remains active.
        Assert.Equal(1, PictureMemory.ReleaseHidden(s.World, s.App.Resources));
        Assert.True(texture.IsDisposed);
        Assert.Null(star.BackendHandle);
        Assert.False(star.IsDecoded); // the pixels went with the texture
        Assert.Equal(drawn - textureBytes, TwistEndings.Runtime.Desktop.Rendering.Textures.LiveBytes);

        img.GameObject.SetActive(true);
        s.Step();
        var frame = _f.Render(s.World);
        // The counted square lies inside the star's 200 by 200 rect, and the backdrop is black, so
        // any other colour there comes from the star.
        Assert.True(frame.CountNot(new XColor(0, 0, 0), 240, 488, 160, 160) > 1000, "the star is drawn again");
        Assert.Equal(drawn, TwistEndings.Runtime.Desktop.Rendering.Textures.LiveBytes);
    }

    [Fact]
    public void Pictures_with_straight_alpha_blend_as_premultiplied_ones()
    {
        using var s = new UiScene(_f);
        s.Backdrop(new Color(0, 0, 0.4f));
        // left half: red at half alpha; right half: fully transparent white (must leave no trace)
        var px = new byte[2 * 1 * 4] { 255, 0, 0, 128, 255, 255, 255, 0 };
        var sprite = new Sprite("test/alpha", new ImageData(2, 1, px));
        var img = s.Image("A", Vector2.Zero, new Vector2(200, 100), Color.White, sprite);
        s.Step();
        var frame = _f.Render(s.World);
        // Alpha 128 / 255 is about 0.5: red gives 255 * 0.5 = 128, and the backdrop's blue of 102
        // keeps the other half, 51. Sampling 90 from the centre stays away from the middle, where
        // filtering could mix the two pixels.
        AssertColor(new XColor(128, 0, 51), frame.AtScreen(320 - 90, 568), 4);
        // Blending that adds the source colour without first multiplying it by alpha would turn
        // this point white.
        AssertColor(new XColor(0, 0, 102), frame.AtScreen(320 + 90, 568), 4);
        _ = img;
    }

    [Fact]
    public void Preserve_aspect_keeps_a_wide_picture_wide_inside_a_square_rect()
    {
        using var s = new UiScene(_f);
        var img = s.Image("Wide", Vector2.Zero, new Vector2(200, 200), Color.White, UiScene.SolidSprite(40, 10, new Color(0, 0, 1)));
        img.PreserveAspect = true;
        s.Step();
        var frame = _f.Render(s.World);
        // The scale is the smaller of 200 / 40 = 5 and 200 / 10 = 20, so the picture becomes 200
        // by 50 and reaches 25 above and below the centre.
        AssertColor(new XColor(0, 0, 255), frame.AtScreen(320 + 90, 568));       // full width
        AssertColor(new XColor(0, 0, 255), frame.AtScreen(320, 568 + 20));       // 50 high in the middle
        AssertColor(XColor.Black, frame.AtScreen(320, 568 + 40));               // not stretched to 200
        AssertColor(XColor.Black, frame.AtScreen(320, 568 - 40));
    }

    [Theory]
    [InlineData("中文标签测试")]
    [InlineData("한국어 라벨")]
    [InlineData("Русский текст")]
    [InlineData("English label")]
    public void Labels_in_every_script_draw_glyphs_inside_their_rect(string text)
    {
        using var s = new UiScene(_f);
        s.Label("L", text, new Vector2(0, 100), new Vector2(400, 80), 36);
        s.Label("Empty", "", new Vector2(0, -100), new Vector2(400, 80), 36);
        s.Step();
        var frame = _f.Render(s.World);
        // The rect's centre at canvas y 100 is screen y 668, and the region starts at the rect's
        // lower left corner. The low threshold asks only that glyphs appear, since the amount of
        // ink differs between scripts.
        var inside = frame.CountNot(XColor.Black, 320 - 200, 668 - 40, 400, 80);
        Assert.True(inside > 300, $"only {inside} glyph pixels for '{text}'");
        Assert.Equal(0, frame.CountNot(XColor.Black, 320 - 200, 468 - 40, 400, 80)); // the empty label
        Assert.Equal(0, frame.CountNot(XColor.Black, 0, 668 + 60, 640, 200));        // nothing spills above
    }

    [Theory]
    [InlineData(TextAlignment.MiddleLeft, true)]
    [InlineData(TextAlignment.MiddleRight, false)]
    [InlineData(TextAlignment.UpperLeft, true)]
    [InlineData(TextAlignment.LowerRight, false)]
    public void Alignment_places_the_text_inside_its_rect(TextAlignment alignment, bool left)
    {
        using var s = new UiScene(_f);
        var t = s.Label("L", "中文", Vector2.Zero, new Vector2(600, 300), 40);
        t.Alignment = alignment;
        s.Step();
        var frame = _f.Render(s.World);
        // The rect covers x 20 to 620 and y 418 to 718, split here at x 320. The text is short
        // enough to stay in one half, so the other half must be completely empty.
        var leftHalf = frame.CountNot(XColor.Black, 20, 568 - 150, 300, 300);
        var rightHalf = frame.CountNot(XColor.Black, 320, 568 - 150, 300, 300);
        Assert.True(left ? leftHalf > 100 && rightHalf == 0 : rightHalf > 100 && leftHalf == 0, $"left {leftHalf}, right {rightHalf}");
        // These are the top and bottom 100 rows of the rect, y 618 to 718 and 418 to 518. The
        // middle band is left out, and only the upper and lower alignments are checked against
        // them.
        var upper = frame.CountNot(XColor.Black, 20, 568 + 50, 600, 100);
        var lower = frame.CountNot(XColor.Black, 20, 568 - 150, 600, 100);
        if (alignment == TextAlignment.UpperLeft) Assert.True(upper > 100 && lower == 0);
        if (alignment == TextAlignment.LowerRight) Assert.True(lower > 100 && upper == 0);
    }

    [Fact]
    public void A_rich_text_colour_tag_colours_its_glyphs()
    {
        using var s = new UiScene(_f);
        var t = s.Label("L", "<color=#FF0000>红红红</color>白白白", Vector2.Zero, new Vector2(600, 100), 48);
        t.RichText = true;
        s.Step();
        var frame = _f.Render(s.World);
        int reddish = 0, whitish = 0;
        foreach (var c in frame.Pixels)
        {
            // The two ranges cannot overlap, as one needs green below 60 and the other above 150.
            // Soft glyph edges that are neither clearly red nor clearly white are not counted.
            if (c.R > 150 && c.G < 60 && c.B < 60) reddish++;
            if (c.R > 150 && c.G > 150 && c.B > 150) whitish++;
        }
        Assert.True(reddish > 200, $"{reddish} red glyph pixels");
        Assert.True(whitish > 200, $"{whitish} white glyph pixels");
    }

    [Theory]
    [InlineData(1000, 600)]   // wider than the screen: bars left and right
    [InlineData(500, 1400)]   // taller: bars above and below
    public void The_letterbox_bars_stay_black_in_a_window_of_another_aspect(int width, int height)
    {
        using var s = new UiScene(_f);
        s.Backdrop(Color.White);
        // Covers canvas x 100 to 500 and y 300 to 700, past the screen's limits of 320 and 568, so
        // without clipping it would paint red into the right or upper bar.
        s.Image("Overhang", new Vector2(300, 500), new Vector2(400, 400), new Color(1, 0, 0)); // reaches past the screen's corner
        s.Step();
        var frame = _f.Render(s.World, width, height);
        var box = frame.Box;
        // Guards the loops below: at least one pair of bars must exist. At 1000 by 600 the height
        // limits the scale to about 0.53, leaving a box some 338 wide; at 500 by 1400 the width
        // limits it to about 0.78, leaving a box some 888 high.
        Assert.True(box.X > 0 || box.Y > 0);
        AssertColor(XColor.White, frame.At(width / 2, height / 2));
        if (box.X > 0)
        {
            for (var y = 0; y < height; y += 7)
            {
                // Samples just outside the box on both sides with no tolerance, so even a faint
                // bleed from the white backdrop or the red image fails.
                AssertColor(XColor.Black, frame.At(box.X - 2, y), 0);
                AssertColor(XColor.Black, frame.At(box.X + box.Width + 1, y), 0);
            }
        }
        else
        {
            for (var x = 0; x < width; x += 7)
            {
                AssertColor(XColor.Black, frame.At(x, box.Y - 2), 0);
                AssertColor(XColor.Black, frame.At(x, box.Y + box.Height + 1), 0);
            }
        }
    }

    [Fact]
    public void A_fade_group_at_half_alpha_blends_halfway_with_what_is_behind()
    {
        using var s = new UiScene(_f);
        s.Backdrop(Color.White);
        var groupObj = new GameObject(s.World, "Group", s.Canvas);
        groupObj.Transform.SizeDelta = new Vector2(200, 200);
        // The image itself is opaque, so the fade can only come from its parent group.
        groupObj.AddComponent<CanvasGroup>().Alpha = 0.5f;
        s.Image("Red", Vector2.Zero, new Vector2(200, 200), new Color(1, 0, 0), parent: groupObj);
        s.Step();
        var frame = _f.Render(s.World);
        var c = frame.AtScreen(320, 568);
        // Half of red (255, 0, 0) plus half of white gives 255 in red and 127.5, rounded to 128,
        // in green and blue.
        AssertColor(new XColor(255, 128, 128), c, 4);
        AssertColor(XColor.White, frame.AtScreen(320 + 150, 568));
    }

    [Fact]
    public void A_pressed_button_draws_with_its_pressed_tint()
    {
        using var s = new UiScene(_f);
        // A white face makes the pixel read back equal to the button's tint, and with no backdrop
        // the scene behind it is black.
        var face = s.Image("Button", Vector2.Zero, new Vector2(200, 100), Color.White);
        var button = face.GameObject.AddComponent<Button>();
        s.Step();
        AssertColor(XColor.White, _f.Render(s.World).AtScreen(320, 568));

        // The pointer is given in screen coordinates, here the middle of the button. The press
        // takes effect in the following Step, which is why IsPressed is read after it.
        s.App.Input.SetPointer(new Vector2(320, 568), primaryDown: true);
        s.Step();
        Assert.True(button.IsPressed);
        AssertColor(new XColor(199, 199, 199), _f.Render(s.World).AtScreen(320, 568), 3);

        // The pointer is released before the button is disabled, so the last colour shows the
        // disabled tint rather than the pressed one: 255 * 0.6 * 0.8 = 122.
        s.App.Input.SetPointer(new Vector2(320, 568), primaryDown: false);
        button.Interactable = false;
        s.Step();
        var disabled = _f.Render(s.World).AtScreen(320, 568);
        AssertColor(new XColor(122, 122, 122), disabled, 4); // 0.6 grey at 0.8 alpha over black
    }

    [Fact]
    public void Camera_canvases_are_drawn_through_the_scene_camera()
    {
        using var s = new UiScene(_f);
        var sceneObj = new GameObject(s.World, "SceneCanvas");
        var canvas = sceneObj.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.Camera;
        var camObj = new GameObject(s.World, "SceneCamera", sceneObj);
        var camera = camObj.AddComponent<Camera>();
        canvas.WorldCamera = camera;
        // The camera stands on the same canvas point as the image, so the image should land at the
        // screen centre. Drawn without the camera it would be at x 820, beyond the 640 wide
        // screen.
        camObj.Transform.AnchoredPosition = new Vector2(500, 0);
        // The size is half the height in view. The screen's own half height is 568, so 284 doubles
        // the scale.
        camera.OrthographicSize = 284; // twice as close
        s.Image("Thing", new Vector2(500, 0), new Vector2(50, 50), new Color(0, 1, 0), parent: sceneObj);
        s.Step();
        var frame = _f.Render(s.World);
        AssertColor(new XColor(0, 255, 0), frame.AtScreen(320, 568));
        // At zoom 1 the square would end 25 from the centre, so green at 45 proves the zoom and
        // black at 56 bounds it.
        AssertColor(new XColor(0, 255, 0), frame.AtScreen(320 + 45, 568)); // 50 units at zoom 2 = 100 pixels
        AssertColor(XColor.Black, frame.AtScreen(320 + 56, 568));
    }

    [Fact]
    public void A_label_is_laid_out_once_until_its_text_changes_and_a_steady_frame_allocates_nothing()
    {
        using var s = new UiScene(_f);
        s.Backdrop(new Color(0.2f, 0.2f, 0.3f));
        var label = s.Label("L", "稳定的文字 steady text 안정", Vector2.Zero, new Vector2(500, 100));
        for (var i = 0; i < 20; i++) s.Image("I" + i, new Vector2(-250 + i * 25, -200), new Vector2(20, 20), new Color(1, i / 20f, 0));
        var rich = s.Label("R", "<b>bold</b> <color=#ff0>x</color>", new Vector2(0, 200), new Vector2(500, 100));
        rich.RichText = true;
        s.Step();
        // This first render builds the layouts and lets first-use allocations happen before
        // anything is measured.
        _f.Render(s.World);
        var built = _f.Renderer.LayoutsBuilt;
        var layout = _f.Renderer.LayoutOf(label);
        Assert.NotNull(layout);

        var before = GC.GetAllocatedBytesForCurrentThread();
        // Draw is used here because Render hands back a frame of pixels, whose cost does not
        // belong in the measurement. The counter covers this thread only, so work on other threads
        // does not disturb it, and the difference is taken before the asserts can allocate.
        for (var i = 0; i < 5; i++) _f.Draw(s.World);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(built, _f.Renderer.LayoutsBuilt);
        Assert.Same(layout, _f.Renderer.LayoutOf(label));
        Assert.Equal(0, allocated);

        label.Value = "新的文字";
        _f.Render(s.World);
        // Exactly one more layout shows that the changed label was laid out again while the rich
        // label kept its own.
        Assert.Equal(built + 1, _f.Renderer.LayoutsBuilt);
    }
}
