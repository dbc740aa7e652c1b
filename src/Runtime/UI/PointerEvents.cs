using System.Numerics;

namespace TwistEndings.Runtime.UI;

/// <summary>One pointer's state, handed to the pointer handlers.</summary>
public sealed class PointerEventData
{
    /// <summary>Screen point (reference pixels, y up).</summary>
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The object under the pointer that takes taps, or null.</summary>
    public GameObject? Hovered { get; internal set; }

    /// <summary>The object that received the press (its handler), while pressed.</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object being dragged, while dragging.</summary>
    public GameObject? PointerDrag { get; internal set; }

    /// <summary>The graphic hit when the pointer went down.</summary>
    public GameObject? PressHit { get; internal set; }

    public bool Dragging { get; internal set; }
    public bool EligibleForClick { get; internal set; }

    /// <summary>Set by a handler to stop the event from going further up.</summary>
    public bool Used { get; set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IDropHandler { void OnDrop(PointerEventData e); }
