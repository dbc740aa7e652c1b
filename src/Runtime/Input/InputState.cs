using System.Numerics;

namespace TwistEndings.Runtime.Input;

/// <summary>Keys the game reacts to; the backend maps its own key codes onto these.</summary>
public enum Key
{
    None, Escape, Enter, Backspace, Delete, Left, Right, Up, Down, Space, Tab, Home, End,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    /// <summary>Either Shift key (held: extends a text selection).</summary>
    Shift,
    /// <summary>Either Control key (or Command on a Mac): with C, X, V, A the clipboard and select-all.</summary>
    Control,
}

/// <summary>
/// What the player does this frame, fed by the backend (the window) or by the headless host, read by the
/// pointer system and by game code. Positions are screen points (reference pixels, y up).
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _pressedPending = new();
    private readonly HashSet<Key> _pressed = new();
    private readonly System.Text.StringBuilder _textPending = new();
    private bool _nextDown;
    private bool _wasDown;

    public Vector2 PointerPosition { get; private set; }
    private Vector2 _nextPosition;

    /// <summary>The pointer is inside the game's screen (not over a letterbox bar or outside the window).</summary>
    public bool PointerInside { get; private set; } = true;
    private bool _nextInside = true;

    public bool PrimaryDown { get; private set; }
    public bool PrimaryPressedThisFrame { get; private set; }
    public bool PrimaryReleasedThisFrame { get; private set; }

    /// <summary>Text typed this frame (committed characters).</summary>
    public string TypedText { get; private set; } = "";

    /// <summary>The back action (Esc) was raised this frame.</summary>
    public bool BackPressed => _pressed.Contains(Key.Escape);

    /// <summary>Ignores the pointer (the window lost focus): held buttons are released.</summary>
    public bool Suspended { get; set; }

    // ---- fed by the backend / host (any time before the frame) ----

    public void SetPointer(Vector2 screenPosition, bool primaryDown, bool inside = true)
    {
        _nextPosition = screenPosition;
        _nextDown = primaryDown;
        _nextInside = inside;
    }

    public void SetKey(Key key, bool down)
    {
        if (down)
        {
            if (_held.Add(key)) _pressedPending.Add(key);
        }
        else _held.Remove(key);
    }

    /// <summary>A key press that is over by the next frame (the host's "press Esc").</summary>
    public void PressKey(Key key) => _pressedPending.Add(key);

    public void AddText(string text) => _textPending.Append(text);

    /// <summary>
    /// The text the system's input method is composing (not yet committed), with the cursor inside it;
    /// empty when nothing is being composed. It stays until the input method changes it.
    /// </summary>
    public void SetComposition(string text, int cursor)
    {
        Composition = text ?? "";
        CompositionCursor = Math.Clamp(cursor, 0, Composition.Length);
    }

    public string Composition { get; private set; } = "";
    public int CompositionCursor { get; private set; }

    // ---- read by the game ----

    public bool IsKeyDown(Key key) => _held.Contains(key);
    public bool WasKeyPressed(Key key) => _pressed.Contains(key);

    /// <summary>
    /// Takes this frame's press of <paramref name="key"/> away from everything that reads input later in the
    /// frame (a modal overlay's input system keeps Esc to itself); false when it was not pressed.
    /// </summary>
    public bool ConsumeKeyPress(Key key) => _pressed.Remove(key);

    /// <summary>Called once at the start of each frame.</summary>
    internal void BeginFrame()
    {
        var down = _nextDown && !Suspended;
        PointerPosition = _nextPosition;
        PointerInside = _nextInside;
        PrimaryDown = down;
        PrimaryPressedThisFrame = down && !_wasDown;
        PrimaryReleasedThisFrame = !down && _wasDown;
        _wasDown = down;
        _pressed.Clear();
        foreach (var k in _pressedPending) _pressed.Add(k);
        _pressedPending.Clear();
        TypedText = _textPending.Length == 0 ? "" : _textPending.ToString();
        _textPending.Clear();
    }
}
