using System.Diagnostics;
using System.Numerics;
using TwistEndings.Game.Core;
using TwistEndings.Game.Nodes;
using TwistEndings.Game.Puzzle;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Hosting;
using TwistEndings.Runtime.UI;

// Level-script benchmark: a graph of 500 nodes whose root is tapped every frame, stepped headless.
// Reports the runs the command queue completes per second of game time (the queue drops taps while a
// run is going on), the CPU time per run, and the bytes allocated per run beyond an idle frame.
// Usage: dotnet run -c Release --project tools/bench-nodes [-- frames]
var frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 6000;
var content = Path.Combine(Path.GetTempPath(), "twist-bench-nodes-content");
Directory.CreateDirectory(content);
File.WriteAllText(Path.Combine(content, "settings.json"), "{ \"formatVersion\": 1 }");

using var host = new HeadlessHost(contentRoot: content);
// the test host keeps every log line in memory; the game writes them out instead, so leave it out here
TwistEndings.Runtime.Logging.Log.RemoveSink(host.Logs);
var graph = NodeGraph.Build(host);
host.Step(10); // wake, first frames

var tap = new PointerEventData();
var idle = Measure(host, frames, null, graph);    // the graph standing by: the per-frame watch only
var warm = Measure(host, frames / 4, tap, graph);  // JIT and pools
var busy = Measure(host, frames, tap, graph);

var runs = busy.Runs;
var seconds = frames / 60.0;
var extraBytes = busy.Bytes - idle.Bytes;
Console.WriteLine($"graph: {graph.NodeCount} nodes; a run: the root's checks and 2 actions, 4 parallel nodes, 19 children, 475 grandchildren ({graph.NodesPerRun} nodes, {graph.ActionsPerRun} actions)");
Console.WriteLine($"frames: {frames} at 60 fps ({seconds:0} s of game time), the root tapped every frame");
Console.WriteLine($"runs: {runs} completed = {runs / seconds:0.0} runs per second of game time (a run spans {frames / (double)Math.Max(1, runs):0.0} frames: one frame per level of the graph, each action waiting its frame)");
Console.WriteLine($"cpu: {busy.Elapsed.TotalMilliseconds / frames * 1000:0.0} us per frame while tapped, {idle.Elapsed.TotalMilliseconds / frames * 1000:0.0} us idle; {(busy.Elapsed - idle.Elapsed).TotalMilliseconds * 1000 / Math.Max(1, runs):0.0} us per run");
Console.WriteLine($"cpu-bound: {runs / Math.Max(1e-9, (busy.Elapsed - idle.Elapsed).TotalSeconds):0} runs per second of CPU if frames cost nothing else");
Console.WriteLine($"allocation: {extraBytes / (double)Math.Max(1, runs):0} bytes per run ({extraBytes / (double)Math.Max(1, runs) / graph.NodesPerRun:0.0} per node run), idle frames {idle.Bytes / (double)frames:0.0} bytes each");
Console.WriteLine($"flatness: first half {busy.FirstHalfBytes / (double)Math.Max(1, busy.FirstHalfRuns):0} bytes per run, second half {(busy.Bytes - busy.FirstHalfBytes) / (double)Math.Max(1, runs - busy.FirstHalfRuns):0}");
if (warm.Runs == 0 || runs == 0) return 1;
return 0;

static Result Measure(HeadlessHost host, int frames, PointerEventData? tap, NodeGraph graph)
{
    GC.Collect();
    GC.WaitForPendingFinalizers();
    var runsBefore = graph.Counter.Runs;
    var sw = Stopwatch.StartNew();
    var before = GC.GetAllocatedBytesForCurrentThread();
    long firstHalfBytes = 0;
    var firstHalfRuns = 0;
    for (var i = 0; i < frames; i++)
    {
        if (i == frames / 2)
        {
            firstHalfBytes = GC.GetAllocatedBytesForCurrentThread() - before;
            firstHalfRuns = graph.Counter.Runs - runsBefore;
        }
        if (tap != null) graph.Root.OnPointerClick(tap); // what the pointer delivers on a click
        host.App.Step(1f / 60f);
    }
    var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
    sw.Stop();
    return new Result(graph.Counter.Runs - runsBefore, sw.Elapsed, bytes, firstHalfBytes, firstHalfRuns);
}

internal readonly record struct Result(int Runs, TimeSpan Elapsed, long Bytes, long FirstHalfBytes, int FirstHalfRuns);

internal sealed class NodeGraph
{
    public NodeController Root = null!;
    public RunCounter Counter = null!;
    public int NodeCount;
    public int NodesPerRun;
    public int ActionsPerRun;

    public static NodeGraph Build(HeadlessHost host)
    {
        var world = host.World;
        world.RootContainer.Bind<CommandHandler>().NonLazy();
        world.RootContainer.Build();
        var g = new NodeGraph();
        var canvas = new GameObject(world, "SceneCanvas");
        canvas.AddComponent<Canvas>();
        var level = new GameObject(world, "Level", canvas, active: false);
        new GameObject(world, "Bag", level).AddComponent<BagCon>();
        new GameObject(world, "MoveCon", level).AddComponent<GameMoveCon>();
        var lamp = new GameObject(world, "Lamp", level);

        NodeController Node(string name, GameObject parent)
        {
            var go = new GameObject(world, name, parent);
            go.Transform.SizeDelta = new Vector2(10, 10);
            g.NodeCount++;
            return go.AddComponent<NodeController>();
        }

        ActivationAction Toggle(NodeController node, GameObject target)
        {
            var a = node.AddComponent<ActivationAction>();
            a.ActivateGos.Add(target);
            return a;
        }

        // the root: two checks, a tap record, a lamp switch, a run counter
        g.Root = Node("Root", level);
        g.Root.NodeHasClickEvent = true;
        g.Root.AddComponent<ActivationCheck>().ActiveGo.Add(lamp);
        var record = g.Root.AddComponent<ClickOrderCheck>();
        record.MaxCount = 4;
        g.Root.NeedAllComplete = false;
        g.Root.AddComponent<AddClickOrderAction>().clickOrderCheck = record;
        g.Counter = g.Root.AddComponent<RunCounter>();
        g.NodesPerRun = 1;
        g.ActionsPerRun = 2;

        // four parallel nodes (built fresh with each run)
        for (var p = 0; p < 4; p++)
        {
            var parallel = Node("Parallel" + p, level);
            Toggle(parallel, lamp);
            g.Root.ParallelActingNodes.Add(new ParallelNode { Controller = parallel, ActingOnComplete = true, ActingOnIncomplete = true });
            g.NodesPerRun++;
            g.ActionsPerRun++;
        }

        // 19 children, each with 25 children of its own
        for (var c = 0; c < 19; c++)
        {
            var child = Node("Child" + c, level);
            child.AddComponent<ActivationCheck>().ActiveGo.Add(lamp);
            Toggle(child, lamp);
            g.Root.CompleteChildNodes.Add(child);
            g.Root.IncompleteChildNodes.Add(child);
            g.NodesPerRun++;
            g.ActionsPerRun++;
            for (var k = 0; k < 25; k++)
            {
                var grandchild = Node($"Grandchild{c}.{k}", child.GameObject);
                grandchild.AddComponent<ActivationCheck>().ActiveGo.Add(lamp);
                Toggle(grandchild, lamp);
                child.CompleteChildNodes.Add(grandchild);
                child.IncompleteChildNodes.Add(grandchild);
                g.NodesPerRun++;
                g.ActionsPerRun++;
            }
        }
        Node("Idle", level); // the 500th: takes no part
        level.SetActive(true);
        return g;
    }
}

/// <summary>Counts the runs of the root (its phase 1).</summary>
internal sealed class RunCounter : NodeCompleteAction
{
    public int Runs;

    public override string GetTypeName() => "测试/计数";

    protected override void OnComplete()
    {
        Runs++;
        FinishActing = true;
    }
}
