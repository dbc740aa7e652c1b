using TwistEndings.Runtime;

namespace TwistEndings.Game.Puzzle;

/// <summary>Moves a panel up and down with a control's value (the sea of a tilted bottle).</summary>
public sealed class moveGameY : Component
{
    public GameObject? ui;

    /// <summary>Puts <see cref="ui"/> at its own x, −<paramref name="value"/>, depth 0.</summary>
    public void MoveGameY(float value)
    {
        if (!ui.IsAlive()) return;
        var p = ui!.Transform.LocalPosition;
        ui.Transform.LocalPosition = new System.Numerics.Vector3(p.X, -value, 0);
    }
}
