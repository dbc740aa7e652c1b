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

/// <summary>A horizontal slider between <see cref="MinValue"/> and <see cref="MaxValue"/>; click or drag to set it.</summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    private float _value;

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1;
    public bool WholeNumbers { get; set; }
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

    public float NormalizedValue => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0;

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
            var x = r.X + r.Width * NormalizedValue;
            var world = Transform.TransformPoint(new Vector2(x, r.Center.Y));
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
        var t = r.Width > 0 ? (local.X - r.X) / r.Width : 0;
        Value = MinValue + (MaxValue - MinValue) * Math.Clamp(t, 0, 1);
    }
}

/// <summary>
/// A one-line text entry. A click focuses it; typed characters (any script) are appended, Backspace
/// removes the last one, Enter ends editing. The <see cref="TextComponent"/> shows the text.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    private string _text = "";

    public Text? TextComponent { get; set; }
    public Text? Placeholder { get; set; }
    public int CharacterLimit { get; set; }
    public bool IsFocused { get; private set; }
    public UiEvent<string> OnValueChanged { get; } = new();
    public UiEvent<string> OnEndEdit { get; } = new();

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
            if (_text == value) return;
            _text = value;
            Refresh();
            OnValueChanged.Invoke(value);
        }
    }

    public static InputField? Focused { get; private set; }

    protected internal override void Start() => Refresh();

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) Focus();
    }

    public void Focus()
    {
        if (Focused != null && !ReferenceEquals(Focused, this)) Focused.Blur();
        Focused = this;
        IsFocused = true;
    }

    public void Blur()
    {
        if (!IsFocused) return;
        IsFocused = false;
        if (ReferenceEquals(Focused, this)) Focused = null;
        OnEndEdit.Invoke(_text);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Blur();
    }

    /// <summary>Feeds one frame's keyboard input into the focused field.</summary>
    internal void ApplyTyping(string typed, bool backspace, bool enter)
    {
        var t = _text;
        if (backspace && t.Length > 0)
        {
            // remove a whole surrogate pair, never half of one
            var cut = char.IsLowSurrogate(t[^1]) && t.Length >= 2 ? 2 : 1;
            t = t[..^cut];
        }
        foreach (var ch in typed)
            if (!char.IsControl(ch)) t += ch;
        Text = t;
        if (enter) Blur();
    }

    private void Refresh()
    {
        if (TextComponent != null) TextComponent.Value = _text;
        if (Placeholder != null) Placeholder.GameObject.SetActive(_text.Length == 0);
    }
}
