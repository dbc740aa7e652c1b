using TwistEndings.Game.Core;

namespace TwistEndings.Tools.Explore;

/// <summary>
/// The next morning of a level that remembers (its save slot survives the result card's retry, as level
/// 11's notes do). Every state the explorer finds starts from a fresh slot, so an ending that needs an
/// earlier attempt (the torn calendar after a lost Monday) is out of its reach. Once every state of the
/// fresh attempt has had every move tried and endings are still missing, the explorer replays an ending's
/// shortest moves, retries with the slot kept, and explores that morning too, taking the endings in
/// order of their shortest move lists, until the missing endings are found. Mornings reached that way
/// need not be explored to the end, so only states whose every move was tried are judged for dead ends.
/// </summary>
public sealed partial class LevelExplorer
{
    /// <summary>Appended to an ending's move: the result card's retry that follows it.</summary>
    public const string RetrySuffix = ", then retry";

    /// <summary>The endings whose next morning has been looked at (found, or nothing remembered).</summary>
    private readonly HashSet<string> _retried = new();

    /// <summary>Whether the walk goes on into a later morning; set once the fresh attempt is done.</summary>
    private bool _inLaterMorning;

    /// <summary>
    /// Takes the next ending not yet retried: replays its moves and retries; when the level remembers
    /// something (the morning looks different from the fresh start) that morning joins the walk as the
    /// ending's next state. Null when no ending is left to retry.
    /// </summary>
    private StateNode? NextMorning(StateNode start, Dictionary<string, StateNode> states)
    {
        var paths = ShortestPaths(start);
        var candidates = states.Values.Where(paths.ContainsKey)
            .SelectMany(s => s.Endings.Keys.Select(label => (State: s, Label: label)))
            .Where(c => !c.State.Next.ContainsKey(c.Label + RetrySuffix))
            .OrderBy(c => paths[c.State].Count)
            .ToList();
        foreach (var (state, label) in candidates)
        {
            var ending = state.Endings[label];
            if (!_retried.Add(ending)) continue;
            if (!Reach(start, state, paths[state])) continue;
            var move = ListMoves().FirstOrDefault(m => m.Label == label);
            if (move == null) continue;
            move.Perform(this);
            if (_reached == null) continue;
            Retry();
            var key = Key();
            if (key == start.Key) continue; // nothing remembered: the same fresh start
            var morning = Visit(states, key);
            state.Next[label + RetrySuffix] = morning;
            _inLaterMorning = true;
            return morning;
        }
        return null;
    }

    /// <summary>Whether an ending of the level's star table is still to be found.</summary>
    private bool MissingEndings(Dictionary<string, StateNode> states)
    {
        var found = states.Values.SelectMany(s => s.Endings.Values).ToHashSet();
        return ExpectedEndings().Any(e => !found.Contains(e));
    }

    /// <summary>One move of a replayed list: a move of the state, or an ending's move followed by the retry.</summary>
    private bool Replay(string label)
    {
        var retry = label.EndsWith(RetrySuffix, StringComparison.Ordinal);
        var name = retry ? label[..^RetrySuffix.Length] : label;
        var move = ListMoves().FirstOrDefault(m => m.Label == name);
        if (move == null) return false;
        BeforeMove();
        move.Perform(this);
        if (!retry) return _reached == null;
        if (_reached == null) return false;
        Retry();
        return true;
    }

    /// <summary>The result card's retry: the level again with what it remembers kept (<see cref="Restart"/> clears it).</summary>
    private void Retry()
    {
        _restarts++;
        _reached = null;
        Load();
    }
}
