using System.Diagnostics;
using TwistEndings.Runtime.SceneData;

/// <summary>The "did you mean" of an absurdly long unknown name against every registered type name.</summary>
internal static class DidYouMeanBench
{
    public static void Run()
    {
        var names = Enumerable.Range(0, 300).Select(i => "ComponentType" + i).ToArray();
        var huge = new string('x', 1_000_000);
        DidYouMean.Closest("ComponentTyp1", names); // JIT
        var sw = Stopwatch.StartNew();
        var hint = DidYouMean.Closest(huge, names);
        sw.Stop();
        Console.WriteLine($"did you mean: a 1,000,000-character name against {names.Length} names in {sw.Elapsed.TotalMilliseconds:0.0} ms (goal < 1 ms), suggestion {hint ?? "none"}");
    }
}
