namespace TwistEndings.Tools.Explore;

/// <summary>What one exploration of a level found, and what it cost.</summary>
public sealed class ExploreReport
{
    public ExploreReport(string level, ExploreBudget budget)
    {
        Level = level;
        Budget = budget;
    }

    public string Level { get; }
    public ExploreBudget Budget { get; }
    /// <summary>Every ending reached, with the shortest move list that reaches it.</summary>
    public Dictionary<string, List<string>> Endings { get; } = new();
    /// <summary>Endings of the level's star table that no explored state reached.</summary>
    public List<string> Unreached { get; } = new();
    /// <summary>States from which no ending can be reached (only judged when the whole level was explored).</summary>
    public List<string> DeadEnds { get; } = new();
    /// <summary>Moves that changed nothing and got no answer (no node ran, no sound played).</summary>
    public List<string> NoVisibleAnswer { get; } = new();
    /// <summary>Moves that could not be made (an object gone, a wait that never ended).</summary>
    public List<string> Failures { get; } = new();
    public int States { get; set; }
    public int Expanded { get; set; }
    public bool BudgetHit { get; set; }
    public TimeSpan Elapsed { get; set; }
    public long Frames { get; set; }
    /// <summary>How often the level was started anew to reach a state by replaying its moves.</summary>
    public int Restarts { get; set; }

    public double StatesPerSecond => Elapsed.TotalSeconds > 0 ? Expanded / Elapsed.TotalSeconds : 0;

    public void Print(TextWriter o)
    {
        o.WriteLine($"{Level}: budget {Budget.MaxStates} states, {Budget.MaxTime.TotalSeconds:0} s");
        o.WriteLine($"  {States} distinct states, {Expanded} explored{(BudgetHit ? " (budget reached: dead ends are not judged)" : " (all)")}, "
                    + $"{Elapsed.TotalSeconds:0.0} s, {StatesPerSecond:0.0} states/s, {Frames} frames, {Restarts} restarts");
        foreach (var (ending, moves) in Endings.OrderBy(e => e.Key, StringComparer.Ordinal))
            o.WriteLine($"  reached {ending} in {moves.Count} moves: {string.Join(", ", moves)}");
        foreach (var e in Unreached) o.WriteLine($"  NOT reached: {e}");
        foreach (var d in DeadEnds) o.WriteLine($"  dead end after: {d}");
        foreach (var n in NoVisibleAnswer) o.WriteLine($"  no visible answer: {n}");
        foreach (var f in Failures) o.WriteLine($"  could not play: {f}");
    }
}
