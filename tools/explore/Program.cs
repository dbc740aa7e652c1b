using TwistEndings.Tools.Explore;

// explore [tutorial|N]... [--states N] [--seconds S]: plays each level by itself and prints what it found.
// Exits 1 when a level has an unreachable ending or a dead end.
var levels = new List<int>();
var budget = ExploreBudget.Default;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--states" when i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n > 0:
            budget = budget with { MaxStates = n };
            i++;
            break;
        case "--seconds" when i + 1 < args.Length && double.TryParse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture, out var s) && s > 0:
            budget = budget with { MaxTime = TimeSpan.FromSeconds(s) };
            i++;
            break;
        case "tutorial":
            levels.Add(LevelExplorer.Tutorial);
            break;
        case var a when int.TryParse(a, out var level) && level > 0:
            levels.Add(level);
            break;
        default:
            Console.Error.WriteLine($"explore: unknown argument '{args[i]}'");
            Console.Error.WriteLine("usage: explore [tutorial|N]... [--states N] [--seconds S]");
            return 2;
    }
}
if (levels.Count == 0) levels.AddRange(new[] { LevelExplorer.Tutorial, 1 });

var failed = false;
foreach (var level in levels)
{
    using var explorer = new LevelExplorer(level); // the host's own fresh data folder, never the player's
    var report = explorer.Run(budget);
    report.Print(Console.Out);
    failed |= report.Unreached.Count > 0 || report.DeadEnds.Count > 0;
}
return failed ? 1 : 0;
