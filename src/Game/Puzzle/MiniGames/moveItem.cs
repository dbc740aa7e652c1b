using System.Numerics;
using TwistEndings.Runtime;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Puzzle;

/// <summary>
/// Free drag: while the pointer drags on this object, <see cref="item"/> sits under the pointer (depth 0).
/// With an <see cref="area"/>, the item's pivot stays inside that object's rect, so it cannot be dragged
/// away under the bag or off the screen where the player could not take hold of it again.
/// </summary>
public sealed class moveItem : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler
{
    public Camera? cam;
    public GameObject? item;
    public GameObject? area;

    // accepted so that the drag reaches this object
    public void OnPointerDown(PointerEventData e) { }
    public void OnPointerUp(PointerEventData e) { }
    public void OnBeginDrag(PointerEventData e) => Follow(e);
    public void OnDrag(PointerEventData e) => Follow(e);

    private void Follow(PointerEventData e)
    {
        if (!item.IsAlive()) return;
        var at = ScenePointer.ToScene(e.Position, ScenePointer.CameraFor(this, cam));
        if (area.IsAlive()) at = Clamp(at, area!);
        ScenePointer.Place(item!, at, 0);
    }

    private static Vector2 Clamp(Vector2 scene, GameObject area)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        area.Transform.GetWorldCorners(corners);
        var min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
        var max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
        return Vector2.Clamp(scene, min, max);
    }
}
