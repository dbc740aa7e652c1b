using TwistEndings.Game.Puzzle;
using TwistEndings.Runtime;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Tools.Explore;

/// <summary>
/// The mashing move: a mashing bar's button clicked steadily, each press as soon as the bar takes one
/// again, until the bar is full (its win, or its overload before the real phase). One tap only fills the
/// bar a fifth, and the bar runs down again while the explorer waits for the state to settle, so without
/// this move a level behind a mashing bar is out of the explorer's reach.
/// </summary>
public sealed partial class LevelExplorer
{
    /// <summary>Presses enough to fill a bar from empty, with room for the presses its running-down costs.</summary>
    public const int MaxMashPresses = 12;

    private IEnumerable<Move> MashMoves(GameObject root)
    {
        var buttons = root.GetComponentsInChildren<Button>().Where(b => b.GameObject.ActiveInHierarchy).ToList();
        foreach (var bar in root.GetComponentsInChildren<YwqzGame>())
        {
            if (!bar.GameObject.ActiveInHierarchy || bar.isOver) continue;
            var button = buttons.FirstOrDefault(b => b.OnClick.PersistentCalls.Any(c => ReferenceEquals(c.Target, bar) && c.Method == nameof(YwqzGame.ClickBtn)));
            if (button == null || !GameScreen.Contains(_host.ScreenCenterOf(button.GameObject))) continue;
            var rel = Relative(root, button.GameObject);
            yield return new Move("mash " + rel, e => e.Mash(rel));
        }
    }

    private void Mash(string relative)
    {
        var button = At(relative);
        var bar = LevelRoot!.GetComponentsInChildren<YwqzGame>()
            .First(g => button.GetComponent<Button>()!.OnClick.PersistentCalls.Any(c => ReferenceEquals(c.Target, g)));
        for (var press = 0; press < MaxMashPresses && !bar.isOver; press++)
        {
            _host.RunUntil(() => bar.iscan || bar.isOver, 600, "the mashing bar takes a press again");
            _host.Tap(button);
            Settle();
            if (bar.g3 is { ActiveSelf: true }) break; // overloaded: it drains from full before it takes presses again
        }
        Answer();
    }
}
