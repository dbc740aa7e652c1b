using TwistEndings.Game.Nodes;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Tweening;

namespace TwistEndings.Game.Puzzle;

/// <summary>
/// On the tip button: after each minute in which the player has not opened the tips, the button plays
/// its attention animation twice, 1.5 s apart. The minute starts again whenever the button is shown and
/// whenever the tip panel is closed. Run as a node action, it stops the timer for good (until the button
/// is shown or the tips are closed again). A stop during the 1.5 s pause also drops the pending second
/// play: once the level's script has asked for quiet, the button keeps still.
/// </summary>
public sealed class tipFocusScript : NodeCompleteAction
{
    public const double WaitSeconds = 60;
    public const double SecondPlaySeconds = 1.5;

    /// <summary>The button's attention animation (a tween animation of the same object when not set).</summary>
    public TweenAnimation? tw;

    /// <summary>The tip panel; closing it restarts the minute.</summary>
    public GameObject? tipPanel;

    // the live timer subscriptions
    private readonly List<IDisposable> cd = new();
    private CQTipPanelManager? _panel;

    public override string GetTypeName() => "12345678";

    protected override void OnComplete()
    {
        StopTimer();
        FinishActing = true;
    }

    protected override void Awake()
    {
        tw ??= GetComponent<TweenAnimation>();
        _panel = tipPanel?.GetComponent<CQTipPanelManager>();
        if (_panel != null) _panel.Closed += OnTipsClosed;
        StartTimer();
    }

    protected override void OnEnable() => StartTimer();

    protected override void OnDestroy()
    {
        StopTimer();
        if (_panel != null) _panel.Closed -= OnTipsClosed;
    }

    private void OnTipsClosed()
    {
        if (GameObject.ActiveInHierarchy) StartTimer();
    }

    /// <summary>Cancels the running minute and starts a new one.</summary>
    public void StartTimer()
    {
        if (IsDestroyed) return;
        StopTimer();
        cd.Add(World.Timers.After(WaitSeconds, () =>
        {
            PlayOnce();
            cd.Add(World.Timers.After(SecondPlaySeconds, () =>
            {
                PlayOnce();
                StartTimer();
            }));
        }));
    }

    private void StopTimer()
    {
        foreach (var d in cd) d.Dispose();
        cd.Clear();
    }

    private void PlayOnce()
    {
        if (tw == null || tw.IsDestroyed) return;
        tw.Rewind();
        tw.PlayForward();
    }
}
