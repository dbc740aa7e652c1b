using TwistEndings.Runtime;
using TwistEndings.Runtime.Logging;
using TwistEndings.Runtime.Time;
using TwistEndings.Runtime.Tweening;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Nodes;

/// <summary>
/// Shared by the two temporary actions: switch the objects, wait <see cref="InactiveDelay"/> ms of wall
/// time, switch them back. Objects that are gone by then are skipped; the action always finishes.
/// </summary>
public abstract class TimedSwitchAction : NodeCompleteAction
{
    /// <summary>Milliseconds before the objects switch back.</summary>
    public int InactiveDelay;

    public GameObject[] gos = Array.Empty<GameObject>();

    /// <summary>The state the objects take first (and leave again after the wait).</summary>
    protected abstract bool FirstState { get; }

    protected override void OnComplete()
    {
        var objects = (GameObject[])gos.Clone(); // the objects of this run, whatever the list becomes
        SetAll(objects, FirstState);
        if (InactiveDelay <= 0)
        {
            SetAll(objects, !FirstState);
            FinishActing = true;
            return;
        }
        World.Timers.After(InactiveDelay / 1000.0, () =>
        {
            SetAll(objects, !FirstState);
            FinishActing = true;
        }, ClockKind.Wall);
    }

    private static void SetAll(GameObject[] objects, bool active)
    {
        foreach (var go in objects)
            if (go.IsAlive()) go.SetActive(active);
    }
}
