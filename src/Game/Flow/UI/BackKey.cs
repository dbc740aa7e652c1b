using TwistEndings.Runtime;
using TwistEndings.Runtime.Input;

namespace TwistEndings.Game.Flow;

/// <summary>
/// Esc goes back: it closes the topmost panel that allows it; with none open, it runs the wired
/// fallback (<see cref="EscapeMenu.Back"/>: the pause menu in a level, the quit question on the selection).
/// </summary>
public sealed class BackKey : Component
{
    public Runtime.UI.UiEvent OnBackWithNothingOpen { get; } = new();

    protected override void Update()
    {
        var input = World.Service<InputState>();
        if (input == null || !input.BackPressed) return;
        if (UiPanel.CloseTopmost()) return;
        OnBackWithNothingOpen.Invoke();
    }
}
