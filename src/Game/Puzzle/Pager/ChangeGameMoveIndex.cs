using TwistEndings.Game.Nodes;

namespace TwistEndings.Game.Puzzle;

/// <summary>Presses the pager's arrow by script: <see cref="moveCount"/> pages (negative to the left); finishes at once.</summary>
public sealed class ChangeGameMoveIndex : NodeCompleteAction
{
    public int moveCount;

    public override string GetTypeName() => "沙雕系/切换关卡场景";

    protected override void OnComplete()
    {
        var pager = GameMoveCon.Find(World)
                    ?? throw new NodeDataException($"ChangeGameMoveIndex on '{GameObject.Path}': no object named MoveCon carries a pager");
        if (!pager.GameObject.SendMessage(nameof(GameMoveCon.MoveBtn), moveCount))
            throw new NodeDataException($"ChangeGameMoveIndex on '{GameObject.Path}': '{pager.GameObject.Path}' did not take MoveBtn");
        FinishActing = true;
    }
}
