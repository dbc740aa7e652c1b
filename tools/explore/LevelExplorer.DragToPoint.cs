using System.Numerics;
using TwistEndings.Game.Puzzle;
using TwistEndings.Runtime;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Tools.Explore;

/// <summary>
/// The drag-to-a-point move: a scene object with a <see cref="CQtuozhuangToPoint"/> pressed at its
/// centre, dragged to the point it takes and let go there; and once per object, dragged a little way off
/// and let go where no point takes it, as a player who misses does (it snaps back, and the level may
/// answer the miss). The point is where the object's pivot must land, in its parent's space.
/// </summary>
public sealed partial class LevelExplorer
{
    /// <summary>How far a miss lands from every point that takes a drop, beyond the point's own tolerance.</summary>
    private const float MissClearance = 60;

    /// <summary>
    /// A tolerance as large as the screen is tall takes a release anywhere: a level's answer to a miss (a
    /// second component on the same object, listed after the real one), not a point to aim at.
    /// </summary>
    private const float AnywhereTolerance = GameScreen.Height;

    private static bool AnswersAMiss(float tolerance) => tolerance >= AnywhereTolerance;

    private IEnumerable<Move> DragToPointMoves(GameObject root)
    {
        foreach (var obj in root.GetComponentsInChildren<CQtuozhuangToPoint>().Select(d => d.GameObject).Distinct())
        {
            if (!obj.ActiveInHierarchy || obj.Parent == null || !GameScreen.Contains(_host.ScreenCenterOf(obj))) continue;
            var rel = Relative(root, obj);
            var points = obj.GetComponents<CQtuozhuangToPoint>();
            for (var index = 0; index < points.Count; index++)
            {
                if (!points[index].Enabled || AnswersAMiss(points[index].wucha)
                    || !GameScreen.Contains(ScreenOfLocal(obj.Parent, points[index].toPoint))) continue;
                var point = index;
                yield return new Move($"drag {rel} to point {point}", e => e.DragToPoint(rel, point));
            }
            var home = obj.Transform.LocalPosition;
            if (MissPoint(obj.Parent, new Vector2(home.X, home.Y), points.Select(p => (p.toPoint, p.wucha))) != null)
                yield return new Move($"drag {rel} and miss", e => e.DragAndMiss(rel));
        }
    }

    private void DragToPoint(string relative, int point)
    {
        var obj = At(relative);
        var to = ScreenOfLocal(obj.Parent!, obj.GetComponents<CQtuozhuangToPoint>()[point].toPoint);
        _host.DragAt(_host.ScreenCenterOf(obj), to, DragSteps);
        Answer();
    }

    private void DragAndMiss(string relative)
    {
        var obj = At(relative);
        var home = obj.Transform.LocalPosition;
        var to = MissPoint(obj.Parent!, new Vector2(home.X, home.Y), obj.GetComponents<CQtuozhuangToPoint>().Select(p => (p.toPoint, p.wucha)))
                 ?? throw new InvalidOperationException($"'{relative}' has no place on the screen to miss its points");
        _host.DragAt(_host.ScreenCenterOf(obj), to, DragSteps);
        Answer();
    }

    /// <summary>The screen point of a point given in an object's own space.</summary>
    private static Vector2 ScreenOfLocal(GameObject space, Vector2 local)
    {
        var canvas = space.GetComponentInParent<Canvas>()
                     ?? throw new InvalidOperationException($"'{space.Path}' is not on a canvas");
        return canvas.CanvasToScreen(space.Transform.TransformPoint(local));
    }

    /// <summary>
    /// A screen point a little way from <paramref name="home"/> (in <paramref name="space"/>) that is well
    /// clear of every target's tolerance and well inside the screen; null when there is none. Nearer
    /// places are tried first, left and right before up and down. The answers to a miss are no targets.
    /// </summary>
    private static Vector2? MissPoint(GameObject space, Vector2 home, IEnumerable<(Vector2 Point, float Tolerance)> targets)
    {
        var list = targets.Where(t => !AnswersAMiss(t.Tolerance)).ToList();
        var margin = new Vector2(40, 40);
        foreach (var distance in new[] { 150f, 250f, 350f })
            foreach (var direction in MissDirections)
            {
                var local = home + direction * distance;
                if (list.Any(t => Vector2.Distance(local, t.Point) < t.Tolerance + MissClearance)) continue;
                var screen = ScreenOfLocal(space, local);
                if (GameScreen.Contains(screen - margin) && GameScreen.Contains(screen + margin)) return screen;
            }
        return null;
    }

    private static readonly Vector2[] MissDirections =
    {
        new(-1, 0), new(1, 0), new(0, 1), new(0, -1),
        Vector2.Normalize(new(-1, 1)), Vector2.Normalize(new(1, 1)), Vector2.Normalize(new(-1, -1)), Vector2.Normalize(new(1, -1)),
    };
}
