namespace TwistEndings.Tools.Explore;

/// <summary>
/// Walking on from where the game stands instead of starting the level anew. When the state the game is
/// in has no moves left, the nearest state with moves left is often a known move or two away (the next
/// page of the same bag), while a restart replays the whole way from the start: on a level of three pages,
/// nine items and a combine slot that replaying was most of the explorer's time. The known moves are
/// walked one by one, each checked to arrive where it arrived before; a move that lands anywhere else, or
/// ends the level, gives the walk up, and the level is started anew as before. Every move of every state is
/// still tried once, so what the explorer finds (states, endings, dead ends) does not change.
/// </summary>
public sealed partial class LevelExplorer
{
    /// <summary>
    /// The state with moves left fewest known moves from <paramref name="from"/>, and those moves: the first
    /// such state of a breadth-first walk, which stops there (the walk runs after every ending and every
    /// state with nothing left to try, so a whole walk each time, with a move list copied for every state,
    /// would cost more on a large level than the playing). From anywhere but the start a retry is no move
    /// to walk: it starts the level anew itself.
    /// </summary>
    private static (StateNode Node, List<string> Path)? NearestWithMovesLeft(StateNode from, bool throughRetries)
    {
        var cameFrom = new Dictionary<StateNode, (StateNode From, string Label)>();
        var queue = new Queue<StateNode>();
        queue.Enqueue(from);
        while (queue.Count > 0)
        {
            var s = queue.Dequeue();
            if (s.Untried.Count > 0)
            {
                var path = new List<string>();
                for (var at = s; at != from; at = cameFrom[at].From) path.Add(cameFrom[at].Label);
                path.Reverse();
                return (s, path);
            }
            foreach (var (label, next) in s.Next)
                if ((throughRetries || !label.EndsWith(RetrySuffix, StringComparison.Ordinal)) && next != from && cameFrom.TryAdd(next, (s, label)))
                    queue.Enqueue(next);
        }
        return null;
    }

    /// <summary>Plays known moves from the state the game is in; whether each arrived where it did before.</summary>
    private bool WalkOn(StateNode from, List<string> path)
    {
        var at = from;
        foreach (var label in path)
        {
            var move = ListMoves().FirstOrDefault(m => m.Label == label);
            if (move == null || !at.Next.TryGetValue(label, out var expected)) return false;
            BeforeMove();
            move.Perform(this);
            if (_reached != null || Key() != expected.Key) return false;
            at = expected;
        }
        return true;
    }
}
