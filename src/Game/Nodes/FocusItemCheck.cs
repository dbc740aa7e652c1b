using TwistEndings.Game.Core;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Injection;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Nodes;

/// <summary>Holds when the player holds an item (any, or <see cref="Item"/> when it is set).</summary>
public sealed class FocusItemCheck : Component, INodeCompletionCheck
{
    [Inject(Optional = true)] public IInventoryManager? _im;
    public ItemInfoBase? Item;

    public bool Check()
    {
        var inventory = _im ?? throw new NodeDataException($"FocusItemCheck on '{GameObject.Path}': no inventory service");
        var held = inventory.GetFocusItem();
        if (held == null) return false;
        if (Item == null) return true;
        return ItemInfo.SameItem(held, Item);
    }

    public string GetTypeName() => "道具相关/选中道具检测";
}
