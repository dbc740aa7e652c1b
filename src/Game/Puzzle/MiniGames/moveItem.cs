using TwistEndings.Runtime;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Puzzle;

/// <summary>Free drag: while the pointer drags on this object, <see cref="item"/> sits under the pointer (depth 0).</summary>
public sealed class moveItem : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler
{
    public Camera? cam;
    public GameObject? item;

    // accepted so that the drag reaches this object
    public void OnPointerDown(PointerEventData e) { }
    public void OnPointerUp(PointerEventData e) { }
    public void OnBeginDrag(PointerEventData e) => Follow(e);
    public void OnDrag(PointerEventData e) => Follow(e);

    private void Follow(PointerEventData e)
    {
        if (!item.IsAlive()) return;
        ScenePointer.Place(item!, ScenePointer.ToScene(e.Position, ScenePointer.CameraFor(this, cam)), 0);
    }
}
