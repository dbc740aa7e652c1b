using TwistEndings.Game.Core;
using TwistEndings.Game.Nodes;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Injection;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Flow;

/// <summary>
/// On a level's root: writes the level caption ("Level 12") on the intro card
/// (LevelImage/BackImage/Text) and asks for the rating prompt when levels 5, 10 and 15 are left.
/// </summary>
public class InitLevelDataManager : Component
{
    public const string CaptionPath = "Materials/MultiMat/Others/第几关";

    [Inject(Optional = true)] public LevelManager? _lm;
    [Inject(Optional = true)] public GameSceneManager? _gsm;

    protected override void OnEnable()
    {
        var label = GameObject.Find("LevelImage/BackImage/Text")?.GetComponent<Text>()
                    ?? throw new InvalidOperationException($"'{GameObject.Path}' has no LevelImage/BackImage/Text caption");
        var caption = World.Service<ResourceStore>()?.Load<MultiLanguageText>(CaptionPath);
        label.Value = (caption?.Text ?? "*").Replace("*", (_lm?.nowlevel ?? 0).ToString());
        GameObject.Find("Text")?.SetActive(false);
    }

    protected override void OnDisable()
    {
        if (this is InitTeachLevelDataManager) return;
        var n = _lm?.nowlevel ?? 0;
        if (n is 5 or 10 or 15) (_gsm ?? GameSceneManager.instance)?.showPJ();
    }
}

/// <summary>The tutorial's caption component: the same caption, and no rating prompt.</summary>
public sealed class InitTeachLevelDataManager : InitLevelDataManager
{
}

/// <summary>A test control: wins the current level and opens every level.</summary>
public sealed class ForceWinScript : Component
{
    [Inject(Optional = true)] public GameSceneManager? _glm;

    public void WinGame()
    {
        (_glm ?? GameSceneManager.instance)?.Win(0);
        CQ.SaveGameDic(ProgressKeys.NowLockLevel, 25);
    }
}

/// <summary>
/// A run-time fix of the menu used by a late level: shows the menu object M (UICanvas child 1/1/4/7)
/// and points its activation action at the target T (SceneCanvas child 2/0/1/1/0).
/// </summary>
public sealed class GengGaiUI : Component
{
    private GameObject? _menu;

    private static GameObject? ByPositions(GameObject? root, params int[] path)
    {
        var o = root;
        foreach (var i in path)
        {
            if (o == null || i >= o.ChildCount) return null;
            o = o.GetChild(i);
        }
        return o;
    }

    protected override void OnEnable()
    {
        _menu = ByPositions(World.FindIncludingInactive("UICanvas"), 1, 1, 4, 7)
                ?? throw new InvalidOperationException("GengGaiUI: the menu object is not where it should be");
        var target = ByPositions(World.FindIncludingInactive("SceneCanvas"), 2, 0, 1, 1, 0)
                     ?? throw new InvalidOperationException("GengGaiUI: the target object is not where it should be");
        _menu.SetActive(true);
        var action = _menu.GetComponent<ActivationAction>()
                     ?? throw new InvalidOperationException("GengGaiUI: the menu object has no ActivationAction");
        if (action.ActivateGos.Count == 0) action.ActivateGos.Add(target);
        else action.ActivateGos[0] = target;
        if (action.DeactivateGos.Count == 0)
        {
            action.DeactivateGos.Add(_menu);
            action.DeactivateGos.Add(target);
        }
        else
        {
            action.DeactivateGos[0] = _menu;
            action.DeactivateGos[1] = target;
        }
    }

    protected override void OnDestroy()
    {
        if (_menu.IsAlive() && !_menu!.ActiveInHierarchy && CQ.LoadGameData("level24Cleared") == 0) _menu.SetActive(true);
    }
}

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
