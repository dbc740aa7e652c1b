using R3;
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

/// <summary>Work put off to the next frame (the bag's "one frame later" steps), skipped when its owner is gone.</summary>
internal static class NextFrame
{
    public static void Run(Component owner, Action action) =>
        owner.World.FrameProvider.Register(new Later(owner, action, owner.World.Frame));

    private sealed class Later : IFrameRunnerWorkItem
    {
        private readonly Component _owner;
        private readonly Action _action;
        private readonly long _frame;

        public Later(Component owner, Action action, long frame)
        {
            _owner = owner;
            _action = action;
            _frame = frame;
        }

        public bool MoveNext(long frameCount)
        {
            if (frameCount <= _frame) return true;
            if (!_owner.IsDestroyed) _action();
            return false;
        }
    }
}
