using TwistEndings.Game.Core;
using TwistEndings.Game.Nodes;
using TwistEndings.Game.Puzzle;
using TwistEndings.Runtime;
using TwistEndings.Runtime.SceneData;

namespace TwistEndings.Game.Rules;

/// <summary>
/// Node runs the command queue would drop. While a node's run holds the queue, a node that keeps the
/// default execute type (don't run while an action exists) and is asked to run is dropped without a word.
/// That happens to a node that runs when its object is shown, if another node's run shows it (directly,
/// or through a counter or a bar that shows it when it fills), and to the follow-up nodes that a
/// toggle, a branch or an item drop starts inside the run of their own object's node.
/// </summary>
public sealed class QueueTrapRule : ISceneRule
{
    public const string UseAddToQueue = "give it ExecuteType AddToQueue";

    public void CheckScene(SceneCheckContext context)
    {
        ShownInsideRuns(context);
        foreach (var a in context.Components<CQONOFF>())
        {
            Continuation(context, a, a.onAfterFinish, nameof(CQONOFF.onAfterFinish));
            Continuation(context, a, a.offAfterFinish, nameof(CQONOFF.offAfterFinish));
        }
        foreach (var a in context.Components<CQIFELSE>())
        {
            Continuation(context, a, a.ifFinish, nameof(CQIFELSE.ifFinish));
            Continuation(context, a, a.elseFinish, nameof(CQIFELSE.elseFinish));
        }
        foreach (var target in context.Components<CQUseItem>())
        {
            if (target.GameObject.GetComponent<NodeController>() == null) continue;
            // the target's own node runs this action inside its run, while the queue holds that run
            foreach (var (node, member) in new[] { (target.ActionAfterFinish, nameof(CQUseItem.ActionAfterFinish)), (target.SmallAfterFinish, nameof(CQUseItem.SmallAfterFinish)) })
                if (Drops(node))
                    context.Report(target, member,
                        $"'{node!.GameObject.Name}' would be dropped when the target's own node runs this use (the queue is busy with that run); {UseAddToQueue}");
        }
    }

    private static bool Drops(NodeController? node) => node != null && node.ExecuteType == CommandHandler.ExecuteType.DontExecuteWhenActionExist;

    // the action runs inside its own node's run, while the queue holds that run
    private static void Continuation(SceneCheckContext context, Component action, NodeController? node, string member)
    {
        if (Drops(node))
            context.Report(action, member, $"'{node!.GameObject.Name}' would be dropped: the node that continues to it is still running; {UseAddToQueue}");
    }

    /// <summary>Nodes that run when shown, shown from inside another node's run.</summary>
    private static void ShownInsideRuns(SceneCheckContext context)
    {
        // what a run shows, and who shows it (the action or the counter / bar that fills inside a run)
        var shownBy = new Dictionary<GameObject, string>(ReferenceEqualityComparer.Instance);
        void Shows(IEnumerable<GameObject?> objects, Component by)
        {
            foreach (var o in objects)
                if (o != null) shownBy.TryAdd(o, $"{by.GetType().Name} on '{by.GameObject.Name}'");
        }
        foreach (var a in context.Components<ActivationAction>()) Shows(a.ActivateGos, a);
        foreach (var a in context.Components<TempActiveAction>()) Shows(a.gos, a);
        foreach (var c in context.Components<TongJiShuZhi>()) Shows(new[] { c.afterthing, c.endThing }, c);
        foreach (var b in context.Components<JinDuTiao>()) Shows(new[] { b.afterthing }, b);
        if (shownBy.Count == 0) return;

        foreach (var node in context.Components<NodeController>())
        {
            if (!node.CheckOnEnable || !Drops(node)) continue;
            for (var o = node.GameObject; o != null; o = o.Parent)
            {
                if (!shownBy.TryGetValue(o, out var by)) continue;
                var what = ReferenceEquals(o, node.GameObject) ? "it" : $"its parent '{o.Name}'";
                context.Report(node, nameof(NodeController.CheckOnEnable),
                    $"runs when shown, and {by} shows {what} inside a node's run: the queue is busy with that run and drops this one; {UseAddToQueue}");
                break;
            }
        }
    }
}
