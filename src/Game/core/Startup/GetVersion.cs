using TwistEndings.Runtime;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Core;

/// <summary>Shows the game's version on its label.</summary>
public sealed class GetVersion : Component
{
    /// <summary>The version shown; the launcher sets it from the build.</summary>
    public static string AppVersion = "1.0.0";

    protected override void Start()
    {
        var label = GameObject.GetComponent<Text>();
        if (label != null) label.Value = "版本号：" + AppVersion;
    }
}
