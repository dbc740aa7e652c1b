using TwistEndings.Game.Nodes;

namespace TwistEndings.Game.Puzzle;

/// <summary>
/// A named marker on a node (the finale's credits node carries one). It has no effect and finishes at
/// once, so the node that carries it is never left acting.
/// </summary>
public sealed class HHH : NodeCompleteAction
{
    public override string GetTypeName() => "沙雕系/tjia";

    protected override void OnComplete() => FinishActing = true;
}
