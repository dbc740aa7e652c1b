using TwistEndings.Runtime;

namespace TwistEndings.Game.Puzzle;

/// <summary>
/// On a pointing hand of a <see cref="HintLayer"/>: the items its step works with. The hand is seen only
/// while every one of them is in the bag (or its combine slot), so a hint never asks for something the
/// player cannot do yet, and it goes once the items have been used.
/// </summary>
public sealed class HintStep : Component
{
    public List<int> NeedsItems = new();

    public bool IsPossible(BagCon? bag)
    {
        if (NeedsItems.Count == 0) return true;
        if (bag == null) return false;
        foreach (var item in NeedsItems)
            if (bag.hcItem != item && !bag.items.Contains(item)) return false;
        return true;
    }
}
