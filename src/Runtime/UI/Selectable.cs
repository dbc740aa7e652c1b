using System.Numerics;

namespace TwistEndings.Runtime.UI;

/// <summary>Base of the elements the player operates: tracks hover and press for the visuals.</summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    public bool Interactable { get; set; } = true;
    public bool IsHovered { get; private set; }
    public bool IsPressed { get; private set; }

    /// <summary>Interactable, and no group above says otherwise.</summary>
    public bool IsInteractable()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        for (var o = GameObject; o != null; o = o.Parent)
        {
            var g = o.GetComponent<CanvasGroup>();
            if (g == null) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }

    /// <summary>The tint the renderer multiplies into this element's graphic.</summary>
    public Color CurrentTint =>
        !IsInteractable() ? new Color(0.6f, 0.6f, 0.6f, 0.8f)
        : IsPressed ? new Color(0.78f, 0.78f, 0.78f)
        : IsHovered ? new Color(1.08f, 1.08f, 1.08f)
        : Color.White;

    public virtual void OnPointerEnter(PointerEventData e) => IsHovered = true;
    public virtual void OnPointerExit(PointerEventData e) { IsHovered = false; IsPressed = false; }
    public virtual void OnPointerDown(PointerEventData e) => IsPressed = IsInteractable();
    public virtual void OnPointerUp(PointerEventData e) => IsPressed = false;

    protected internal override void OnDisable()
    {
        IsHovered = false;
        IsPressed = false;
    }
}

/// <summary>A button: its click event runs when the player clicks it while it is interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        OnClick.Invoke();
    }
}

/// <summary>
/// A slider from <see cref="MinValue"/> at its left end (or its bottom end, <see cref="Vertical"/>) to
/// <see cref="MaxValue"/> at the other; click or drag to set it. The range may run downwards
/// (<see cref="MaxValue"/> below <see cref="MinValue"/>).
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    private float _value;

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1;
    public bool WholeNumbers { get; set; }

    /// <summary>The track runs from the bottom up instead of from the left to the right.</summary>
    public bool Vertical { get; set; }

    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>The fill image whose fill amount follows the value (optional).</summary>
    public Image? Fill { get; set; }

    /// <summary>The handle that rides along the track (optional).</summary>
    public GameObject? Handle { get; set; }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public float NormalizedValue => MaxValue != MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0;

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    private void Set(float value, bool notify)
    {
        var v = Math.Clamp(value, Math.Min(MinValue, MaxValue), Math.Max(MinValue, MaxValue));
        if (WholeNumbers) v = MathF.Round(v);
        var changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    protected internal override void Start() => UpdateVisuals();

    protected internal override void OnEnable() => UpdateVisuals();

    private void UpdateVisuals()
    {
        if (Fill != null) Fill.FillAmount = NormalizedValue;
        if (Handle.IsAlive())
        {
            var r = Transform.LocalRect;
            var along = Vertical
                ? new Vector2(r.Center.X, r.Y + r.Height * NormalizedValue)
                : new Vector2(r.X + r.Width * NormalizedValue, r.Center.Y);
            var world = Transform.TransformPoint(along);
            Handle!.Transform.Position = world;
        }
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable()) SetFromScreen(e.Position);
    }

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) SetFromScreen(e.Position);
    }

    private void SetFromScreen(Vector2 screen)
    {
        var canvas = GameObject.GetComponentInParent<Canvas>();
        if (canvas == null) return;
        var local = Transform.InverseTransformPoint(canvas.ScreenToCanvas(screen));
        var r = Transform.LocalRect;
        var t = Vertical
            ? r.Height > 0 ? (local.Y - r.Y) / r.Height : 0
            : r.Width > 0 ? (local.X - r.X) / r.Width : 0;
        Value = MinValue + (MaxValue - MinValue) * Math.Clamp(t, 0, 1);
    }
}
