/*
 * Finds empty or unusable references in level scripts before the level runs. CheckScene goes
 * through the scene's components by type, and CheckAsset tests a single checkpoint or item asset.
 * Both report through the context and carry on, so one pass lists all findings. The private
 * helpers hold the shared tests: Required for a single reference, Entries for a list, Checkpoints
 * for a list whose members also need an ID, and Item for an item with a number.
 */
using TwistEndings.Game.Puzzle;
using TwistEndings.Game.Nodes;
using TwistEndings.Game.Core;
using TwistEndings.Runtime;
using TwistEndings.Runtime.SceneData;

namespace TwistEndings.Game.Rules;

/// <summary>
/// The scene checker's rules for references the level scripts need: nodes in every list entry, the tap
/// record behind the click-order checks and actions, the picture or text a check reads, an ID for every
/// recorder and checkpoint, the node of every step, the dialogue of a dialogue action, item numbers.
/// </summary>
public sealed class NodeReferenceRule : ISceneRule
{
    public void CheckScene(SceneCheckContext context)
    {
        foreach (var n in context.Components<NodeController>())
        {
            // An entry can fail in two ways, by being null or by having no Controller, which is
            // why this list does not go through Entries. The index in the message counts from 0.
            for (var i = 0; i < n.ParallelActingNodes.Count; i++)
                if (n.ParallelActingNodes[i]?.Controller == null)
                    context.Report(n, nameof(NodeController.ParallelActingNodes), $"entry {i} names no node");
            Entries(context, n, nameof(NodeController.CompleteChildNodes), n.CompleteChildNodes, "node");
            Entries(context, n, nameof(NodeController.IncompleteChildNodes), n.IncompleteChildNodes, "node");
        }
        // This looks at objects, not components, since the limit is on how many records share one
        // object. Two records on separate objects are fine.
        foreach (var obj in context.Build.Objects)
            if (obj != null && obj.GetComponents<ClickOrderCheck>().Count > 1)
                context.Report(obj, "an object keeps one tap record (ClickOrderCheck) at most");
        foreach (var c in context.Components<FollowClickOrderCheck>()) Required(context, c, "clickOrderCheck", c.clickOrderCheck);
        foreach (var c in context.Components<IncludeExcludeClickOrderCheck>()) Required(context, c, "clickOrderCheck", c.clickOrderCheck);
        foreach (var c in context.Components<AddClickOrderAction>()) Required(context, c, "clickOrderCheck", c.clickOrderCheck);
        foreach (var c in context.Components<ClearClickOrderAction>()) Required(context, c, "clickOrderCheck", c.clickOrderCheck);
        foreach (var c in context.Components<ClickOrderCheck>()) Entries(context, c, nameof(ClickOrderCheck.CorrectOrder), c.CorrectOrder, "object");
        // Either source is enough; the report comes only when both are empty, and it is placed on
        // the first member.
        foreach (var c in context.Components<SpriteCheck>())
            if (c.image == null && c.spriteRenderer == null) context.Report(c, "image", "neither image nor spriteRenderer is set");
        foreach (var c in context.Components<TextCheck>())
            if (c.text == null && c.tmpText == null) context.Report(c, "text", "neither text nor tmpText is set");
        foreach (var c in context.Components<ExcludeConditionCheck>()) Entries(context, c, nameof(ExcludeConditionCheck.Controllers), c.Controllers, "node");
        foreach (var r in context.Components<ActivationRecorder>())
        {
            // A recorder that follows a checkpoint is judged by that checkpoint and the
            // checkpoint's ID; its own ID is not looked at. Other recorders take the else branch
            // and need an ID of their own.
            if (r is ActivationRecorderWithCheckpoint withCheckpoint)
            {
                if (withCheckpoint.checkpoint == null) context.Report(r, "checkpoint", "no checkpoint to follow");
                else CheckpointId(context, r, "checkpoint", withCheckpoint.checkpoint);
            }
            else if (r.ID == null || string.IsNullOrEmpty(r.ID.ID)) context.Report(r, "ID", "an activation recorder needs an ID to remember its state under");
        }
        foreach (var c in context.Components<CheckpointCheck>()) Checkpoints(context, c, nameof(CheckpointCheck.checkpoints), c.checkpoints);
        foreach (var c in context.Components<CheckCheckpointAction>()) Checkpoints(context, c, nameof(CheckCheckpointAction.checkpoint), c.checkpoint);
        foreach (var s in context.Components<StepAction>())
        {
            for (var i = 0; i < s.Steps.Count; i++)
            {
                // A null step and a step without an Action give the same report.
                if (s.Steps[i]?.Action == null) context.Report(s, nameof(StepAction.Steps), $"step {i} names no node");
                // A null step has no checkpoint list to read, so it is skipped here. A step that
                // merely lacks its Action still has its checkpoints tested.
                if (s.Steps[i] != null) Checkpoints(context, s, nameof(StepAction.Steps), s.Steps[i].FinishCheckPoints);
            }
            Required(context, s, nameof(StepAction.AllCompleteAction), s.AllCompleteAction);
        }
        foreach (var t in context.Components<ShowTalkAction>()) Required(context, t, "talk", t.talk);
        foreach (var g in context.Components<GetItemAction>()) Item(context, g, "item", g.item);
        foreach (var d in context.Components<DeleteItemAction>())
            foreach (var item in d.items) Item(context, d, "items", item);
        // An empty Item is accepted for this check, unlike for the give and delete actions; the
        // item number is tested only when one is set.
        foreach (var f in context.Components<FocusItemCheck>())
            if (f.Item != null) Item(context, f, "Item", f.Item);
    }

    public void CheckAsset(AssetCheckContext context)
    {
        // A missing ID object and an ID object with empty text count as the same fault.
        if (context.Asset is Checkpoint cp && (cp.ID == null || string.IsNullOrEmpty(cp.ID.ID)))
            context.Report("ID", "a checkpoint needs an ID to keep its ticks under");
        // An item asset passes with any number other than NoItem; whether the number has a row in
        // the item table is not tested here.
        if (context.Asset is ItemInfo item && item.itemIndex == Puzzle.BagCon.NoItem)
            context.Report("itemIndex", "an item needs its item number");
    }

    private static void Required(SceneCheckContext context, Component c, string member, object? value)
    {
        // Because value is typed as object, this is a plain reference test and ignores any ==
        // operator its own type may define.
        if (value == null) context.Report(c, member, "is not set");
    }

    /// <summary>
    /// The type parameter lets node lists and object lists share this loop, with what supplying the
    /// noun for the message. An empty list passes, but the list itself must not be null.
    /// </summary>
    private static void Entries<T>(SceneCheckContext context, Component c, string member, IReadOnlyList<T?> list, string what) where T : class
    {
        for (var i = 0; i < list.Count; i++)
            if (list[i] == null) context.Report(c, member, $"entry {i} names no {what}");
    }

    private static void Checkpoints(SceneCheckContext context, Component c, string member, IReadOnlyList<Checkpoint?> list)
    {
        // Each entry gets at most one report: a null one for being empty, a set one for lacking an
        // ID. An empty list passes.
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] == null) context.Report(c, member, $"entry {i} names no checkpoint");
            else CheckpointId(context, c, member, list[i]!);
        }
    }

    /// <summary>
    /// The report goes to the component that uses the checkpoint, so a checkpoint without an ID
    /// that is used in two places is reported at both.
    /// </summary>
    private static void CheckpointId(SceneCheckContext context, Component c, string member, Checkpoint cp)
    {
        if (cp.ID == null || string.IsNullOrEmpty(cp.ID.ID)) context.Report(c, member, "a checkpoint without an ID cannot keep its ticks");
    }

    private static void Item(SceneCheckContext context, Component c, string member, ItemInfoBase? item)
    {
        // The pattern accepts an ItemInfo whose itemIndex differs from NoItem. An ItemInfo holding
        // NoItem is reported, and so is any other kind of ItemInfoBase, as it offers no number
        // this test can read.
        if (item == null) context.Report(c, member, "names no item");
        else if (item is not ItemInfo { itemIndex: not Puzzle.BagCon.NoItem })
            context.Report(c, member, "the item has no item number");
    }
}
