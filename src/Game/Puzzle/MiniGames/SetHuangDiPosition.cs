using System.Numerics;
using TwistEndings.Runtime;

namespace TwistEndings.Game.Puzzle;

/// <summary>The immovable Emperor: every frame he is put back on his anchor (0, 0), whatever moved him.</summary>
public sealed class SetHuangDiPosition : Component
{
    public RectTransform? huangdi;

    protected override void Update()
    {
        if (huangdi != null && huangdi.GameObject.IsAlive()) huangdi.AnchoredPosition = Vector2.Zero;
    }
}
