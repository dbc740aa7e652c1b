using TwistEndings.Game.Core;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Game.Nodes;

/// <summary>The node actions' way to the game's sound controller.</summary>
internal static class NodeSounds
{
    /// <summary>Plays effect clip <paramref name="index"/> once at full volume; a missing controller or clip is logged, never thrown.</summary>
    public static void PlayEffect(int index)
    {
        var sounds = SoundController.instance;
        if (!sounds.IsAlive())
        {
            Log.Warning($"No sound controller to play effect {index}");
            return;
        }
        sounds!.PlayEffect(index);
    }
}
