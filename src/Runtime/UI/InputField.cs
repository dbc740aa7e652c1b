using System.Numerics;
using TwistEndings.Runtime.Input;

namespace TwistEndings.Runtime.UI;

/// <summary>
/// A one-line text entry. A press focuses it and puts the caret under the pointer; dragging (or
/// Shift with a press or the arrows) selects. Typed characters (any script) replace the selection or go
/// in at the caret, up to <see cref="CharacterLimit"/>; Backspace and Delete remove the selection or one
/// character; Left, Right, Home and End move the caret; Ctrl+A, Ctrl+C, Ctrl+X and Ctrl+V select all
/// and use the clipboard; Enter ends editing. While the system's input method composes (a Chinese name
/// typed in pinyin), the composing text is shown at the caret, underlined, until it is committed.
/// The <see cref="TextComponent"/> shows <see cref="DisplayText"/>; the renderer draws the caret,
/// the selection and the underline from <see cref="CaretIndex"/> and friends.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, IBeginDragHandler, IDragHandler
{
    /// <summary>The caret is shown for the first half of every second after the last edit or move.</summary>
    public const double BlinkPeriod = 1.0;

    private string _text = "";
    private int _caret;
    private int _anchor;
    private string _composition = "";
    private int _compositionCursor;
    private double _lastActivity;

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
            if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CutPoint(value, CharacterLimit)];
            if (_text == value) return;
            _text = value;
            _caret = Math.Min(_caret, value.Length);
            _anchor = Math.Min(_anchor, value.Length);
            Refresh();
            OnValueChanged.Invoke(value);
        }
    }

    /// <summary>The caret, as an index into <see cref="Text"/> (0 = before the first character).</summary>
    public int CaretPosition => _caret;

    /// <summary>The other end of the selection; equal to the caret when nothing is selected.</summary>
    public int SelectionAnchor => _anchor;

    public int SelectionStart => Math.Min(_caret, _anchor);
    public int SelectionEnd => Math.Max(_caret, _anchor);
    public bool HasSelection => _caret != _anchor;
    public string SelectedText => _text[SelectionStart..SelectionEnd];

    /// <summary>What the input method is composing, shown at the caret and not yet part of <see cref="Text"/>.</summary>
    public string CompositionText => _composition;

    /// <summary>The text on screen: <see cref="Text"/> with the composition at the caret.</summary>
    public string DisplayText => _composition.Length == 0 ? _text : _text.Insert(_caret, _composition);

    /// <summary>The caret's index in <see cref="DisplayText"/> (inside the composition while composing).</summary>
    public int CaretIndex => _caret + (_composition.Length == 0 ? 0 : _compositionCursor);

    /// <summary>The composition's range in <see cref="DisplayText"/> (empty when none).</summary>
    public (int Start, int End) CompositionRange => (_caret, _caret + _composition.Length);

    /// <summary>The selection's range in <see cref="DisplayText"/> (never while composing).</summary>
    public (int Start, int End) SelectionRange => _composition.Length > 0 ? (_caret, _caret) : (SelectionStart, SelectionEnd);

    private static readonly WorldSlot<InputField?> FocusedSlot = new();

    /// <summary>The field that takes the keyboard in the current world (one per world, so two hosts never share it).</summary>
    public static InputField? Focused
    {
        get => FocusedSlot.Value;
        private set => FocusedSlot.Value = value;
    }

    /// <summary>Whether the blinking caret is in its visible half now.</summary>
    public bool CaretVisible =>
        IsFocused && ((World.Clock.Time - _lastActivity) % BlinkPeriod + BlinkPeriod) % BlinkPeriod < BlinkPeriod / 2;

    protected internal override void Start() => Refresh();

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable()) return;
        var keepAnchor = IsFocused && World.Service<InputState>()?.IsKeyDown(Key.Shift) == true;
        Focus();
        MoveCaret(IndexAtScreen(e.Position), keepAnchor);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) Focus();
    }

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable() && IsFocused) MoveCaret(IndexAtScreen(e.Position), keepAnchor: true);
    }

    public void Focus()
    {
        if (Focused != null && !ReferenceEquals(Focused, this)) Focused.Blur();
        Focused = this;
        if (!IsFocused) _lastActivity = World.Clock.Time;
        IsFocused = true;
    }

    public void Blur()
    {
        if (!IsFocused) return;
        IsFocused = false;
        _anchor = _caret;
        if (_composition.Length > 0)
        {
            _composition = "";
            Refresh();
        }
        if (ReferenceEquals(Focused, this)) Focused = null;
        OnEndEdit.Invoke(_text);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Blur();
    }

    /// <summary>Puts the caret at <paramref name="index"/>; without <paramref name="keepAnchor"/> the selection collapses there.</summary>
    public void MoveCaret(int index, bool keepAnchor = false)
    {
        _caret = SnapToCharacter(_text, Math.Clamp(index, 0, _text.Length));
        if (!keepAnchor) _anchor = _caret;
        _lastActivity = World.Clock.Time;
    }

    public void SelectAll()
    {
        _anchor = 0;
        _caret = _text.Length;
        _lastActivity = World.Clock.Time;
    }

    /// <summary>Replaces the selection (or inserts at the caret) with as much of <paramref name="typed"/> as the limit allows.</summary>
    public void Insert(string typed)
    {
        var clean = new System.Text.StringBuilder(typed.Length);
        foreach (var ch in typed)
            if (!char.IsControl(ch)) clean.Append(ch);
        var start = SelectionStart;
        var rest = _text.Remove(start, SelectionEnd - start);
        var add = clean.ToString();
        if (CharacterLimit > 0)
        {
            var room = Math.Max(0, CharacterLimit - rest.Length);
            if (add.Length > room) add = add[..CutPoint(add, room)];
        }
        _caret = _anchor = start + add.Length;
        Text = rest.Insert(start, add);
        _lastActivity = World.Clock.Time;
        Refresh();
    }

    /// <summary>Feeds one frame's keyboard input (committed text, composition, keys) into the focused field.</summary>
    internal void ApplyInput(InputState input)
    {
        if (input.Composition != _composition)
        {
            _composition = input.Composition;
            _compositionCursor = input.CompositionCursor;
            if (_composition.Length > 0 && HasSelection) Insert(""); // composing replaces the selection
            _lastActivity = World.Clock.Time;
            Refresh();
        }
        else if (_composition.Length > 0 && input.CompositionCursor != _compositionCursor)
        {
            _compositionCursor = input.CompositionCursor;
            _lastActivity = World.Clock.Time;
        }
        if (input.TypedText.Length > 0) Insert(input.TypedText);
        // while the input method composes, it owns the editing keys
        if (_composition.Length > 0) return;

        var shift = input.IsKeyDown(Key.Shift);
        var control = input.IsKeyDown(Key.Control);
        if (input.WasKeyPressed(Key.Backspace)) DeleteBackward();
        if (input.WasKeyPressed(Key.Delete)) DeleteForward();
        if (input.WasKeyPressed(Key.Left)) MoveBy(-1, shift);
        if (input.WasKeyPressed(Key.Right)) MoveBy(1, shift);
        if (input.WasKeyPressed(Key.Home)) MoveCaret(0, shift);
        if (input.WasKeyPressed(Key.End)) MoveCaret(_text.Length, shift);
        if (control)
        {
            var clipboard = World.Service<IClipboard>() ?? MemoryClipboard.Shared;
            if (input.WasKeyPressed(Key.A)) SelectAll();
            if (input.WasKeyPressed(Key.C) && HasSelection) clipboard.SetText(SelectedText);
            if (input.WasKeyPressed(Key.X) && HasSelection)
            {
                clipboard.SetText(SelectedText);
                Insert("");
            }
            if (input.WasKeyPressed(Key.V))
            {
                var pasted = clipboard.GetText();
                if (!string.IsNullOrEmpty(pasted)) Insert(pasted.Replace("\r", "").Replace("\n", " "));
            }
        }
        if (input.WasKeyPressed(Key.Enter)) Blur();
    }

    private void MoveBy(int direction, bool extend)
    {
        if (HasSelection && !extend)
        {
            MoveCaret(direction < 0 ? SelectionStart : SelectionEnd);
            return;
        }
        var to = direction < 0 ? PreviousBoundary(_text, _caret) : NextBoundary(_text, _caret);
        MoveCaret(to, extend);
    }

    private void DeleteBackward()
    {
        if (HasSelection) { Insert(""); return; }
        if (_caret == 0) return;
        var from = PreviousBoundary(_text, _caret);
        _anchor = from;
        Insert("");
    }

    private void DeleteForward()
    {
        if (HasSelection) { Insert(""); return; }
        if (_caret >= _text.Length) return;
        _anchor = NextBoundary(_text, _caret);
        Insert("");
    }

    // ---- positions ----

    /// <summary>The x of a <see cref="DisplayText"/> index in the text's local space (its rect's coordinates).</summary>
    public float LocalXOf(int displayIndex)
    {
        if (TextComponent == null) return 0;
        var display = DisplayText;
        displayIndex = Math.Clamp(displayIndex, 0, display.Length);
        var measure = World.Service<ITextWidthMeasurer>() ?? ApproximateTextMeasurer.Instance;
        var rect = TextComponent.Transform.LocalRect;
        var total = display.Length == 0 ? 0 : measure.Width(TextComponent, display);
        var left = TextComponent.Alignment switch
        {
            TextAlignment.UpperCenter or TextAlignment.MiddleCenter or TextAlignment.LowerCenter => rect.X + (rect.Width - total) / 2,
            TextAlignment.UpperRight or TextAlignment.MiddleRight or TextAlignment.LowerRight => rect.XMax - total,
            _ => rect.X,
        };
        return left + (displayIndex == 0 ? 0 : measure.Width(TextComponent, display[..displayIndex]));
    }

    /// <summary>The index of <see cref="Text"/> nearest to a screen point (the caret a press there sets).</summary>
    public int IndexAtScreen(Vector2 screen)
    {
        if (TextComponent == null || _text.Length == 0) return _text.Length;
        var canvas = GameObject.GetComponentInParent<Canvas>();
        if (canvas == null) return _text.Length;
        var x = TextComponent.Transform.InverseTransformPoint(canvas.ScreenToCanvas(screen)).X;
        var best = 0;
        var bestDistance = float.MaxValue;
        for (var i = 0; i <= _text.Length; i = i < _text.Length ? NextBoundary(_text, i) : i + 1)
        {
            var d = MathF.Abs(LocalXOf(i) - x);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best;
    }

    private static int NextBoundary(string s, int i) =>
        i >= s.Length ? s.Length : i + (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]) ? 2 : 1);

    private static int PreviousBoundary(string s, int i) =>
        i <= 0 ? 0 : i - (char.IsLowSurrogate(s[i - 1]) && i >= 2 && char.IsHighSurrogate(s[i - 2]) ? 2 : 1);

    /// <summary>Never between the two halves of a surrogate pair.</summary>
    private static int SnapToCharacter(string s, int i) =>
        i > 0 && i < s.Length && char.IsLowSurrogate(s[i]) && char.IsHighSurrogate(s[i - 1]) ? i - 1 : i;

    /// <summary>The longest prefix of at most <paramref name="max"/> chars that does not split a pair.</summary>
    private static int CutPoint(string s, int max) => SnapToCharacter(s, Math.Min(max, s.Length));

    private void Refresh()
    {
        if (TextComponent != null) TextComponent.Value = DisplayText;
        if (Placeholder != null) Placeholder.GameObject.SetActive(DisplayText.Length == 0);
    }
}
