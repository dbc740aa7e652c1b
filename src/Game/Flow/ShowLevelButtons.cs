using TwistEndings.Game.Core;
using TwistEndings.Game.Nodes;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Injection;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Flow;

/// <summary>
/// On a level's root: shows the game panel's settings and tip buttons again, taking taps (an ending hides
/// them, a level's dialogue may switch their taps off, and the next level brings them back). This runs again whenever the canvases are re-activated (a language
/// switch), so the "Level N" caption is written anew there: it never lags behind in the previous language.
/// </summary>
public sealed class ShowLevelButtons : Component
{
    private static readonly string[] Buttons = { "SetBtn", "TipBtn" };

    protected override void OnEnable()
    {
        var panel = GameSceneManager.instance?.gamePanel;
        if (panel == null) return;
        foreach (var name in Buttons)
        {
            var button = panel.Find(name);
            if (button == null) continue;
            button.SetActive(true);
            // a script may have switched their taps off for a dialogue that the player left the level in
            // (Home from the pause menu ends it without its callback): a new level starts with them working
            if (button.GetComponent<NodeController>() is { } node) node.Enabled = true;
        }
        GameSceneManager.instance!.RefreshLevelCaption();
    }
}
