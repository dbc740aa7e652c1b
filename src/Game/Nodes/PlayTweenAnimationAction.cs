using TwistEndings.Runtime;
using TwistEndings.Runtime.Logging;
using TwistEndings.Runtime.Time;
using TwistEndings.Runtime.Tweening;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Nodes;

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
