/*
 * Runs the launcher fullscreen against a private Xvfb display and judges the result from the
 * screenshot it saves. StartXvfb brings the server up first and hands back the display number that
 * the launcher's environment needs. The screenshot must have the display's size, with black side
 * bars and a light picture between them. Server and temporary directory are removed whether or not
 * the checks pass.
 */
using System.Diagnostics;
using StbImageSharp;
using TwistEndings.Runtime.Desktop.Rendering;

namespace TwistEndings.Desktop.Tests;

/// <summary>
/// The game in a real X window on a bare Xvfb server: no window manager, so nobody but the game resizes
/// its window. Runs the launcher as its own process (one MonoGame game per process).
/// </summary>
public class BareXServerTests
{
    private const int DisplayWidth = 1280, DisplayHeight = 1024;

    [Fact]
    public void Fullscreen_without_a_window_manager_covers_the_display_and_the_letterbox_follows()
    {
        var dir = Path.Combine(Path.GetTempPath(), "twist-barex-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        using var xvfb = StartXvfb(out var display);
        try
        {
            var shot = Path.Combine(dir, "full.png");
            var launcher = new ProcessStartInfo("dotnet")
            {
                ArgumentList = { "exec", Path.Combine(AppContext.BaseDirectory, "TwistEndings.dll"),
                    "--window", "540x960", "--fullscreen", "--screenshot", shot, "--after", "2.5", "--data-dir", dir },
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            launcher.Environment["DISPLAY"] = ":" + display;
            // An inherited video driver setting could keep SDL from opening a window on this X
            // server.
            launcher.Environment.Remove("SDL_VIDEODRIVER");
            launcher.Environment["ALSOFT_DRIVERS"] = "null";
            using var game = Process.Start(launcher)!;
            // Both pipes are drained while the game runs, because a full pipe would block it and
            // the wait below would time out.
            var output = game.StandardOutput.ReadToEndAsync();
            var errors = game.StandardError.ReadToEndAsync();
            if (!game.WaitForExit(60_000)) game.Kill(entireProcessTree: true);
            Assert.True(File.Exists(shot), $"no screenshot; exit {game.ExitCode}\n{output.Result}\n{errors.Result}");

            using var stream = File.OpenRead(shot);
            var png = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
            Assert.Equal((DisplayWidth, DisplayHeight), (png.Width, png.Height));
            // Pixels are four bytes each, row by row, with red first.
            byte Red(int x, int y) => png.Data[(y * png.Width + x) * 4];
            // The 640 x 1136 layout scaled to 1024 high is about 577 wide, which leaves bars of
            // about 351 pixels on each side.
            var box = Letterbox.For(DisplayWidth, DisplayHeight);
            Assert.Equal(0, Red(box.X - 4, DisplayHeight / 2));                 // bars at the sides...
            Assert.Equal(0, Red(box.X + box.Width + 4, DisplayHeight / 2));
            Assert.True(Red(box.X + box.Width / 2, DisplayHeight - 4) > 150);   // ...and the light selection screen from top to bottom
            Assert.True(Red(box.X + 8, 4) > 150);
        }
        finally
        {
            xvfb.Kill();
            xvfb.WaitForExit(5000);
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>Starts Xvfb on a free display number, which it reports itself.</summary>
    private static Process StartXvfb(out string display)
    {
        // Display number goes to file descriptor 1, the redirected standard output, where it is
        // read below.
        var info = new ProcessStartInfo("Xvfb")
        {
            ArgumentList = { "-displayfd", "1", "-screen", "0", $"{DisplayWidth}x{DisplayHeight}x24", "-nolisten", "tcp" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        Process xvfb;
        try { xvfb = Process.Start(info)!; }
        catch (System.ComponentModel.Win32Exception ex)
        {
            throw new InvalidOperationException("Xvfb is missing: tools/ci/install-deps.sh installs it", ex);
        }
        _ = xvfb.StandardError.ReadToEndAsync();
        // Blocks until the server writes its number; if it exits without one, the null line
        // becomes an empty string and the assertion fails.
        display = xvfb.StandardOutput.ReadLine()?.Trim() ?? "";
        Assert.False(string.IsNullOrEmpty(display), "Xvfb did not report its display");
        return xvfb;
    }
}
