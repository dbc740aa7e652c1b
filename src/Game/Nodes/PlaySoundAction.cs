using TwistEndings.Runtime;
using TwistEndings.Runtime.Logging;
using TwistEndings.Runtime.Time;
using TwistEndings.Runtime.Tweening;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Nodes;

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
