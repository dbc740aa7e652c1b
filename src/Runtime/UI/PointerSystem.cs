using System.Numerics;
using TwistEndings.Runtime.Input;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Runtime.UI;

/// <summary>
/// Routes the mouse (the primary pointer) to the topmost graphic that takes taps: press, release, click,
/// drag, drop, enter and exit go to the nearest object up the hierarchy that handles them. A press that
/// moves less than <see cref="DragThreshold"/> stays a click. Also feeds typing into the focused field.
/// </summary>
public sealed class PointerSystem : IFrameSystem
{
    private readonly InputState _input;
    private readonly DrawList _drawList = new();
    private readonly PointerEventData _data = new();
    private readonly List<GameObject> _hoverChain = new();
    private readonly List<GameObject> _newHoverChain = new();
    private Vector2 _lastPosition;

    public PointerSystem(InputState input) => _input = input;

    public FramePhase Phase => FramePhase.Input;

    public int Order => FrameOrder.Pointer;

    /// <summary>Screen pixels (reference) the pointer must move while pressed before a drag begins.</summary>
    public float DragThreshold { get; set; } = 6;

    public PointerEventData Data => _data;

    public void RunFrame(GameWorld world)
    {
        _input.BeginFrame();
        var pos = _input.PointerPosition;
        _data.Delta = pos - _lastPosition;
        _lastPosition = pos;
        _data.Position = pos;

        _drawList.Rebuild(world);
        var hit = _input.PointerInside ? RaycastTop(pos) : null;
        _data.Hovered = hit;
        UpdateHover(hit);

        if (_input.PrimaryPressedThisFrame) Press(hit, pos);
        else if (_input.PrimaryDown) Move(pos, hit);
        if (_input.PrimaryReleasedThisFrame) Release(hit);

        FeedTyping();
    }

    /// <summary>The object of the topmost graphic under a screen point that takes taps, or null.</summary>
    public GameObject? RaycastTop(Vector2 screen)
    {
        var items = _drawList.Items;
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            var g = item.Graphic;
            if (!g.RaycastTarget || !item.BlocksRaycasts || g.IsDestroyed || !g.IsActiveAndEnabled) continue;
            var canvasPoint = item.Canvas.ScreenToCanvas(screen);
            var local = g.Transform.InverseTransformPoint(canvasPoint);
            if (g.HitTestLocal(local)) return g.GameObject;
        }
        return null;
    }

    /// <summary>Rebuilds the drawing order now (for queries between frames).</summary>
    public GameObject? RaycastNow(GameWorld world, Vector2 screen)
    {
        _drawList.Rebuild(world);
        return RaycastTop(screen);
    }

    public IReadOnlyList<DrawItem> LastDrawList => _drawList.Items;

    private void Press(GameObject? hit, Vector2 pos)
    {
        _data.PressPosition = pos;
        _data.PressHit = hit;
        _data.Dragging = false;
        _data.EligibleForClick = true;
        _data.Used = false;
        if (hit == null)
        {
            _data.PointerPress = null;
            _data.PointerDrag = null;
            return;
        }
        var downTarget = Execute<IPointerDownHandler>(hit, static (h, e) => h.OnPointerDown(e));
        // the click goes to whoever handles clicks at the press, even if nothing handled the press
        _data.PointerPress = downTarget ?? FindHandler<IPointerClickHandler>(hit);
        _data.PointerDrag = FindHandler<IDragHandler>(hit);
    }

    private void Move(Vector2 pos, GameObject? hit)
    {
        // a press that travels is a swipe or a drag, never a click
        if (Vector2.Distance(pos, _data.PressPosition) >= DragThreshold) _data.EligibleForClick = false;
        if (_data.PointerDrag == null || !_data.PointerDrag.IsAlive()) return;
        if (!_data.Dragging)
        {
            if (Vector2.Distance(pos, _data.PressPosition) < DragThreshold) return;
            _data.Dragging = true;
            _data.EligibleForClick = false;
            Execute<IBeginDragHandler>(_data.PointerDrag, static (h, e) => h.OnBeginDrag(e), exact: true);
        }
        if (_data.PointerDrag.IsAlive())
            Execute<IDragHandler>(_data.PointerDrag, static (h, e) => h.OnDrag(e), exact: true);
    }

    private void Release(GameObject? hit)
    {
        var press = _data.PointerPress;
        if (press.IsAlive())
            Execute<IPointerUpHandler>(press!, static (h, e) => h.OnPointerUp(e), exact: true);
        if (_data.EligibleForClick && press.IsAlive() && hit != null)
        {
            var clickHandler = FindHandler<IPointerClickHandler>(hit);
            if (clickHandler != null && (ReferenceEquals(clickHandler, press) || ReferenceEquals(FindHandler<IPointerClickHandler>(press!), clickHandler)))
                Execute<IPointerClickHandler>(clickHandler, static (h, e) => h.OnPointerClick(e), exact: true);
        }
        if (_data.Dragging)
        {
            if (hit != null) Execute<IDropHandler>(hit, static (h, e) => h.OnDrop(e));
            if (_data.PointerDrag.IsAlive())
                Execute<IEndDragHandler>(_data.PointerDrag!, static (h, e) => h.OnEndDrag(e), exact: true);
        }
        _data.Dragging = false;
        _data.PointerPress = null;
        _data.PointerDrag = null;
        _data.PressHit = null;
    }

    private void UpdateHover(GameObject? hit)
    {
        _newHoverChain.Clear();
        for (var o = hit; o != null; o = o.Parent) _newHoverChain.Add(o);
        for (var i = _hoverChain.Count - 1; i >= 0; i--)
        {
            var o = _hoverChain[i];
            if (_newHoverChain.Contains(o)) continue;
            if (o.IsAlive()) ExecuteOn<IPointerExitHandler>(o, static (h, e) => h.OnPointerExit(e));
        }
        for (var i = _newHoverChain.Count - 1; i >= 0; i--)
        {
            var o = _newHoverChain[i];
            if (_hoverChain.Contains(o)) continue;
            ExecuteOn<IPointerEnterHandler>(o, static (h, e) => h.OnPointerEnter(e));
        }
        _hoverChain.Clear();
        _hoverChain.AddRange(_newHoverChain);
    }

    private void FeedTyping()
    {
        var field = InputField.Focused;
        if (field == null) return;
        if (!field.IsAlive() || !field.IsActiveAndEnabled) return;
        field.ApplyInput(_input);
    }

    private static Component? FindHandlerOn<T>(GameObject o) where T : class
    {
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T && components[i].IsActiveAndEnabled) return components[i];
        return null;
    }

    private static GameObject? FindHandler<T>(GameObject start) where T : class
    {
        for (var o = start; o != null; o = o.Parent)
            if (FindHandlerOn<T>(o) != null) return o;
        return null;
    }

    /// <summary>Runs the handler on the nearest object up from <paramref name="start"/> (or exactly it); returns that object.</summary>
    private GameObject? Execute<T>(GameObject start, Action<T, PointerEventData> call, bool exact = false) where T : class
    {
        var target = exact ? start : FindHandler<T>(start);
        if (target == null) return null;
        ExecuteOn(target, call);
        return target;
    }

    private void ExecuteOn<T>(GameObject target, Action<T, PointerEventData> call) where T : class
    {
        if (FindHandlerOn<T>(target) == null) return; // the common case (hovering plain pictures) allocates nothing
        foreach (var c in target.Components.ToArray())
        {
            if (c is not T handler || !c.IsActiveAndEnabled) continue;
            try { call(handler, _data); }
            catch (Exception ex) { Log.Error($"Exception in {c.GetType().Name}.{typeof(T).Name} on '{target.Path}': {ex.GetType().Name}: {ex.Message}"); }
        }
    }
}
