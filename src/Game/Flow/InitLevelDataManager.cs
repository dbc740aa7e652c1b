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
    [Inject(Optional = true)] public LevelManager? _lm;
    [Inject(Optional = true)] public GameSceneManager? _gsm;

    protected override void OnEnable()
    {
        var label = GameObject.Find("LevelImage/BackImage/Text")?.GetComponent<Text>()
                    ?? throw new InvalidOperationException($"'{GameObject.Path}' has no LevelImage/BackImage/Text caption");
        var caption = GameTexts.Get(World.Service<ResourceStore>(), GameTexts.LevelCaption);
        label.Value = (caption?.Text ?? "*").Replace("*", (_lm?.nowlevel ?? 0).ToString());
        GameObject.Find("Text")?.SetActive(false);
    }

    protected override void OnDisable()
    {
        if (this is InitTeachLevelDataManager) return;
        var n = _lm?.nowlevel ?? 0;
        if (n is 5 or 10 or 15) _gsm?.showPJ();
    }
}
