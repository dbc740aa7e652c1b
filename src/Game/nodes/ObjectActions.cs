using TwistEndings.Runtime;
using TwistEndings.Runtime.Logging;
using TwistEndings.Runtime.Time;
using TwistEndings.Runtime.Tweening;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Nodes;

/// <summary>Shows the first list and hides the second, through the objects' activation recorders unless told not to.</summary>
public sealed class ActivationAction : NodeCompleteAction
{
    public List<GameObject> ActivateGos = new();
    public List<GameObject> DeactivateGos = new();
    public bool IgnoreActivationRecorder;

    private string? _logName;
    private string _logLine = "";

    public override string GetTypeName() => "物体操作/激活或隐藏物体";

    protected override void OnComplete()
    {
        if (!ReferenceEquals(_logName, GameObject.Name))
        {
            _logName = GameObject.Name;
            _logLine = "ActivationAction.name = " + _logName;
        }
        Log.Info(_logLine);
        foreach (var go in ActivateGos) Switch(go, true);
        foreach (var go in DeactivateGos) Switch(go, false);
        FinishActing = true;
    }

    private void Switch(GameObject? go, bool active)
    {
        if (!go.IsAlive()) return;
        var recorder = IgnoreActivationRecorder ? null : go!.GetComponent<ActivationRecorder>();
        if (recorder != null) recorder.SetActive(active);
        else go!.SetActive(active);
    }
}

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

/// <summary>Shows the objects for a while (speech bubbles, flashes).</summary>
public sealed class TempActiveAction : TimedSwitchAction
{
    public override string GetTypeName() => "物体操作/临时激活物体";
    protected override bool FirstState => true;
}

/// <summary>Hides the objects for a while (and so re-runs their enable handlers when they come back).</summary>
public sealed class TempDisableAction : TimedSwitchAction
{
    public override string GetTypeName() => "物体操作/临时隐藏物体";
    protected override bool FirstState => false;
}

/// <summary>
/// Drives every tween animation on <see cref="Go"/> by <see cref="PlayType"/> and finishes after the
/// longest one (delay plus duration, whole milliseconds of wall time), whatever the play type. An
/// object without tween animations has nothing to wait for: a warning is logged and the action finishes.
/// </summary>
public sealed class PlayTweenAnimationAction : NodeCompleteAction
{
    public enum Type
    {
        Forward = 0,
        Backword = 1,
        Reset = 2,
        Restart = 3,
        Kill = 4,
    }

    public GameObject? Go;
    public Type PlayType;

    public override string GetTypeName() => "动画/播放Tween动画";

    protected override void OnComplete()
    {
        if (!Go.IsAlive())
        {
            Log.Error($"PlayTweenAnimationAction on '{GameObject.Path}': no object to animate");
            FinishActing = true;
            return;
        }
        var animations = Go!.GetComponents<TweenAnimation>();
        if (animations.Count == 0)
        {
            Log.Warning($"PlayTweenAnimationAction on '{GameObject.Path}': '{Go.Path}' has no tween animation");
            FinishActing = true;
            return;
        }
        var longest = 0f;
        foreach (var a in animations)
        {
            switch (PlayType)
            {
                case Type.Forward:
                    a.Rewind();
                    a.PlayForward();
                    break;
                case Type.Backword: a.PlayBackwards(); break;
                case Type.Reset: a.Rewind(); break;
                case Type.Restart: a.Restart(); break;
                case Type.Kill: a.Kill(); break;
            }
            longest = MathF.Max(longest, a.Delay + a.Duration);
        }
        var ms = MathF.Ceiling(longest * 1000f); // in float, as authored: 0.3 s waits 300 ms
        if (ms <= 0)
        {
            FinishActing = true;
            return;
        }
        World.Timers.After(ms / 1000.0, () => FinishActing = true, ClockKind.Wall);
    }
}

/// <summary>Invokes the event list wired in scene data once.</summary>
public sealed class SceneEventAction : NodeCompleteAction
{
    public UiEvent events = new();

    public override string GetTypeName() => "挂载事件并触发";

    protected override void OnComplete()
    {
        events.Invoke();
        FinishActing = true;
    }
}

/// <summary>Plays an effect clip of the sound controller and finishes without waiting for it.</summary>
public sealed class PlaySoundAction : NodeCompleteAction
{
    public int SoundIndexNumber;

    public override string GetTypeName() => "沙雕系/播放音乐";

    protected override void OnComplete()
    {
        NodeSounds.PlayEffect(SoundIndexNumber);
        FinishActing = true;
    }
}

/// <summary>Stands in for an interstitial advert on a level's fake billboard: no effect.</summary>
public sealed class ADTestShower : NodeCompleteAction
{
    public override string GetTypeName() => "弹出插页广告";

    protected override void OnComplete() => FinishActing = true;
}
