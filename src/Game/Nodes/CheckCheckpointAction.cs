/*
 * Applies one key to each listed checkpoint in turn and finishes at once; the checkpoints do the
 * storing and the telling of listeners.
 */
using R3;
using TwistEndings.Game.Core;
using TwistEndings.Runtime;
using TwistEndings.Runtime.SceneData;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Game.Nodes;

/// <summary>Ticks (or with <see cref="Uncheck"/> unticks) <see cref="Key"/> on every listed checkpoint.</summary>
public sealed class CheckCheckpointAction : NodeCompleteAction
{
    public Checkpoint[] checkpoint = Array.Empty<Checkpoint>();
    public bool Uncheck;
    public int Key;

    public override string GetTypeName() => "检测点/解锁检查点";

    protected override void OnComplete()
    {
        foreach (var c in checkpoint)
        {
            var cp = NodeData.Required(c, this, nameof(checkpoint));
            // A key already in the wanted state changes nothing. With ChecksCount 2 and key 0
            // ticked, ticking key 1 completes the checkpoint and tells its listeners; unticking
            // tells nobody.
            if (Uncheck) cp.UnCheck(Key);
            else cp.Check(Key);
        }
        FinishActing = true;
    }
}
