using TwistEndings.Game.Core;
using TwistEndings.Game.Nodes;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Audio;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Game.Puzzle;

/// <summary>Plays <see cref="ac"/> once through the source <see cref="a"/>, or through the game's effect players when <see cref="a"/> is unset.</summary>
public sealed class CQPlayAudioClip : NodeCompleteAction
{
    public AudioClip? ac;
    public AudioSource? a;

    public override string GetTypeName() => "沙雕系/播放声音";

    protected override void OnComplete()
    {
        FinishActing = true;
        if (ac == null)
        {
            Log.Warning($"{this}: no clip to play");
            return;
        }
        if (a.IsAlive())
        {
            a!.Clip = ac;
            a.Loop = false;
            a.Play();
            return;
        }
        var sounds = SoundController.instance;
        if (sounds.IsAlive()) sounds!.PlaySoundEffect(ac, false, 1f);
        else Log.Warning($"{this}: no sound controller to play '{ac.Path}'");
    }
}
