using TwistEndings.Runtime;
using TwistEndings.Game.Core;
using TwistEndings.Game.Flow;
using TwistEndings.Game.Nodes;
using TwistEndings.Runtime.Injection;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Game.Puzzle;

/// <summary>
/// The per-frame step of a held ending, called while it is pending: it logs (if it has a line); once the
/// blocking flag is off it schedules the action's effect again after its start delay and says so, and
/// the action clears its pending state.
/// </summary>
internal sealed class PendingEnding
{
    private readonly NodeCompleteAction _action;
    private IDisposable? _scheduled;

    public PendingEnding(NodeCompleteAction action) => _action = action;

    public bool ReadyToRun(string? logLine)
    {
        if (logLine != null) Log.Info(logLine);
        if (BagCon.Current is { duseDieOrWin: true }) return false;
        _scheduled?.Dispose();
        _scheduled = _action.World.Timers.After(_action.StartDelay, () =>
        {
            if (_action.IsAlive()) _action.Perform();
        });
        return true;
    }
}
