using System.Numerics;
using TwistEndings.Runtime;

namespace TwistEndings.Game.Puzzle;

/// <summary>
/// The immovable Emperor: every frame he is put back on his anchor (0, 0), whatever moved him. It runs late in
/// the frame, after the scripts' actions and the tweens, so a shove is undone before the frame is drawn.
/// </summary>
public sealed class SetHuangDiPosition : Component
{
    public RectTransform? huangdi;

    protected override void LateUpdate()
    {
        if (huangdi != null && huangdi.GameObject.IsAlive()) huangdi.AnchoredPosition = Vector2.Zero;
    }
}
