using TwistEndings.Game.Core;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Tweening;

namespace TwistEndings.Game.Flow;

/// <summary>A small wobble and a "nope" sound: the answer of things that do nothing (yet) when tapped.</summary>
public sealed class WobbleOnTap : Component
{
    public const int NopeClip = EffectClip.Nope;

    private Tween? _wobble;

    public void Wobble()
    {
        _wobble?.Kill(complete: true);
        _wobble = Transform.DOShakeRotation(0.3f, 10, 12, 0, fadeOut: true);
        SoundController.instance?.PlayEffect(NopeClip);
    }
}
