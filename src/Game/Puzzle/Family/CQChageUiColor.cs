using TwistEndings.Game.Nodes;
using TwistEndings.Runtime;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Puzzle;

/// <summary>
/// Switches a tile on or off: on, the image takes <see cref="toColor"/> and takes taps; off, it keeps
/// its colour and stops taking taps.
/// </summary>
public sealed class CQChageUiColor : NodeCompleteAction
{
    public Image? image;
    public Color toColor = Color.White;
    public bool on;

    public override string GetTypeName() => "沙雕系/改变ui颜色和是否可点击";

    protected override void OnComplete()
    {
        if (!image.IsAlive()) throw new NodeDataException($"{this}: no image to change");
        if (on) image!.Color = toColor;
        image!.RaycastTarget = on;
        FinishActing = true;
    }
}
