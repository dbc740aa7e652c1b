/*
 * Moves one object in a single assignment, without a tween, and finishes in the same call.
 */
using System.Numerics;
using TwistEndings.Game.Nodes;
using TwistEndings.Runtime;

namespace TwistEndings.Game.Puzzle;

/// <summary>Puts <see cref="target"/> at the local position <see cref="pos"/>.</summary>
public sealed class CQSetPos : NodeCompleteAction
{
    public GameObject? target;
    public Vector3 pos;

    public override string GetTypeName() => "沙雕系/设置物体位置";

    protected override void OnComplete()
    {
        if (!target.IsAlive()) throw new NodeDataException($"{this}: no object to move");
        // Relative to the parent: the same pos gives another scene position under a moved parent.
        target!.Transform.LocalPosition = pos;
        FinishActing = true;
    }
}
