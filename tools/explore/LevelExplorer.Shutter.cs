using System.Numerics;
using TwistEndings.Game.Nodes;
using TwistEndings.Game.Puzzle;
using TwistEndings.Runtime;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Tools.Explore;

/// <summary>
/// The camera move: a viewfinder (an object a <see cref="moveItem"/> handle drags, the crosshair of
/// <see cref="miaoZhunCheck"/>s) dragged onto each target those checks accept, and the shutter (the
/// node that stops the flight with <see cref="stopTweenAction"/>) tapped at the moment the target is
/// inside the square: at once for a target that stands still, as the flight passes for one that flies.
/// Once per shutter, the viewfinder is dragged where no target is or passes and the shot missed. A plain
/// tap on the shutter stays an ordinary tap move (a shot wherever the viewfinder is).
/// </summary>
public sealed partial class LevelExplorer
{
    /// <summary>How far a missed shot's crosshair keeps from every target's tolerance, and from a flight's line.</summary>
    private const float ShotMissClearance = 60;

    /// <summary>How long the explorer waits for a flying target to come into the square.</summary>
    private const int FlightWaitFrames = 200;

    private IEnumerable<Move> ShutterMoves(GameObject root)
    {
        var aims = root.GetComponentsInChildren<miaoZhunCheck>(includeInactive: true)
            .Where(a => a.targetItem.IsAlive() && a.crosshair.IsAlive()).ToList();
        if (aims.Count == 0) yield break;
        var handles = root.GetComponentsInChildren<moveItem>()
            .Where(h => h.GameObject.ActiveInHierarchy && h.item.IsAlive() && GameScreen.Contains(_host.ScreenCenterOf(h.GameObject))).ToList();
        foreach (var shutter in root.GetComponentsInChildren<stopTweenAction>().Select(s => s.GameObject).Distinct())
        {
            if (!shutter.ActiveInHierarchy || shutter.GetComponent<NodeController>() is not { NodeHasClickEvent: true }) continue;
            if (!GameScreen.Contains(_host.ScreenCenterOf(shutter))) continue;
            var shutterRel = Relative(root, shutter);
            foreach (var handle in handles)
            {
                var handleRel = Relative(root, handle.GameObject);
                var crosshair = handle.item!;
                var targets = aims.Where(a => ReferenceEquals(a.crosshair, crosshair)).Select(a => a.targetItem!).Distinct().ToList();
                foreach (var target in targets)
                {
                    var targetRel = Relative(root, target);
                    yield return new Move($"aim {handleRel} at {targetRel} and shoot {shutterRel}", e => e.AimAndShoot(handleRel, targetRel, shutterRel));
                }
                if (targets.Count > 0 && ShotMissPoint(handle, aims) != null)
                    yield return new Move($"aim {handleRel} at nothing and shoot {shutterRel}", e => e.AimAtNothingAndShoot(handleRel, shutterRel));
            }
        }
    }

    private void AimAndShoot(string handle, string target, string shutter)
    {
        var crosshair = At(handle).GetComponent<moveItem>()!.item!;
        var aimed = At(target);
        var tolerance = Tolerance(aimed, crosshair);
        var flying = aimed.GetComponent<g6_fly>() is { s: not null };
        var at = aimed.Transform.LocalPosition;
        // a flying target is met on its line, in the middle of the screen, where it passes on every lap
        var local = flying ? new Vector2(LocalOfScreen(crosshair.Parent!, GameScreen.Center).X, at.Y) : new Vector2(at.X, at.Y);
        _host.DragAt(_host.ScreenCenterOf(At(handle)), ScreenOfLocal(crosshair.Parent!, local), DragSteps);
        Settle();
        if (flying)
        {
            // the shot falls a frame or two after the press: shoot when the target is inside the square and
            // still will be two frames on, at the pace it flies
            var c = crosshair.Transform;
            var last = aimed.Transform.LocalPosition.X;
            bool Inside(float x) => Math.Abs(x - c.LocalPosition.X) < tolerance.X;
            _host.RunUntil(() =>
            {
                var x = aimed.Transform.LocalPosition.X;
                var pace = x - last;
                last = x;
                return Math.Abs(aimed.Transform.LocalPosition.Y - c.LocalPosition.Y) < tolerance.Y && Inside(x) && Inside(x + 2 * pace);
            }, FlightWaitFrames, $"'{target}' flies into the viewfinder");
        }
        _host.Tap(At(shutter));
        Answer();
    }

    private void AimAtNothingAndShoot(string handle, string shutter)
    {
        var aims = LevelRoot!.GetComponentsInChildren<miaoZhunCheck>(includeInactive: true).ToList();
        var to = ShotMissPoint(At(handle).GetComponent<moveItem>()!, aims) ?? throw new InvalidOperationException($"'{handle}' has no place on the screen clear of every target");
        _host.DragAt(_host.ScreenCenterOf(At(handle)), to, DragSteps);
        Settle();
        _host.Tap(At(shutter));
        Answer();
    }

    /// <summary>How far across and up the crosshair may be from the target for the checks that compare them (the widest).</summary>
    private static Vector2 Tolerance(GameObject target, GameObject crosshair)
    {
        var checks = target.World.FindAll<miaoZhunCheck>(includeInactive: true)
            .Where(a => ReferenceEquals(a.targetItem, target) && ReferenceEquals(a.crosshair, crosshair)).ToList();
        return new Vector2(checks.Max(a => a.x), checks.Max(a => a.y));
    }

    /// <summary>
    /// A screen point for the crosshair well clear of every target of its checks (and of the whole line a
    /// flying target passes along), well inside the screen and inside the handle's area when it has one;
    /// null when there is none. Points nearer the crosshair's place are tried first.
    /// </summary>
    private static Vector2? ShotMissPoint(moveItem handle, IEnumerable<miaoZhunCheck> aims)
    {
        var crosshair = handle.item!;
        var space = crosshair.Parent!;
        var targets = aims.Where(a => ReferenceEquals(a.crosshair, crosshair) && a.targetItem.IsAlive()).ToList();
        var home = crosshair.Transform.LocalPosition;
        var margin = new Vector2(crosshair.Transform.Size.X / 2, crosshair.Transform.Size.Y / 2) + new Vector2(20, 20);
        var candidates = new List<Vector2>();
        for (var dy = -600; dy <= 600; dy += 50)
            for (var dx = -400; dx <= 400; dx += 50)
                candidates.Add(new Vector2(home.X + dx, home.Y + dy));
        foreach (var local in candidates.OrderBy(p => Vector2.Distance(p, new Vector2(home.X, home.Y))))
        {
            var clear = targets.All(a =>
            {
                var t = a.targetItem!.Transform.LocalPosition;
                var flying = a.targetItem.GetComponent<g6_fly>() is { s: not null };
                var offY = Math.Abs(local.Y - t.Y) >= a.y + ShotMissClearance;
                return flying ? offY : offY || Math.Abs(local.X - t.X) >= a.x + ShotMissClearance;
            });
            if (!clear) continue;
            if (handle.area.IsAlive() && !Inside(handle.area!, space.Transform.TransformPoint(local))) continue;
            var screen = ScreenOfLocal(space, local);
            if (GameScreen.Contains(screen - margin) && GameScreen.Contains(screen + margin)) return screen;
        }
        return null;
    }

    private static bool Inside(GameObject area, Vector2 scene)
    {
        var local = area.Transform.InverseTransformPoint(scene);
        var r = area.Transform.LocalRect;
        return local.X >= r.X && local.X <= r.XMax && local.Y >= r.Y && local.Y <= r.YMax;
    }

    /// <summary>The point of an object's own space that shows at a screen point.</summary>
    private static Vector2 LocalOfScreen(GameObject space, Vector2 screen)
    {
        var canvas = space.GetComponentInParent<Canvas>()
                     ?? throw new InvalidOperationException($"'{space.Path}' is not on a canvas");
        return space.Transform.InverseTransformPoint(canvas.ScreenToCanvas(screen));
    }
}
