using TwistEndings.Game.Nodes;
using TwistEndings.Runtime;

namespace TwistEndings.Game.Puzzle;

/// <summary>How the puzzle actions and mini-games hand control back to the level script.</summary>
internal static class PuzzleFlow
{
    /// <summary>Runs the node's check (and so its complete or incomplete chain); an unset or gone node is skipped.</summary>
    public static void Continue(NodeController? node)
    {
        if (node.IsAlive()) node!.CheckCompletion();
    }
}
