/*
 * Builds a busy headless scene, prints its frame times and allocation, then runs the scene load,
 * storage, name suggestion and memory benches in turn. FrameBench times single steps, while
 * Spinner and Bobber change a transform in every update so that frames have work to do.
 * SceneLoadBench parses and builds a generated scene repeatedly in a second host. The content
 * folder is written first because both hosts are opened on it.
 */
using System.Diagnostics;
using System.Numerics;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Hosting;
using TwistEndings.Runtime.UI;

// Runtime benchmark: frame cost and steady-frame allocation of a busy scene, stepped headless; scene load,
// storage writes, and the game's memory at the selection before and after playing level 1.
// Usage: dotnet run -c Release --project tools/bench [-- frames]
var frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 600;
var content = Path.Combine(Path.GetTempPath(), "twist-bench-content");
Directory.CreateDirectory(content);
File.WriteAllText(Path.Combine(content, "settings.json"), "{ \"formatVersion\": 1 }");

using var host = new HeadlessHost(contentRoot: content);
var world = host.World;
var canvasGo = new GameObject(world, "UICanvas");
canvasGo.AddComponent<Canvas>();
const int objects = 2000;
for (var i = 0; i < objects; i++)
{
    // 2,000 objects with 4,000 components: a picture on each, and every other one spins or bobs
    var parent = i % 10 == 0 ? canvasGo : canvasGo.Children[^1];
    // Every tenth object hangs from the canvas and the nine after it from that one: Obj13 is a
    // child of Obj10.
    var go = new GameObject(world, "Obj" + i, parent);
    go.Transform.SizeDelta = new Vector2(20, 20);
    // Lays the objects out 40 to a row, relative to their parent: i = 85 is column 5, row 2, at
    // (-225, -460).
    go.Transform.AnchoredPosition = new Vector2(i % 40 * 15 - 300, i / 40 * 20 - 500);
    go.AddComponent<Image>().Color = new TwistEndings.Runtime.Color(i % 7 / 7f, 0.5f, 0.5f);
    if (i % 2 == 0) go.AddComponent<Spinner>();
    else go.AddComponent<Bobber>();
}

host.Step(120); // starts
FrameBench.Measure(host, frames); // warm-up pass for the JIT
var (times, allocated) = FrameBench.Measure(host, frames);
var componentCount = world.FindAll<Component>().Count;
Console.WriteLine($"scene: {objects} objects, {componentCount} components, {frames} frames");
Console.WriteLine($"frame: median {times[frames / 2]:0.0} us, p95 {times[(int)(frames * 0.95)]:0.0} us (goal <= 1000 us)");
Console.WriteLine($"allocation: {allocated / (double)frames:0.0} bytes per steady frame (goal 0)");
SceneLoadBench.Run();
StorageBench.Run();
DidYouMeanBench.Run();
MemoryBench.Run();

internal static class FrameBench
{
    public static (double[] Times, long Allocated) Measure(HeadlessHost host, int frames)
    {
        var times = new double[frames];
        var sw = new Stopwatch();
        // The array and the stopwatch already exist here, so their own allocation is not counted.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            sw.Restart();
            host.App.Step(1f / 60f);
            sw.Stop();
            times[i] = sw.Elapsed.TotalMicroseconds;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Sorting lets the caller read percentiles by index: of 600 times, 300 is the median and
        // 570 the 95th percentile. The frame order is lost.
        Array.Sort(times);
        return (times, allocated);
    }
}

internal sealed class Spinner : Component
{
    /// <summary>
    /// Scaled by the frame time, so a step of 1/60 s adds 1.5.
    /// </summary>
    protected override void Update() => Transform.Rotation += 90f * World.Clock.DeltaTime;
}

internal sealed class Bobber : Component
{
    private float _phase;
    protected override void Update()
    {
        // The phase adds up seconds, so Z swings between -1 and 1 and repeats about every 6.28 s.
        _phase += World.Clock.DeltaTime;
        Transform.Z = MathF.Sin(_phase);
    }
}

internal static class SceneLoadBench
{
    // Parse and build of a 500-object scene file (median over repeated loads, after warm-up).
    public static void Run()
    {
        var json = MakeScene(500);
        using var host = new HeadlessHost(contentRoot: Path.Combine(Path.GetTempPath(), "twist-bench-content"));
        var times = new List<double>();
        for (var i = 0; i < 60; i++)
        {
            var sw = Stopwatch.StartNew();
            var doc = TwistEndings.Runtime.SceneData.SceneDocument.Parse(json, "bench.scene.json");
            // Activation is held until Build has finished and then released inside the timed span,
            // so its cost counts as part of the load.
            var scene = host.World.CreateScene("Bench", 9, holdActivation: true);
            doc.Build(host.World, scene);
            host.World.ReleaseActivation(scene);
            sw.Stop();
            // The first 20 of the 60 loads are warm-up; the other 40 give the median and the
            // maximum.
            if (i >= 20) times.Add(sw.Elapsed.TotalMilliseconds);
            // Unloading happens after the timer has stopped, and before the next round creates a
            // scene of the same name.
            host.World.UnloadScene(scene);
            host.World.ProcessDestroys();
        }
        times.Sort();
        Console.WriteLine($"scene load: 500 objects ({json.Length / 1024} KB), median {times[times.Count / 2]:0.00} ms, max {times[^1]:0.00} ms (goal <= 30 ms)");
    }

    /// <summary>
    /// The canvas counts as one of the objects: 500 gives the canvas and 499 children, o0 to o498.
    /// </summary>
    private static string MakeScene(int count)
    {
        var sb = new System.Text.StringBuilder("{ \"format\": 1, \"objects\": [ { \"id\": \"canvas\", \"components\": [ { \"type\": \"Canvas\" } ], \"children\": [");
        for (var i = 0; i < count - 1; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append($"{{ \"id\": \"o{i}\", \"rect\": {{ \"pos\": [{i % 40 * 15}, {i / 40 * 20}], \"size\": [20, 20] }}, ");
            // The uint literal makes the product a long, so it does not overflow. The remainder
            // fits six hex digits, padded with zeros: i = 0 gives #000000, i = 1 gives #377A4F.
            sb.Append($"\"components\": [ {{ \"type\": \"Image\", \"Color\": \"#{i * 2654435761 % 0xFFFFFF:X6}\" }}, {{ \"type\": \"Button\" }} ] }}");
        }
        return sb.Append("] } ] }").ToString();
    }
}
