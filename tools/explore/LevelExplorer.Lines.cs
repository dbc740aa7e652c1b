using System.Numerics;
using TwistEndings.Game.Puzzle;
using TwistEndings.Runtime;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Tools.Explore;

/// <summary>
/// The line move: a <see cref="CQLineRender"/>'s object pressed at its centre and a line drawn, pointer
/// move by pointer move, to the end it takes (a point in the object's own space, where the pen starts at
/// the pivot); and once per start, a line drawn well away from every end, so the explorer sees what a
/// line that misses leaves behind. A start whose drawing is not allowed now (its shown-object hidden, or
/// no pen) gives no move: the press would start nothing.
/// </summary>
public sealed partial class LevelExplorer
{
    /// <summary>Pointer moves of a drawn line: a player's stroke, not one jump.</summary>
    private const int LineSteps = 8;

    private IEnumerable<Move> LineMoves(GameObject root)
    {
        foreach (var obj in root.GetComponentsInChildren<CQLineRender>().Select(l => l.GameObject).Distinct())
        {
            if (!obj.ActiveInHierarchy || !GameScreen.Contains(_host.ScreenCenterOf(obj))) continue;
            var rel = Relative(root, obj);
            var lines = obj.GetComponents<CQLineRender>();
            if (!lines.Any(CanStart)) continue;
            for (var index = 0; index < lines.Count; index++)
            {
                if (!CanStart(lines[index]) || AnswersAMiss(lines[index].wucha)
                    || !GameScreen.Contains(ScreenOfLocal(obj, lines[index].toPoint))) continue;
                var end = index;
                yield return new Move($"draw from {rel} to end {end}", e => e.DrawLine(rel, end));
            }
            if (MissPoint(obj, Vector2.Zero, lines.Select(l => (l.toPoint, l.wucha))) != null)
                yield return new Move($"draw from {rel} and miss", e => e.DrawAndMiss(rel));
        }
    }

    private static bool CanStart(CQLineRender line) =>
        line.Enabled && line.line.IsAlive() && line.targetisSelf.IsAlive() && line.targetisSelf!.ActiveInHierarchy;

    private void DrawLine(string relative, int end)
    {
        var obj = At(relative);
        _host.DragAt(_host.ScreenCenterOf(obj), ScreenOfLocal(obj, obj.GetComponents<CQLineRender>()[end].toPoint), LineSteps);
        Answer();
    }

    private void DrawAndMiss(string relative)
    {
        var obj = At(relative);
        var to = MissPoint(obj, Vector2.Zero, obj.GetComponents<CQLineRender>().Select(l => (l.toPoint, l.wucha)))
                 ?? throw new InvalidOperationException($"'{relative}' has no place on the screen to miss its ends");
        _host.DragAt(_host.ScreenCenterOf(obj), to, LineSteps);
        Answer();
    }
}
