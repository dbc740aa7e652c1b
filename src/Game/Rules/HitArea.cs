using TwistEndings.Runtime;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Rules;

/// <summary>
/// What takes the taps of an object: a press goes to the topmost graphic that takes taps and runs the
/// nearest tap handler from there up, so an object's hit area is its own graphic and those of its
/// children (at any depth) that have no tap handler of their own on the way.
/// </summary>
public static class HitArea
{
    public static List<GameObject> GraphicsOf(GameObject handler)
    {
        var list = new List<GameObject>();
        Collect(handler, handler, list);
        return list;
    }

    private static void Collect(GameObject obj, GameObject handler, List<GameObject> list)
    {
        if (!ReferenceEquals(obj, handler) && IsHandler(obj)) return; // its own taps
        if (obj.GetComponent<Graphic>() is { RaycastTarget: true }) list.Add(obj);
        foreach (var child in obj.Children)
            if (child.ActiveSelf) Collect(child, handler, list);
    }

    public static bool IsHandler(GameObject obj) =>
        obj.Components.Any(c => c is IPointerClickHandler or IPointerDownHandler);
}
