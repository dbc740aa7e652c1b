using TwistEndings.Game.Core;
using TwistEndings.Game.Nodes;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Injection;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Flow;

/// <summary>
/// On a level's root: shows the game panel's settings and tip buttons again (an ending hides them, and
/// the next level brings them back). This runs again whenever the canvases are re-activated (a language
/// switch), so the "Level N" caption is written anew there: it never lags behind in the previous language.
/// </summary>
public sealed class ShowLevelButtons : Component
{
    private static readonly string[] Buttons = { "SetBtn", "TipBtn" };

    protected override void OnEnable()
    {
        var panel = GameSceneManager.instance?.gamePanel;
        if (panel == null) return;
        foreach (var name in Buttons) panel.Find(name)?.SetActive(true);
        GameSceneManager.instance!.RefreshLevelCaption();
    }
}
