using System.Diagnostics;
using TwistEndings.Runtime.Storage;

/// <summary>
/// Cost of one progress write: a preference set and a save of the progress dictionary, each a full
/// atomic replace (temporary file, flush to disk, rename). Goal: under 1 ms on the player's disk.
/// The folder matters (a RAM-backed /tmp flushes for free): pass the real data folder to measure it.
/// </summary>
internal static class StorageBench
{
    public static void Run(string? folder = null, int writes = 300)
    {
        var dir = Path.Combine(folder ?? Path.GetTempPath(), "twist-bench-storage-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var prefs = new Preferences(dir);
            for (var i = 0; i < 8; i++) prefs.SetString("key" + i, new string('x', 40));
            var prefTimes = Measure(writes, i => prefs.SetInt("isFinish_Verifieg", i));

            var save = new SaveFile(dir);
            var progress = new Dictionary<string, int>();
            for (var i = 0; i < 300; i++) progress["starislock" + i] = 1;
            var system = new Dictionary<string, string>();
            for (var i = 0; i < 200; i++) system["Level/Obj" + i] = i % 2 == 0 ? "true" : "[0,2,5]";
            save.Save("SystemData", system);
            var saveTimes = Measure(writes, i =>
            {
                progress["nowlockLevel"] = i;
                save.Save("GameSaveDic", progress);
            });

            Console.WriteLine($"storage ({dir}): {writes} writes each");
            Console.WriteLine($"preference set: median {prefTimes[writes / 2]:0} us, p95 {prefTimes[(int)(writes * 0.95)]:0} us (goal < 1000 us), file {new FileInfo(prefs.FilePath).Length} bytes");
            Console.WriteLine($"progress save: median {saveTimes[writes / 2]:0} us, p95 {saveTimes[(int)(writes * 0.95)]:0} us (goal < 1000 us), file {new FileInfo(save.FilePath).Length} bytes");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static double[] Measure(int writes, Action<int> write)
    {
        for (var i = 0; i < 20; i++) write(-1 - i); // warm-up for the JIT
        var times = new double[writes];
        var sw = new Stopwatch();
        for (var i = 0; i < writes; i++)
        {
            sw.Restart();
            write(i);
            sw.Stop();
            times[i] = sw.Elapsed.TotalMicroseconds;
        }
        Array.Sort(times);
        return times;
    }
}
