/*
 * Steps game worlds by hand against a server in the same process and prints two costs. The first
 * block sends requests over one connection; the second steps a world with a dispatcher and one
 * without and compares them. The reply callbacks only count, and the stepping loops read those
 * counts to decide when to go on. ClientController is used through static members, so each block
 * starts it, creates the dispatcher and stops it before the next block begins.
 */
using System.Diagnostics;
using TwistEndings.Game.ServerClient;
using TwistEndings.Runtime;
using TwistEndings.Tools.GameServer;

// The game-server client's costs:
//   dotnet run -c Release --project tools/bench-net [-- requests]
// 1. requests per second through one connection to the local game server (sequential, as the
//    protocol allows: the next request is queued in the previous one's success callback);
// 2. what the ClientDispatcher costs the frame thread per frame when nothing is posted.
var requests = args.Length > 0 ? int.Parse(args[0]) : 2000;

// Port 0 leaves the choice to the system, so the client must be given server.Port, read after
// Start.
using var server = new GameServer(new GameServerOptions { Port = 0, HttpPort = 0 }).Start();
using (var world = new GameWorld())
{
    ClientController.Start(ServerSettings.Default with { Port = server.Port }, () => "bench-device", new LoopbackPing());
    ClientController.ClientDispatcher.Create(world);
    var done = 0;
    var failed = 0;
    // Both failure callbacks raise the same count, so done + failed is the number of requests
    // answered either way.
    void Next() => ClientController.SendRequest(new MySocketRequest(8, "bench"), () => failed++, _ => done++, () => failed++);

    Next();
    // The first request stays outside the timing, as it also pays for connecting and for the JIT.
    Run(world, () => done + failed >= 1, "the first request");
    if (failed > 0) throw new InvalidOperationException("the first request failed");
    done = 0;
    var frames = world.Frame;
    var sw = Stopwatch.StartNew();
    var queued = 0;
    while (done + failed < requests)
    {
        // Equal counts mean nothing is outstanding. With 5 queued and 4 answered, the loop only
        // steps the world until the reply has been counted.
        if (queued == done + failed)
        {
            Next();
            queued++;
        }
        world.Step(1f / 60f);
    }
    sw.Stop();
    Console.WriteLine($"requests through one connection: {requests} in {sw.Elapsed.TotalMilliseconds:F0} ms = {requests / sw.Elapsed.TotalSeconds:F0} per second " +
                      $"({(world.Frame - frames) / (double)requests:F1} frames each, {failed} failed)");
    ClientController.Stop();
}

using (var bare = new GameWorld())
using (var withDispatcher = new GameWorld())
{
    ClientController.Start(ServerSettings.Default, () => "bench-device", new LoopbackPing());
    ClientController.ClientDispatcher.Create(withDispatcher);
    const int frames = 1_000_000;
    // the best of three alternating runs each, so that a stray pause does not count
    double bareNs = double.MaxValue, withNs = double.MaxValue;
    long bareBytes = 0, withBytes = 0;
    for (var round = 0; round < 3; round++)
    {
        var (b, bb) = Measure(bare, frames);
        var (w, wb) = Measure(withDispatcher, frames);
        // Times keep the lowest round but bytes add up over all three, hence the 3 * frames in the
        // printed line.
        bareNs = Math.Min(bareNs, b);
        withNs = Math.Min(withNs, w);
        bareBytes += bb;
        withBytes += wb;
    }
    Console.WriteLine($"dispatcher per idle frame: {Math.Max(0, withNs - bareNs):F1} ns (frame {withNs:F1} ns with it, {bareNs:F1} ns without), " +
                      $"{Math.Max(0, withBytes - bareBytes)} B allocated over {3 * frames} frames");
    ClientController.Stop();
}
return 0;

static (double NsPerFrame, long Bytes) Measure(GameWorld world, int frames)
{
    // Warm-up steps, taken before either counter is read.
    for (var i = 0; i < 10_000; i++) world.Step(1f / 60f);
    var before = GC.GetAllocatedBytesForCurrentThread();
    var sw = Stopwatch.StartNew();
    for (var i = 0; i < frames; i++) world.Step(1f / 60f);
    sw.Stop();
    // Milliseconds times 1e6 are nanoseconds: 50 ms over 1,000,000 frames gives 50 ns.
    return (sw.Elapsed.TotalMilliseconds * 1e6 / frames, GC.GetAllocatedBytesForCurrentThread() - before);
}

static void Run(GameWorld world, Func<bool> condition, string what)
{
    var sw = Stopwatch.StartNew();
    while (!condition())
    {
        if (sw.ElapsedMilliseconds > 10_000) throw new TimeoutException("no answer: " + what);
        world.Step(1f / 60f);
        // The pause leaves time for the reply to arrive, while the limit above counts real time,
        // not frames.
        Thread.Sleep(1);
    }
}

internal sealed class LoopbackPing : IServerPing
{
    /// <summary>
    /// Reports 0 from a pool thread, ignoring host and timeout.
    /// </summary>
    public void Start(string host, int timeoutMs, Action<long> done) => Task.Run(() => done(0));
}
