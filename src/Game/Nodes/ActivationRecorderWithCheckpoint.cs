using R3;
using TwistEndings.Game.Core;
using TwistEndings.Runtime;
using TwistEndings.Runtime.SceneData;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Game.Nodes;

/// <summary>
/// A recorder driven by a checkpoint: its object (and the paired objects) are shown while the checkpoint
/// is complete (incomplete with <see cref="Invert"/>), the opposite objects the other way round.
/// Setting it from an action applies without storing; the next re-apply shows the checkpoint's state.
/// </summary>
public sealed class ActivationRecorderWithCheckpoint : ActivationRecorder
{
    public Checkpoint? checkpoint;
    public bool Invert;

    public override void CheckActivation()
    {
        if (checkpoint == null)
        {
            Log.Error($"The checkpoint recorder on '{GameObject.Path}' has no checkpoint");
            return;
        }
        Apply(checkpoint.IsComplete != Invert);
    }

    public override void SetActive(bool active) => Apply(active);
}
