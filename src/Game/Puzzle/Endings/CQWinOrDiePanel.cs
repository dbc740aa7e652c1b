using TwistEndings.Game.Core;
using TwistEndings.Game.Flow;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Injection;

namespace TwistEndings.Game.Puzzle;

/// <summary>On the result panel: a button that opens the tip panel, shown only when the level has a tip record.</summary>
public sealed class CQWinOrDiePanel : Component
{
    public GameObject? LookADButton;
    public GameObject? TipPanel;
    [Inject(Optional = true)] public LevelManager? _lm;

    protected override void OnEnable()
    {
        TipPanel?.SetActive(false);
        var n = _lm?.nowlevel ?? 0;
        var store = World.Service<ResourceStore>();
        var found = store != null && store.Exists<TipInfo>("Tips/" + n) && store.Load<TipInfo>("Tips/" + n) != null;
        LookADButton?.SetActive(found);
    }

    public void OnLookADButtonClicked() => TipPanel?.SetActive(true);
}
