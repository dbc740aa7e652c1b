using TwistEndings.Runtime;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Puzzle;

/// <summary>From the first frame, the object's picture takes taps only where it is at least this opaque; taps on clearer pixels reach what lies beneath.</summary>
public sealed class SetAlphaHitTestMinimumThreshold : Component
{
    public float AlphaHitTestMinimumThreshold;

    protected override void Start()
    {
        var image = GetComponent<Image>();
        if (image != null) image.AlphaHitTestMinimumThreshold = AlphaHitTestMinimumThreshold;
    }
}
