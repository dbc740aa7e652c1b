using TwistEndings.Game.Core;
using TwistEndings.Game.Puzzle;
using TwistEndings.Runtime;
using TwistEndings.Runtime.SceneData;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Game.Nodes;

/// <summary>The item interface of the level scripts (held item, give, take).</summary>
public interface IInventoryManager
{
    /// <summary>The item the player holds now, or null.</summary>
    ItemInfoBase? GetFocusItem();

    void ResetItemSlots();
    void ShowFocusItemFeature();
    void GetItem(ItemInfoBase item, RectTransform? tr);
    void DeleteItem(ItemInfoBase item);
}
