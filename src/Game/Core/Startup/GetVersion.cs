/*
 * Writes the app services' version, or the default one when there is none, into this object's Text
 * at start; without a Text nothing happens.
 */
using TwistEndings.Runtime;
using TwistEndings.Runtime.HostSystem;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Core;

/// <summary>Shows the game's version on its label.</summary>
public sealed class GetVersion : Component
{
    protected override void Start()
    {
        var label = GameObject.GetComponent<Text>();
        var version = World.Service<AppServices>()?.Version ?? AppServices.DefaultVersion;
        if (label != null) label.Value = "版本号：" + version;
    }
}
