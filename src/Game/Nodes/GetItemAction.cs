/*
 * Gives the player one item through the injected inventory service once the base class's start
 * delay has passed.
 */
using R3;
using TwistEndings.Game.Core;
using TwistEndings.Game.Flow;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Injection;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Game.Nodes;

/// <summary>Gives an item through the item service.</summary>
public sealed class GetItemAction : NodeCompleteAction
{
    public ItemInfoBase? item;
    public RectTransform? getItemImage;

    [Inject(Optional = true)] public IInventoryManager? _im;

    public override string GetTypeName() => "道具相关/拾取道具";

    protected override void OnComplete()
    {
        var service = _im ?? throw new InvalidOperationException($"GetItemAction on '{GameObject.Path}': no item service");
        service.GetItem(NodeData.Required(item, this, nameof(item)), getItemImage);
        // Reached even when a full bag refused the item, since GetItem returns nothing; the run
        // then ends normally and the child nodes still follow.
        FinishActing = true;
    }
}
