using TwistEndings.Runtime;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Puzzle;

/// <summary>An inert part of a decoration: it holds an image and does nothing with it.</summary>
public sealed class randomShowOnEnable : Component
{
    public Image? img;
}
