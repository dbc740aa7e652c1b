using TwistEndings.Game.Core;
using TwistEndings.Game.Flow;
using TwistEndings.Game.Nodes;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Injection;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Puzzle;

/// <summary>
/// The tutorial's pointing hands. The level's script switches a hand on when its step comes; this layer
/// decides which of them is seen: at most one, the first switched-on hand (in child order) whose
/// <see cref="HintStep"/> is possible now, and none while a card, a panel, a dialogue or a message is
/// up, so a hint is never drawn over the card it would distract from. Hidden hands keep their place and
/// their script state; they are only faded out.
/// </summary>
public sealed class HintLayer : Component
{
    [Inject(Optional = true)] public TalkManager? _tm;
    [Inject(Optional = true)] public MessageManager? _mm;

    private readonly List<(GameObject Hand, CanvasGroup Group, HintStep? Step)> _hands = new();

    /// <summary>The hand seen now, or null.</summary>
    public GameObject? Shown { get; private set; }

    protected override void Awake()
    {
        foreach (var hand in GameObject.Children)
        {
            var group = hand.GetComponent<CanvasGroup>() ?? hand.AddComponent<CanvasGroup>();
            group.BlocksRaycasts = false;
            _hands.Add((hand, group, hand.GetComponent<HintStep>()));
        }
        Choose();
    }

    protected override void LateUpdate() => Choose();

    private void Choose()
    {
        var bag = BagCon.Current;
        Shown = null;
        var covered = SomethingIsUp();
        foreach (var (hand, group, step) in _hands)
        {
            var seen = !covered && Shown == null && hand.ActiveSelf && (step == null || step.IsPossible(bag));
            if (seen) Shown = hand;
            group.Alpha = seen ? 1 : 0;
        }
    }

    private bool SomethingIsUp() =>
        UiPanel.AnyOpen
        || (_tm?.IsTalking ?? false)
        || (_mm?.CurrentTwoChoiceMessageHandler?.IsShowing() ?? false);
}
