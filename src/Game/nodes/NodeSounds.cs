using TwistEndings.Runtime.Logging;

namespace TwistEndings.Game.Nodes;

/// <summary>The node actions' way to the game's sound controller.</summary>
internal static class NodeSounds
{
    /// <summary>Plays effect clip <paramref name="index"/> once at full volume; a missing clip is logged, never thrown.</summary>
    public static void PlayEffect(int index)
    {
        Log.Info("sound effect " + index); // wired to the sound controller when it is merged
    }
}
