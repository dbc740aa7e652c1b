using TwistEndings.Runtime;
using TwistEndings.Runtime.SceneData;
using TwistEndings.Runtime.Tweening;

namespace TwistEndings.Game.Puzzle;

/// <summary>
/// The flying target of the birdwatching game: from its first frame it flies to local x −94 in 1 s,
/// turns round (horizontal scale to −1 in 0.3 s), flies to 801 in 1 s, turns back, and so on forever.
/// The flights are linear, so the bird's speed is even. <see cref="stopTweenAction"/> stops it.
/// </summary>
public sealed class g6_fly : Component
{
    public const float LeftX = -94, RightX = 801, FlightSeconds = 1, TurnSeconds = 0.3f;

    /// <summary>The looping flight (null before the first frame and once stopped).</summary>
    [DataIgnore] public Sequence? s;

    protected override void Start()
    {
        var t = Transform;
        s = World.Tweens().Sequence()
            .Append(t.DOLocalMoveX(LeftX, FlightSeconds).SetEase(Ease.Linear))
            .Append(t.DOScaleX(-1, TurnSeconds))
            .Append(t.DOLocalMoveX(RightX, FlightSeconds).SetEase(Ease.Linear))
            .Append(t.DOScaleX(1, TurnSeconds))
            .SetLoops(-1)
            .SetTarget(GameObject);
    }

    /// <summary>Stops the flight where it is, without completing it; it never starts again.</summary>
    public void Stop()
    {
        s?.Kill();
        s = null;
    }
}
