/*
 * Takes every listed item from the player through the injected inventory service, in one go once
 * the base class's start delay has passed.
 */
using R3;
using TwistEndings.Game.Core;
using TwistEndings.Game.Flow;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Injection;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Game.Nodes;

/// <summary>Takes items away through the item service.</summary>
public sealed class DeleteItemAction : NodeCompleteAction
{
    public ItemInfoBase[] items = Array.Empty<ItemInfoBase>();

    [Inject(Optional = true)] public IInventoryManager? _im;

    public override string GetTypeName() => "道具相关/删除道具";

    protected override void OnComplete()
    {
        var service = _im ?? throw new InvalidOperationException($"DeleteItemAction on '{GameObject.Path}': no item service");
        // Entries are checked as they are reached, so a null one throws after the items before it
        // are already gone.
        foreach (var i in items) service.DeleteItem(NodeData.Required(i, this, nameof(items)));
        FinishActing = true;
    }
}
