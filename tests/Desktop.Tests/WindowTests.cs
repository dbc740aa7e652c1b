/*
 * Checks the desktop host at three levels: the live window (screenshots, letterbox, focus,
 * fullscreen and typed keys), the store that remembers the window's size and place, and the PNG
 * writer. Window tests call the game's event handlers directly and then run a frame, because most
 * effects show only after an update. The window and writer tests share one fixture through the
 * collection, so objects added to its world are removed again; the store tests need no window and
 * work in a temporary folder.
 */
using System.Numerics;
using StbImageSharp;
using TwistEndings.Runtime.Desktop.Hosting;
using TwistEndings.Runtime.Desktop.SdlInterop;
using TwistEndings.Runtime.Desktop.Rendering;
using TwistEndings.Runtime.Input;
using TwistEndings.Runtime.Logging;
using TwistEndings.Runtime.UI;
using XColor = Microsoft.Xna.Framework.Color;

namespace TwistEndings.Desktop.Tests;

[Collection(DesktopCollection.Name)]
public class WindowTests
{
    private readonly DesktopFixture _f;

    public WindowTests(DesktopFixture fixture) => _f = fixture;

    [Fact]
    public void A_screenshot_saves_the_letterboxed_back_buffer_as_a_png()
    {
        var root = new GameObject(_f.App.World, "ShotRoot");
        try
        {
            root.AddComponent<Canvas>();
            var back = new GameObject(_f.App.World, "White", root);
            back.Transform.StretchToParent();
            back.AddComponent<Image>().Color = Color.White;
            var path = Path.Combine(_f.DataDir, "shots", "test.png");
            _f.Game.RequestScreenshot(path);
            // The request only takes effect in a frame, so the file is looked for after one has
            // run.
            _f.Game.RunOneFrame();

            Assert.True(File.Exists(path));
            using var stream = File.OpenRead(path);
            var png = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
            Assert.Equal((DesktopFixture.WindowWidth, DesktopFixture.WindowHeight), (png.Width, png.Height));
            // Reads the red byte alone, enough to tell white from black. Pixels are 4 bytes each,
            // row by row: in an 800-wide picture, pixel (2, 1) starts at (1 * 800 + 2) * 4 = 3208.
            byte Px(int x, int y) => png.Data[(y * png.Width + x) * 4];
            var box = Letterbox.For(png.Width, png.Height);
            Assert.Equal(255, Px(png.Width / 2, png.Height / 2));
            Assert.Equal(255, Px(png.Width / 2, 2));                       // the screen reaches the top...
            Assert.Equal(255, Px(png.Width / 2, png.Height - 3));          // ...and the bottom
            // Three pixels outside the box on either side, clear of any blending at its edge. The
            // window must be wider in shape than the screen, or there would be no side bars to
            // sample.
            Assert.Equal(0, Px(box.X - 3, png.Height / 2));                // bars are black
            Assert.Equal(0, Px(box.X + box.Width + 2, png.Height / 2));
        }
        finally
        {
            GameObject.Destroy(root);
            _f.Game.RunOneFrame();
        }
    }

    /// <summary>
    /// The rows suit an 800 x 480 window and a 640 x 1136 screen. The scale is 480 / 1136, about
    /// 0.42, so the picture is about 270 px wide with bars of about 265 px, and x = 5 falls in the
    /// left one. Screen y grows upwards: the bottom row, one pixel above the edge, is 1 / 0.42, or
    /// about 2.4 points up.
    /// </summary>
    [Theory]
    [InlineData(400, 240, 320, 568, true)]       // the window's centre is the screen's centre
    [InlineData(5, 240, 0, 0, false)]            // over the left bar
    [InlineData(400, 479, 320, 2.4f, true)]      // the bottom row of the window
    public void Window_pixels_map_to_screen_points_through_the_letterbox(int x, int y, float sx, float sy, bool inside)
    {
        var p = _f.Game.WindowToScreen(x, y, out var isInside);
        Assert.Equal(inside, isInside);
        if (inside)
        {
            Assert.Equal(sx, p.X, 0);
            // One window pixel covers about 2.4 screen points, so the result may be off by up to
            // half a pixel or so.
            Assert.InRange(p.Y, sy - 1.5f, sy + 1.5f);
        }
    }

    [Fact]
    public void Losing_focus_suspends_the_pointer_and_releases_held_keys()
    {
        var input = _f.App.Input;
        input.SetKey(Key.A, true);
        Assert.True(input.IsKeyDown(Key.A));
        // The key-up for a key held now may go to another window, so losing focus has to release
        // it, or it would stay down.
        _f.Game.OnFocusChanged(false);
        Assert.True(input.Suspended);
        Assert.False(input.IsKeyDown(Key.A));
        _f.Game.OnFocusChanged(true);
        Assert.False(input.Suspended);
    }

    [Fact]
    public void Fullscreen_toggles_on_and_back_to_the_windowed_size_in_the_next_update()
    {
        var pp = _f.Device.PresentationParameters;
        // Remembered first, since the back buffer takes the display's size while fullscreen is on.
        var windowed = (pp.BackBufferWidth, pp.BackBufferHeight);
        _f.Game.ToggleFullscreen();
        Assert.False(_f.Game.IsFullscreen); // applied in the update, not in the call
        _f.Game.RunOneFrame();
        Assert.True(_f.Game.IsFullscreen);
        // False means a borderless window at the desktop's resolution, with no change of display
        // mode.
        Assert.False(_f.Game.Graphics.HardwareModeSwitch);
        // the desktop's size, whoever resized the window, and the letterbox and taps follow it
        var display = Sdl.WindowDisplayBounds(_f.Game.Window.Handle)!.Value;
        _f.Game.RunOneFrame();
        Assert.Equal((display.Width, display.Height), (_f.Device.PresentationParameters.BackBufferWidth, _f.Device.PresentationParameters.BackBufferHeight));
        Assert.Equal((display.Width, display.Height), (_f.Game.Letterbox.WindowWidth, _f.Game.Letterbox.WindowHeight));
        var centre = _f.Game.WindowToScreen(display.Width / 2, display.Height / 2, out var inside);
        Assert.True(inside);
        // The display's centre must map to the screen's centre, which fails if taps still use the
        // windowed letterbox.
        Assert.InRange(centre.X, GameScreen.Width / 2 - 1.5f, GameScreen.Width / 2 + 1.5f);
        Assert.InRange(centre.Y, GameScreen.Height / 2 - 1.5f, GameScreen.Height / 2 + 1.5f);
        _f.Game.ToggleFullscreen();
        _f.Game.RunOneFrame();
        Assert.False(_f.Game.IsFullscreen);
        // the back buffer follows what the system gives the window, which can take a few frames
        for (var i = 0; i < 60 && (_f.Device.PresentationParameters.BackBufferWidth, _f.Device.PresentationParameters.BackBufferHeight) != windowed; i++)
            _f.Game.RunOneFrame();
        // The loop above gives up after 60 frames, so a window that never returns to its size
        // fails here instead of hanging the run.
        Assert.Equal(windowed, (_f.Device.PresentationParameters.BackBufferWidth, _f.Device.PresentationParameters.BackBufferHeight));
    }

    [Fact]
    public void The_window_cannot_be_made_smaller_than_its_minimum_size()
    {
        Assert.Equal(_f.Game.Options.MinimumSize, Sdl.WindowMinimumSize(_f.Game.Window.Handle));
        // the player's window: readable at its smallest (the smallest texts, 22 px, stay 12 px high)
        var (size, _, _) = DesktopGame.ResolveStart(new DesktopOptions { ExplicitSize = (100, 100) }, null, null);
        // Even a size asked for explicitly is raised to the minimum.
        Assert.Equal((DesktopGame.MinWindowWidth, DesktopGame.MinWindowHeight), size);
        // Needs a scale of at least 12 / 22, about 0.545, which for a 640 x 1136 screen means a
        // window of roughly 350 x 620 or more.
        Assert.True(Letterbox.For(size.Width, size.Height).Scale * 22 >= 12);
    }

    [Fact]
    public void Typed_characters_reach_the_focused_field_and_backspace_repeats_remove_them()
    {
        var root = new GameObject(_f.App.World, "TypingRoot");
        try
        {
            root.AddComponent<Canvas>();
            var fieldObj = new GameObject(_f.App.World, "Field", root);
            var label = new GameObject(_f.App.World, "Text", fieldObj).AddComponent<Text>();
            var field = fieldObj.AddComponent<InputField>();
            field.TextComponent = label;
            // Typed characters go to the focused field, so focus must come before the first of
            // them.
            field.Focus();
            foreach (var c in "你好, 세계\n") _f.Game.OnTextInput(null, new Microsoft.Xna.Framework.TextInputEventArgs(c));
            _f.Game.RunOneFrame();
            Assert.Equal("你好, 세계", field.Text); // control characters are not text
            Assert.Equal("你好, 세계", label.Value);

            // Each backspace gets its own frame and removes one character, so two of them take
            // away the two Korean syllables and leave the space after the comma.
            _f.Game.OnTextInput(null, new Microsoft.Xna.Framework.TextInputEventArgs('\b'));
            _f.Game.RunOneFrame();
            _f.Game.OnTextInput(null, new Microsoft.Xna.Framework.TextInputEventArgs('\b'));
            _f.Game.RunOneFrame();
            Assert.Equal("你好, ", field.Text);
        }
        finally
        {
            // The focused field is held statically and would outlive its destroyed object, taking
            // the next test's typing.
            InputField.Focused?.Blur();
            GameObject.Destroy(root);
            _f.Game.RunOneFrame();
        }
    }

    [Fact]
    public void Key_taps_count_even_when_released_within_the_frame_and_F12_saves_a_screenshot()
    {
        var folder = Path.Combine(_f.App.DataDir, "screenshots");
        // The data folder is shared and may already hold pictures, so the test counts the
        // increase, not the total.
        var before = Directory.Exists(folder) ? Directory.GetFiles(folder).Length : 0;
        var esc = new Microsoft.Xna.Framework.InputKeyEventArgs(Microsoft.Xna.Framework.Input.Keys.Escape);
        // Down and up both arrive before the step, so reading only the key's current state would
        // miss the tap.
        _f.Game.OnKeyDown(null, esc);
        _f.Game.OnKeyUp(null, esc);
        _f.App.Step(1f / 60);
        Assert.True(_f.App.Input.BackPressed);

        var f12 = new Microsoft.Xna.Framework.InputKeyEventArgs(Microsoft.Xna.Framework.Input.Keys.F12);
        _f.Game.OnKeyDown(null, f12);
        _f.Game.OnKeyDown(null, f12); // auto-repeat: one picture only
        _f.Game.OnKeyUp(null, f12);
        _f.Game.RunOneFrame();
        Assert.Equal(before + 1, Directory.GetFiles(folder).Length);
    }

    /// <summary>
    /// Names what should decide the start window in each row of the theory below.
    /// </summary>
    public enum Source { Default, Stored, Explicit }

    [Theory]
    [InlineData(Source.Default, 540, 960, false)]
    [InlineData(Source.Stored, 700, 900, true)]
    [InlineData(Source.Explicit, 1200, 800, false)]
    public void The_first_window_comes_from_the_command_line_then_memory_then_settings(Source source, int w, int h, bool fullscreen)
    {
        var options = new DesktopOptions { DefaultWidth = 540, DefaultHeight = 960 };
        if (source == Source.Explicit) options.ExplicitSize = (1200, 800);
        // The explicit rows keep a stored state too, with another size and fullscreen on, so they
        // prove that the command line wins over memory.
        var stored = source == Source.Default ? null : new WindowState { Width = 700, Height = 900, X = 10, Y = 20, Fullscreen = true };
        if (source == Source.Explicit) options.ExplicitFullscreen = false;
        // The default height of 960 is under 90% of this display's 1080 (972), so the default size
        // is not shrunk here.
        var (size, full, pos) = DesktopGame.ResolveStart(options, stored, (1920, 1080));
        Assert.Equal((w, h), size);
        Assert.Equal(fullscreen, full);
        // A position comes from memory alone, and is dropped when the command line gives the size.
        Assert.Equal(source == Source.Stored, pos != null);
    }

    [Fact]
    public void A_default_window_too_tall_for_the_display_is_shrunk_keeping_its_aspect()
    {
        var (size, _, _) = DesktopGame.ResolveStart(new DesktopOptions { DefaultWidth = 576, DefaultHeight = 1024 }, null, (1366, 768));
        Assert.True(size.Height <= 768 * 0.9f);
        // 576 / 1024 is 0.5625; the range leaves room for rounding to whole pixels. At a height of
        // 691, just under 90% of 768, the width would be 388 or 389.
        Assert.InRange(size.Width / (float)size.Height, 0.55f, 0.575f);
        var (explicitSize, _, _) = DesktopGame.ResolveStart(new DesktopOptions { ExplicitSize = (576, 1024) }, null, (1366, 768));
        Assert.Equal((576, 1024), explicitSize); // asked for: honoured
    }
}

/// <summary>
/// Each test gets a new instance, hence a fresh folder with a unique name, so no remembered window
/// leaks from one test into another.
/// </summary>
public class WindowStateStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "twist-window-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink _log = new();

    /// <summary>
    /// Sends log output to the memory sink until it is disposed.
    /// </summary>
    private readonly IDisposable _capture;

    public WindowStateStoreTests() => _capture = Log.Capture(_log);

    public void Dispose()
    {
        _capture.Dispose();
        // The folder is created only when something is written, so it may not exist.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void The_window_state_round_trips_through_the_preferences_and_survives_a_restart()
    {
        var store = new PreferencesWindowStateStore(new TwistEndings.Runtime.Storage.Preferences(_dir));
        // Nothing saved yet gives null, which callers can tell from a remembered window.
        Assert.Null(store.Load());
        var state = new WindowState { Width = 600, Height = 1000, X = 40, Y = -10, Fullscreen = true };
        store.Save(state);
        // A second Preferences object on the same folder has to read from disk, so this passes
        // only if Save has written the state out. The negative Y must survive as well, as a window
        // may sit partly above the display's origin.
        Assert.Equal(state, new PreferencesWindowStateStore(new TwistEndings.Runtime.Storage.Preferences(_dir)).Load());
        var placedBySystem = state with { X = null, Y = null, Fullscreen = false };
        // Saved over a state with a position: the old 40 and -10 must be gone, not merely left
        // unwritten.
        store.Save(placedBySystem);
        Assert.Equal(placedBySystem, store.Load());
    }

    [Theory]
    [InlineData(-5, 100)]
    [InlineData(600, 0)]
    [InlineData(100000, 900)]
    public void An_unusable_remembered_size_is_ignored(int width, int height)
    {
        var prefs = new TwistEndings.Runtime.Storage.Preferences(_dir);
        // Written straight to the preference keys, past the store's Save, as a damaged or
        // hand-edited file would hold them. One bad dimension is enough: a width of 600 loads in
        // the test above, yet 600 x 0 gives null.
        prefs.SetInt("window.width", width);
        prefs.SetInt("window.height", height);
        Assert.Null(new PreferencesWindowStateStore(prefs).Load());
    }
}

/// <summary>
/// Writes through the shared game's graphics device, hence the collection.
/// </summary>
[Collection(DesktopCollection.Name)]
public class PngWriterTests
{
    private readonly DesktopFixture _f;

    public PngWriterTests(DesktopFixture fixture) => _f = fixture;

    [Fact]
    public void A_written_png_decodes_to_the_same_pixels_made_opaque_and_leaves_no_temporary_file()
    {
        var pixels = new XColor[3 * 2];
        // Each channel changes at its own pace, so swapped channels or misplaced pixels show up:
        // pixel 1 is (40, 11, 243, 30) and pixel 5 is (200, 55, 215, 150). No alpha reaches 255,
        // so the opaque result must come from the writer. The 3 x 2 shape would reveal a swapped
        // width and height.
        for (var i = 0; i < pixels.Length; i++) pixels[i] = new XColor((byte)(i * 40), (byte)(i * 11), (byte)(250 - i * 7), (byte)(i * 30));
        var path = Path.Combine(_f.DataDir, "png-writer", "pixels.png");
        PngWriter.Write(_f.Game.GraphicsDevice, path, 3, 2, pixels);

        Assert.False(File.Exists(path + ".tmp"));
        using var stream = File.OpenRead(path);
        var img = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((3, 2), (img.Width, img.Height));
        // Colours must come back exactly, even for pixel 0 with its alpha of 0, so the writer may
        // not multiply them by alpha.
        for (var i = 0; i < pixels.Length; i++)
            Assert.Equal((pixels[i].R, pixels[i].G, pixels[i].B, (byte)255),
                (img.Data[i * 4], img.Data[i * 4 + 1], img.Data[i * 4 + 2], img.Data[i * 4 + 3]));
    }
}
