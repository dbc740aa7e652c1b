using TwistEndings.Runtime;
using TwistEndings.Runtime.Hosting;
using TwistEndings.Runtime.Input;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Puzzle;

/// <summary>
/// A key that works as a tap on this object (the camera's shutter on the space bar). The press counts only
/// where a tap at the object's centre would reach it: a card, a panel or an advert over it takes the key
/// too, as it would take the tap. The object's tap handler then gets the click, with all its own rules.
/// </summary>
public sealed class TapOnKey : Component
{
    public Key Key = Key.Space;

    protected override void Update()
    {
        var input = World.Service<InputState>();
        if (input == null || !input.WasKeyPressed(Key)) return;
        var pointer = World.Service<GameApp>()?.Pointer;
        var canvas = GameObject.GetComponentInParent<Canvas>();
        if (pointer == null || canvas == null) return;
        var centre = canvas.CanvasToScreen(Transform.TransformPoint(Transform.LocalRect.Center));
        if (!ReferenceEquals(ClickHandlerAt(pointer.RaycastNow(World, centre)), GameObject)) return;
        input.ConsumeKeyPress(Key);
        foreach (var handler in GameObject.GetComponents<IPointerClickHandler>()) handler.OnPointerClick(pointer.Data);
    }

    /// <summary>The object that a click on <paramref name="hit"/> goes to: the nearest one up the hierarchy with a click handler.</summary>
    private static GameObject? ClickHandlerAt(GameObject? hit)
    {
        for (var o = hit; o != null; o = o.Parent)
            if (o.GetComponents<IPointerClickHandler>().Count > 0) return o;
        return null;
    }
}
