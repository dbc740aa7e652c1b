using TwistEndings.Game.Core;
using TwistEndings.Game.Puzzle;
using TwistEndings.Runtime;
using TwistEndings.Runtime.SceneData;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Game.Nodes;

/// <summary>An item record: its number in the bag and the galleries, and its picture.</summary>
[SceneType("ItemInfo")]
public sealed class ItemInfo : ItemInfoBase
{
    public int itemIndex = BagCon.NoItem;

    /// <summary>The same record, or two records of the same item number.</summary>
    public static bool SameItem(ItemInfoBase a, ItemInfoBase b) =>
        ReferenceEquals(a, b) || (a is ItemInfo x && b is ItemInfo y && x.itemIndex == y.itemIndex);

    public override string ToString() => $"item {itemIndex}";
}
