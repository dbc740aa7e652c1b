using TwistEndings.Runtime;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Puzzle;

/// <summary>From the first frame, the object's text is set in "Arial" at size 50 (the door display's big letters).</summary>
public sealed class TextSetHHHHH : Component
{
    public const string FontName = "Arial";
    public const float Size = 50;

    protected override void Start()
    {
        var text = GetComponent<Text>();
        if (text == null) return;
        text.Font = FontName;
        text.FontSize = Size;
    }
}
