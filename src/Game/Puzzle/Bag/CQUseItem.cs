using TwistEndings.Game.Core;
using TwistEndings.Game.Nodes;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Time;
using TwistEndings.Runtime.Input;
using TwistEndings.Runtime.Logging;
using TwistEndings.Runtime.Physics2D;
using TwistEndings.Runtime.Tweening;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Puzzle;

/// <summary>
/// A target that takes an item: its object has a trigger shape, and releasing the dragged item
/// <see cref="itemIndex"/> over it uses the item (taken out of the bag when <see cref="isXiaoHao"/>).
/// A target that needs several uses (<see cref="daishiyongcishu"/>) runs <see cref="SmallAfterFinish"/> on
/// each earlier use and <see cref="ActionAfterFinish"/> on the last. A page-bound target takes items only
/// while the level's pager shows its page. As a node action (the target's own node completing) it counts
/// as a use too, consuming <see cref="itemIndex"/> when <see cref="isQiangZhiUse"/> is set.
/// A drop is refused, and the item stays in the bag, while the node it would run could not start (its queue
/// is busy with an outro); the level's tap lock blocks taps only, not drops. An item no target takes makes the
/// target it was released over shake, unless a level answers that item itself.
/// </summary>
public sealed class CQUseItem : NodeCompleteAction, ITriggerHandler, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>A drag ghost is over the target.</summary>
    public bool iscan;

    /// <summary>The item the target takes.</summary>
    public int itemIndex;

    /// <summary>A use takes the item out of the bag.</summary>
    public bool isXiaoHao = true;

    /// <summary>The target takes items only while the pager shows <see cref="usePageIndex"/>.</summary>
    public bool checkPage;

    public int usePageIndex;

    /// <summary>Run when the last required use happens.</summary>
    public NodeController? ActionAfterFinish;

    /// <summary>Run on each earlier use.</summary>
    public NodeController? SmallAfterFinish;

    /// <summary>A use consumes <see cref="itemIndex"/> whatever is being dragged.</summary>
    public bool isQiangZhiUse;

    /// <summary>Uses still required.</summary>
    public int daishiyongcishu = 1;

    /// <summary>The target shakes when an item that nothing here takes is released over it.</summary>
    public bool wobbleOnWrongItem = true;

    /// <summary>What shakes: when not set, the target's own object if it shows a picture, else the nearest one above it that does.</summary>
    public GameObject? wobbleTarget;

    private bool _inside;
    private Tween? _wobble;

    public override string GetTypeName() => "沙雕系/使用物品";

    /// <summary>Whether a shape is the ghost of a bag slot (the only shape that carries items).</summary>
    public static bool IsDragGhost(Collider2D other)
    {
        var slot = other.GameObject.Parent?.GetComponent<BagItem>();
        return slot != null && ReferenceEquals(slot.z, other.GameObject);
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (!IsDragGhost(other)) return;
        _inside = true;
        if (checkPage && CurrentPage() != usePageIndex) return;
        Log.Info("进入使用范围");
        iscan = true;
    }

    public void OnTriggerExit2D(Collider2D other)
    {
        if (!IsDragGhost(other)) return;
        Log.Info("退出使用范围");
        _inside = false;
        NextFrame.Run(this, () =>
        {
            if (!_inside) iscan = false;
        });
    }

    private bool ReleasedThisFrame() => World.Service<InputState>()?.PrimaryReleasedThisFrame ?? false;

    public void OnPointerEnter(PointerEventData e) { }

    public void OnPointerExit(PointerEventData e) { }

    protected override void OnDisable()
    {
        _inside = false;
        iscan = false;
    }

    protected override void Update()
    {
        // the over-it flag outlives the ghost's leaving by a frame; a release after the ghost has moved on
        // (a quick flick across this target onto another) is not a drop here
        if (!_inside && iscan && ReleasedThisFrame()) iscan = false;
        if (!DropRelease.Take(this, ref iscan, out var bag)) return;
        if (bag.selectItem != itemIndex)
        {
            bag.ReportDrop(this, accepted: false);
            return;
        }
        if (checkPage && CurrentPage() != usePageIndex) return; // not here on this page: the bag answers the drop
        var refusal = Refusal(bag);
        if (refusal != null)
        {
            Log.Info($"'{GameObject.Name}' takes no item now: {refusal}");
            bag.ReportDrop(this, accepted: true);
            return;
        }
        Log.Info("使用道具");
        bag.ReportDrop(this, accepted: true);
        OnComplete();
    }

    protected override void OnComplete()
    {
        daishiyongcishu--;
        if (isXiaoHao) BagCon.Current?.UseItem(isQiangZhiUse ? itemIndex : BagCon.NoItem);
        if (ActionAfterFinish != null)
        {
            if (daishiyongcishu <= 0) ActionAfterFinish.CheckCompletion();
            else SmallAfterFinish?.CheckCompletion();
        }
        FinishActing = true;
        iscan = false;
    }

    /// <summary>Why a drop cannot be taken now (the item then stays in the bag), or null.</summary>
    private string? Refusal(BagCon bag)
    {
        var next = ActionAfterFinish == null ? null : daishiyongcishu - 1 <= 0 ? ActionAfterFinish : SmallAfterFinish;
        if (next != null && next.ExecuteType == CommandHandler.ExecuteType.DontExecuteWhenActionExist && next._ch?.IsBusy == true)
            return $"'{next.GameObject.Name}' could not start while another node runs";
        return null;
    }

    /// <summary>A short shake of the target, its answer to an item it does not take.</summary>
    public void Wobble()
    {
        var target = wobbleTarget.IsAlive() ? wobbleTarget! : Pictured(GameObject);
        _wobble?.Kill(complete: true);
        _wobble = BagCon.Shake(target.Transform);
    }

    private static GameObject Pictured(GameObject start)
    {
        for (var o = start; o != null; o = o.Parent)
            if (o.GetComponent<Graphic>() != null) return o;
        return start;
    }

    /// <summary>The page the level's pager shows; a level without a pager shows its middle page.</summary>
    internal static int CurrentPage()
    {
        var pager = BagCon.Current?.gmc;
        return pager.IsAlive() ? pager!.nowMoveIndex : 1;
    }
}
