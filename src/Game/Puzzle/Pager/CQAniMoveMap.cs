using TwistEndings.Game.Nodes;

namespace TwistEndings.Game.Puzzle;

/// <summary>Slides the level to a page over a chosen time, silently and without the page's node; finishes at once.</summary>
public sealed class CQAniMoveMap : NodeCompleteAction
{
    public int moveTo;

    /// <summary>Seconds the slide takes.</summary>
    public float time;

    public override string GetTypeName() => "沙雕系/定位到地图页面";

    protected override void OnComplete()
    {
        var pager = GameMoveCon.Find(World)
                    ?? throw new NodeDataException($"CQAniMoveMap on '{GameObject.Path}': this level has no pager (MoveCon)");
        pager.MoveGame(moveTo, time);
        FinishActing = true;
    }
}
