/*
 * Measures what the game's renderer costs in CPU time against the least work SpriteBatch needs for
 * the same scene. The script starts the game headless, runs one frame to get a graphics device,
 * builds the scene and then calls Measure twice, first with varied textures and then with one
 * shared texture. Measure precomputes the bare loop's inputs, warms both paths up, counts lit
 * pixels, times the paths alternately and finally counts allocations. Both calls share the device,
 * the target, the letterbox and the failed flag. The exit code is 0, 1 for a missed goal under
 * --check, or 2 without fonts.
 */
using System.Diagnostics;
using System.Numerics;
using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Desktop.Hosting;
using TwistEndings.Runtime.Desktop.SdlInterop;
using TwistEndings.Runtime.Desktop.Rendering;
using TwistEndings.Runtime.Hosting;
using TwistEndings.Runtime.Time;
using TwistEndings.Runtime.UI;
using XColor = Microsoft.Xna.Framework.Color;
using XRect = Microsoft.Xna.Framework.Rectangle;
using XVector2 = Microsoft.Xna.Framework.Vector2;

// Draws 1,000 pictures and 100 labels with the game's renderer and with a bare SpriteBatch loop that
// draws the same things at the same places, frame after frame in turn, on SDL's offscreen driver.
// Prints the CPU time per frame of both, their ratio, and the bytes the renderer allocates per frame.
// Usage: bench-desktop [--frames N] [--check]   (--check exits 1 when a goal is missed)

var frames = 300;
var check = false;
for (var i = 0; i < args.Length; i++)
{
    // Fewer than 10 frames are raised to 10, and a value that is not a number throws. A trailing
    // --frames without a value is ignored, as are unknown arguments.
    if (args[i] == "--frames" && i + 1 < args.Length) frames = Math.Max(10, int.Parse(args[++i]));
    else if (args[i] == "--check") check = true;
}

// Has to happen before the game is created, because SDL picks its video driver when it starts.
NativeEnvironment.SetIfUnset("SDL_VIDEODRIVER", "offscreen");
NativeEnvironment.SetIfUnset("ALSOFT_DRIVERS", "null");

const int pictureCount = 1000;
const int labelCount = 100;
const int windowW = 720, windowH = 1280;

var content = ContentLocator.Find();
using var app = new GameApp(new GameAppOptions
{
    ContentRoot = content,
    DataDir = Path.Combine(Path.GetTempPath(), "twist-bench-desktop"),
    WallClock = new ManualTimeProvider(),
});
using var game = new DesktopGame(app, new DesktopOptions { ExplicitSize = (800, 480), MinimumSize = (800, 480), VSync = false, MuteOnFocusLoss = false });
game.IsFixedTimeStep = false;
// The device and renderer are read only after this frame, which makes the game initialise itself.
game.RunOneFrame();
var device = game.GraphicsDevice;
var renderer = game.Renderer;
if (!renderer.Fonts.HasFonts)
{
    Console.Error.WriteLine("bench-desktop: the fonts are missing from content/Fonts");
    return 2;
}

// ---- the scene: pictures from the emoji folder (or plain ones), labels in four scripts ----
var world = app.World;
var canvasObj = new GameObject(world, "BenchCanvas");
canvasObj.AddComponent<Canvas>();
var sprites = new List<Sprite>();
var emojiDir = Path.Combine(content, "Sprites", "Emoji");
if (Directory.Exists(emojiDir))
    foreach (var file in Directory.GetFiles(emojiDir, "*.png").OrderBy(f => f))
        sprites.Add(app.Resources.Load<Sprite>("Sprites/Emoji/" + Path.GetFileNameWithoutExtension(file))!);
// Sixteen generated pictures replace a missing emoji folder, so the first scenario still switches
// textures.
if (sprites.Count == 0)
    for (var i = 0; i < 16; i++) sprites.Add(new Sprite("bench/" + i, ImageData.Solid(64, 64, new Color(i / 16f, 0.5f, 1 - i / 16f))));

// A fixed seed gives the same layout on each run, so results can be compared. Adding or moving a
// draw below changes the layout.
var rng = new Random(12345);
var images = new List<Image>();
for (var i = 0; i < pictureCount; i++)
{
    var obj = new GameObject(world, "P" + i, canvasObj);
    obj.Transform.AnchoredPosition = new Vector2(rng.Next(-300, 300), rng.Next(-540, 540));
    obj.Transform.SizeDelta = new Vector2(48, 48);
    // About one picture in four is turned, by -30 to 29 degrees, since the upper bound of Next is
    // exclusive.
    obj.Transform.Rotation = rng.Next(0, 4) == 0 ? rng.Next(-30, 30) : 0;
    var img = obj.AddComponent<Image>();
    // Cycling through the sprites gives neighbouring pictures different textures, which keeps
    // SpriteBatch from merging them.
    img.Sprite = sprites[i % sprites.Count];
    img.Color = new Color(1, 1, 1, 0.9f);
    images.Add(img);
}
string[] samples = { "欢迎来到反转结局", "반전 엔딩 환영합니다", "Добро пожаловать", "Welcome, player!" };
var labels = new List<Text>();
for (var i = 0; i < labelCount; i++)
{
    var obj = new GameObject(world, "L" + i, canvasObj);
    obj.Transform.AnchoredPosition = new Vector2(rng.Next(-150, 150), rng.Next(-540, 540));
    obj.Transform.SizeDelta = new Vector2(300, 40);
    var t = obj.AddComponent<Text>();
    t.Value = samples[i % samples.Length];
    t.FontSize = 24;
    labels.Add(t);
}
app.Step(1f / 60);

var target = new RenderTarget2D(device, windowW, windowH, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
var box = Letterbox.For(windowW, windowH);

var bare = new SpriteBatch(device);
var sync = new XColor[1];
var failed = false;
Console.WriteLine($"bench-desktop: {pictureCount} pictures + {labelCount} labels, {windowW}x{windowH} target, {frames} frames each, GPU: {GraphicsAdapter.DefaultAdapter.Description}");
Measure($"{sprites.Count} textures, interleaved (a draw call per picture)");
// Only the sprites change; places, sizes and labels stay, so the difference between the two
// reports comes from batching.
foreach (var img in images) img.Sprite = sprites[0];
Measure("one texture (batched: the renderer's own CPU cost shows)");
target.Dispose();
bare.Dispose();
if (check && failed)
{
    Console.Error.WriteLine("bench-desktop: a goal was missed");
    return 1;
}
return 0;

void Measure(string scenario)
{
    // ---- the bare loop: the same textures, places, sizes, colours and strings, precomputed ----
    var bareImages = images.Select(img =>
    {
        // Lookups and coordinate conversion happen here, outside the timed part, so the bare loop
        // is charged for drawing alone.
        var tex = Textures.For(device, img.Sprite!);
        var p = box.ScreenToViewport(img.Transform.Position + GameScreen.Center);
        // Pictures are 48 units wide: a 64-pixel texture at ScaleX 1 gets 0.75. One factor serves
        // both axes, so the bare copy is always drawn in the texture's own proportions.
        var scale = 48 * box.ScaleX / tex.Width;
        // SpriteBatch takes radians and turns clockwise on screen, hence the minus and the
        // conversion. White at 0.9 alpha has 0.9 in all four channels because AlphaBlend expects
        // premultiplied colour.
        return (tex, new XVector2(p.X, p.Y), -img.Transform.Rotation * MathF.PI / 180, scale, new XColor(0.9f, 0.9f, 0.9f, 0.9f));
    }).ToArray();
    var em = (int)MathF.Round(24 * box.ScaleY);
    var bareFont = renderer.Fonts.Get(em, bold: false)!;
    var bareLabels = labels.Select(t =>
    {
        // Moves from the label's centre to its top-left corner, half of 300 by 40, which is where
        // DrawText starts.
        var p = box.ScreenToViewport(t.Transform.Position + GameScreen.Center + new Vector2(-150, 20));
        return (t.Value, new XVector2(MathF.Round(p.X), MathF.Round(p.Y)));
    }).ToArray();

    void DrawBare()
    {
        device.Viewport = new Viewport(0, 0, windowW, windowH);
        device.Clear(XColor.Black);
        device.Viewport = new Viewport(box.X, box.Y, box.Width, box.Height);
        bare.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        foreach (var (tex, pos, rot, scale, color) in bareImages)
            bare.Draw(tex, pos, null, color, rot, new XVector2(tex.Width / 2f, tex.Height / 2f), scale, SpriteEffects.None, 0);
        foreach (var (text, pos) in bareLabels) bareFont.DrawText(bare, text, pos, XColor.White);
        bare.End();
    }

    void DrawOurs() => renderer.Draw(world, box);

    void Sync()
    {
        // waits for the GPU (outside the timed part), so one path's work never lands in the other's time
        device.SetRenderTarget(null);
        target.GetData(0, new XRect(0, 0, 1, 1), sync, 0, 1);
    }

    double Time(Action draw)
    {
        device.SetRenderTarget(target);
        // The clock covers only draw(): binding the target comes before it and the wait for the
        // GPU after it.
        var t0 = Stopwatch.GetTimestamp();
        draw();
        var t1 = Stopwatch.GetTimestamp();
        Sync();
        return (t1 - t0) * 1000.0 / Stopwatch.Frequency;
    }

    // Untimed rounds let compilation and glyph caching finish before anything is recorded.
    for (var i = 0; i < 60; i++)
    {
        Time(DrawOurs);
        Time(DrawBare);
    }
    // the two loops must draw the same amount of picture, or the comparison means nothing
    var lit = new int[2];
    var pixels = new XColor[windowW * windowH];
    for (var k = 0; k < 2; k++)
    {
        device.SetRenderTarget(target);
        if (k == 0) DrawOurs(); else DrawBare();
        device.SetRenderTarget(null);
        target.GetData(pixels);
        // A pixel counts as lit when its channels add up to more than 30, so near-black is
        // ignored. The counts are printed for the reader and do not affect the result.
        foreach (var c in pixels) if (c.R + c.G + c.B > 30) lit[k]++;
    }
    var ours = new List<double>();
    var bareTimes = new List<double>();
    // Taking turns spreads changes in clock speed or system load over both paths.
    for (var i = 0; i < frames; i++)
    {
        ours.Add(Time(DrawOurs));
        bareTimes.Add(Time(DrawBare));
    }

    // allocations while nothing changes: the renderer alone, and a whole frame (step + draw)
    device.SetRenderTarget(target);
    // The counter covers this thread only. The loop calls the renderer directly, without Time or
    // the result lists, so their allocations stay out of the figure.
    var a0 = GC.GetAllocatedBytesForCurrentThread();
    for (var i = 0; i < frames; i++) DrawOurs();
    var drawAlloc = (GC.GetAllocatedBytesForCurrentThread() - a0) / (double)frames;
    var a1 = GC.GetAllocatedBytesForCurrentThread();
    var s0 = Stopwatch.GetTimestamp();
    for (var i = 0; i < frames; i++) app.Step(1f / 60);
    var stepMs = (Stopwatch.GetTimestamp() - s0) * 1000.0 / Stopwatch.Frequency / frames;
    var stepAlloc = (GC.GetAllocatedBytesForCurrentThread() - a1) / (double)frames;
    device.SetRenderTarget(null);

    double Median(List<double> v)
    {
        var s = v.OrderBy(x => x).ToList();
        // Sorts a copy and takes the upper middle: index 150 of 300.
        return s[s.Count / 2];
    }

    // Medians keep a few slow frames, such as a collection pause, from deciding the ratio.
    var ratio = Median(ours) / Median(bareTimes);
    Console.WriteLine($"- {scenario}");
    Console.WriteLine($"  renderer      median {Median(ours):0.000} ms   mean {ours.Average():0.000} ms   ({renderer.LastDrawCount} graphics)");
    Console.WriteLine($"  bare batch    median {Median(bareTimes):0.000} ms   mean {bareTimes.Average():0.000} ms");
    Console.WriteLine($"  lit pixels    renderer {lit[0]}, bare {lit[1]}");
    Console.WriteLine($"  ratio         {ratio:0.00}   (goal <= 1.30)");
    Console.WriteLine($"  allocated     {drawAlloc:0} bytes per frame while texts do not change   (goal 0)");
    Console.WriteLine($"  world step    {stepMs:0.000} ms, {stepAlloc:0} bytes per frame (for reference)");
    // Set but never cleared, so a miss in the first scenario survives the second. Unrounded values
    // are compared: a ratio of 1.304 prints as 1.30 and still fails.
    if (ratio > 1.3 || drawAlloc > 0) failed = true;
}
