/*
 * Reports bags, drop areas, targets and pagers whose scene setup does not fit what the bag and
 * pager classes expect. CheckScene walks the scene's components type by type: drop areas and page
 * moves are tested in place, while bags, targets and pagers go to a helper for one component at a
 * time. Findings leave through context.Report and do not stop the pass, so one object can collect
 * several. No state is kept between calls, and the groups do not depend on each other's order.
 */
using TwistEndings.Game.Puzzle;
using TwistEndings.Game.Core;
using TwistEndings.Game.Nodes;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Physics2D;
using TwistEndings.Runtime.SceneData;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Rules;

/// <summary>
/// The scene checker's rules for the bag and the pager: the five slots and their ghosts, recipes of two
/// ingredients and a product, drop areas and targets with a trigger shape, pages in range, and a pager that
/// the level's scripts can find by its name. (Targets whose follow-up nodes would be dropped: <see cref="Checks.QueueTrapRule"/>.)
/// </summary>
public sealed class BagAndPagerRule : ISceneRule
{
    public void CheckScene(SceneCheckContext context)
    {
        foreach (var bag in context.Components<BagCon>()) CheckBag(context, bag);
        foreach (var area in context.Components<CQBagHeCheng>())
            if (area.GameObject.GetComponent<Collider2D>() == null)
                context.Report(area, null, "a drop area needs a trigger shape (BoxCollider2D or CircleCollider2D) on its object");
        foreach (var target in context.Components<CQUseItem>()) CheckTarget(context, target);
        foreach (var pager in context.Components<GameMoveCon>()) CheckPager(context, pager);
        // The page range is half open: PageCount itself is already out, so with pages 0, 1 and 2
        // both -1 and 3 are reported.
        foreach (var move in context.Components<CQAniMoveMap>())
            if (move.moveTo is < 0 or >= GameMoveCon.PageCount)
                context.Report(move, nameof(CQAniMoveMap.moveTo), $"page {move.moveTo} does not exist (pages are 0, 1 and 2)");
    }

    private static void CheckBag(SceneCheckContext context, BagCon bag)
    {
        // Counts recipes from 1, because the reported member name is built from it: a faulty
        // second recipe is reported on "hecheng2". The order of bag.Recipes must therefore match
        // the numbering of those members.
        var n = 0;
        foreach (var recipe in bag.Recipes)
        {
            // Counted before the test, so that empty recipes take a number too. An empty recipe
            // passes as an unused one; lengths such as 1, 2 or 4 are reported.
            n++;
            if (recipe.Length != 0 && recipe.Length != 3)
                context.Report(bag, "hecheng" + n, $"a recipe is two ingredients and the product; {recipe.Length} entries never combine");
        }
        // Without a slot root the slot, popup and sibling checks below are all skipped, whether or
        // not this is reported.
        if (bag.bagRoot == null)
        {
            // a bag of state only (a script's test) shows nothing; one with a panel or popup needs its slots
            if (bag.Bag != null || bag.getRoot != null) context.Report(bag, nameof(BagCon.bagRoot), "is not set: the bag has a panel but no slots");
            return;
        }
        foreach (var name in BagCon.SlotOrder)
        {
            var slot = bag.bagRoot.Find(name);
            // A missing slot and a slot without a BagItem both end as null here and share one
            // report. The continue then protects the later lines, which use slot and item without
            // testing them again.
            var item = slot?.GetComponent<BagItem>();
            if (item == null)
            {
                context.Report(bag, nameof(BagCon.bagRoot), $"has no slot '{name}' with a BagItem");
                continue;
            }
            // The first name in SlotOrder is the combine slot. The flag has to agree both ways:
            // set on that slot, clear on the others.
            var combine = name == BagCon.SlotOrder[0];
            if (item.isHeChengItem != combine)
                context.Report(item, nameof(BagItem.isHeChengItem), combine ? "slot i5 is the combine slot" : $"only i5 is the combine slot, not {name}");
            if (slot!.GetComponent<Image>() == null)
                context.Report(slot, "a slot needs an image (its item picture takes the press)");
            // The child count is tested first, so a slot without children gives a null ghost and a
            // report. The tap test comes last because it needs the ghost's Image to exist.
            var ghost = slot.ChildCount > 0 ? slot.GetChild(0) : null;
            if (ghost == null || ghost.GetComponent<Image>() == null || ghost.GetComponent<Collider2D>() == null)
                context.Report(slot, "a slot's child 0 is its drag ghost: an image with a trigger shape");
            else if (ghost.GetComponent<Image>()!.RaycastTarget)
                context.Report(ghost, "the drag ghost must not take taps (RaycastTarget false), or it hides what it is dropped on");
        }
        // The order of these tests matters: each child count is checked before the GetChild that
        // relies on it. The picture is child 1, so the popup's child 0 needs at least two
        // children.
        if (bag.getRoot != null && (bag.getRoot.ChildCount == 0 || bag.getRoot.GetChild(0).ChildCount < 2
                                    || bag.getRoot.GetChild(0).GetChild(1).GetComponent<Image>() == null))
            context.Report(bag, nameof(BagCon.getRoot), "the popup's child 0 needs the item picture (an image) as its child 1");
        // A bag at the root of its scene has no siblings to search and is let through; under a
        // parent, the pager must be found by name.
        var parent = bag.GameObject.Parent;
        if (parent != null && parent.Find("MoveCon")?.GetComponent<GameMoveCon>() == null)
            context.Report(bag, null, "a level's bag needs the pager beside it: a sibling named \"MoveCon\" with a GameMoveCon");
    }

    private static void CheckTarget(SceneCheckContext context, CQUseItem target)
    {
        if (target.GameObject.GetComponent<Collider2D>() == null)
            context.Report(target, null, "a target needs a trigger shape (BoxCollider2D or CircleCollider2D) on its object");
        // The page number counts only while checkPage is on; otherwise any value is accepted.
        if (target.checkPage && target.usePageIndex is < 0 or >= GameMoveCon.PageCount)
            context.Report(target, nameof(CQUseItem.usePageIndex), $"page {target.usePageIndex} does not exist (pages are 0, 1 and 2)");
        if (target.itemIndex == BagCon.NoItem)
            context.Report(target, nameof(CQUseItem.itemIndex), "999 means no item; a target takes a real item");
    }

    private static void CheckPager(SceneCheckContext context, GameMoveCon pager)
    {
        // Leaving here skips every check below for a pager without a parent, including the one on
        // its name.
        if (pager.GameObject.Parent == null) return; // the pager's template on its own
        if (pager.GameObject.Name != "MoveCon")
            context.Report(pager.GameObject, "the pager's object must be named \"MoveCon\": the bag and the page actions find it by that name");
        // A pager with neither arrow may leave gameRoot empty; one arrow is enough to require it.
        if (pager.gameRoot == null && (pager.leftBtn != null || pager.rightBtn != null))
            context.Report(pager, nameof(GameMoveCon.gameRoot), "is not set: the arrows have nothing to slide");
        // Fewer entries than pages are accepted; only a surplus is reported.
        if (pager.nc.Length > GameMoveCon.PageCount)
            context.Report(pager, nameof(GameMoveCon.nc), $"there are {GameMoveCon.PageCount} pages; entries past the third are never run");
        if (pager.nowMoveIndex is < 0 or >= GameMoveCon.PageCount)
            context.Report(pager, nameof(GameMoveCon.nowMoveIndex), $"page {pager.nowMoveIndex} does not exist (pages are 0, 1 and 2)");
    }
}
