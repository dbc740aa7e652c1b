using System.Text;
using TwistEndings.Game.Nodes;
using TwistEndings.Game.Puzzle;
using TwistEndings.Runtime;

namespace TwistEndings.Tools.Explore;

/// <summary>
/// The holding move: a click on an item of the bag (press and release without moving) holds it, and a
/// second click lets go. A level that asks which item is held (a torch held up to a dark corner) is played
/// by holding, then tapping; so the held item is part of the state, and the move is offered only in levels
/// whose nodes ask, where it cannot multiply the states of every other level for nothing.
/// </summary>
public sealed partial class LevelExplorer
{
    private IEnumerable<Move> HoldMoves(GameObject root)
    {
        var bag = BagCon.Current;
        if (bag == null || bag.bagRoot == null || !AsksWhatIsHeld(root)) yield break;
        var items = bag.items.ToList();
        if (bag.hcItem != BagCon.NoItem) items.Add(bag.hcItem); // the combine slot's item is clicked to hold as well
        foreach (var item in items)
        {
            var label = bag.focusItem == item ? $"let go of {item}" : $"hold {item}";
            yield return new Move(label, e => e.ClickSlot(item));
        }
    }

    private static bool AsksWhatIsHeld(GameObject root) =>
        root.GetComponentsInChildren<FocusItemCheck>(includeInactive: true).Any();

    private void ClickSlot(int item)
    {
        _host.Tap(At(Slot(item)));
        Answer();
    }

    private static void AppendHeld(StringBuilder key)
    {
        var bag = BagCon.Current;
        if (bag != null && bag.focusItem != BagCon.NoItem) key.Append("|held:").Append(bag.focusItem);
    }
}
