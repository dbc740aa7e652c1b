using System.Globalization;
using TwistEndings.Game.Nodes;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Game.Puzzle;

/// <summary>
/// The viewfinder check: holds when the crosshair's local position lies strictly within <see cref="x"/>
/// across and <see cref="y"/> up and down of the target's (so the crosshair and the target share a parent).
/// A crosshair exactly on the bound misses.
/// </summary>
public sealed class miaoZhunCheck : Component, INodeCompletionCheck
{
    public GameObject? targetItem;
    public GameObject? crosshair;
    public float x;
    public float y;

    public bool Check()
    {
        if (!targetItem.IsAlive() || !crosshair.IsAlive())
            throw new NodeDataException($"{this}: needs both a target and a crosshair");
        var c = crosshair!.Transform;
        var t = targetItem!.Transform;
        Log.Info("准心" + Format(c) + "目标" + Format(t));
        var cp = c.LocalPosition;
        var tp = t.LocalPosition;
        return cp.X > tp.X - x && cp.X < tp.X + x && cp.Y > tp.Y - y && cp.Y < tp.Y + y;
    }

    public string GetTypeName() => "小游戏/6/瞄准";

    private static string Format(RectTransform t)
    {
        var p = t.Position;
        return string.Create(CultureInfo.InvariantCulture, $"({p.X:F2}, {p.Y:F2}, {t.Z:F2})");
    }
}
