using TwistEndings.Game.Puzzle;

namespace TwistEndings.Tools.Explore;

/// <summary>
/// Countdowns (<see cref="CqTimeAction"/>): time the player can act in. The explorer normally waits after
/// a move until nothing changes any more, which would let every countdown run out before it makes its
/// next move, so whatever a level answers only while something counts down (opening the oven while the
/// cake bakes) would stay out of reach. So a move that starts a countdown stops, once its own answer is
/// over, in the middle of the countdown: one state with the time still running. Any move from there
/// waits for the countdowns to run out before its answer is judged, so every state is again one that
/// replaying the same moves reaches the same way, however long each move takes.
/// </summary>
public sealed partial class LevelExplorer
{
    /// <summary>Frames a countdown may take to run out (at the explorer's frame, a few minutes of level time).</summary>
    private const int MaxCountdownFrames = 3000;

    private bool _countingBeforeMove;

    /// <summary>Notes whether a countdown runs as a move is made; called before every move.</summary>
    private void BeforeMove() => _countingBeforeMove = CountdownsRunning();

    /// <summary>
    /// Whether a countdown of the level is counting now (one on a hidden object is stopped, not counting).
    /// A countdown that starts over on each run (level 23's room clock, wound back by every tap) is the
    /// level's own pace rather than time to act in: it never runs out for good, so the explorer neither
    /// rests in it nor waits for it.
    /// </summary>
    private bool CountdownsRunning() =>
        LevelRoot?.GetComponentsInChildren<CqTimeAction>().Any(c => c.isStart && !c.restartEachRun && c.GameObject.ActiveInHierarchy) ?? false;

    /// <summary>
    /// The countdown part of a move's answer: true when the move started a countdown and the explorer rests
    /// here in the middle of it; otherwise waits out the countdowns that were already running and returns false.
    /// </summary>
    private bool RestInCountdown()
    {
        Settle(); // the move's own answer first: the run that starts a countdown may still be queued
        if (!CountdownsRunning()) return false;
        if (!_countingBeforeMove) return true;
        _host.RunUntil(() => !CountdownsRunning(), MaxCountdownFrames, "the countdowns run out");
        return false;
    }
}
