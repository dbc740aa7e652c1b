using TwistEndings.Game.Core;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Game.Puzzle;

/// <summary>The effect clips of the game's sound controller that the bag and the pager play.</summary>
public static class PuzzleSounds
{
    public const int PageSlide = EffectClip.PageSlide;
    public const int Pickup = EffectClip.Pickup;
    public const int Combine = EffectClip.Combine;
    public const int Wrong = EffectClip.Nope;

    /// <summary>Plays effect clip <paramref name="index"/> once at full volume; without a sound controller it is only logged.</summary>
    public static void PlayEffect(int index)
    {
        var sound = SoundController.instance;
        if (sound.IsAlive()) sound!.PlayEffect(index);
        else Log.Info("sound effect " + index + " (no sound controller)");
    }
}
