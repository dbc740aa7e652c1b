using TwistEndings.Game.Nodes;
using static TwistEndings.Game.Core.CommandHandler.ExecuteType;

namespace TwistEndings.Game.Tests.Nodes;

/// <summary>Branch choice, the two phases of a run, when parallel and child nodes are decided, and the node's own lifecycle.</summary>
public class NodeRunTests : IDisposable
{
    private readonly NodeWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Theory]
    // checks (T = holds, F = does not), NeedAllComplete, branch taken, the checks asked in order
    [InlineData("", false, "complete", "")]
    [InlineData("", true, "complete", "")]
    [InlineData("TT", true, "complete", "a? b?")]
    [InlineData("TF", true, "incomplete", "a? b?")]
    [InlineData("FT", true, "incomplete", "a?")]
    [InlineData("FT", false, "complete", "a? b?")]
    [InlineData("TF", false, "complete", "a?")]
    [InlineData("FF", false, "incomplete", "a? b?")]
    public void The_completion_rule_picks_the_branch_and_stops_at_the_deciding_check(string checks, bool needAll, string branch, string asked)
    {
        var node = _w.Node("Node");
        node.NeedAllComplete = needAll;
        for (var i = 0; i < checks.Length; i++) _w.Check(node, checks[i] == 'T', ((char)('a' + i)).ToString());
        var done = _w.Node("Done");
        _w.Probe(done, "complete");
        var notDone = _w.Node("NotDone");
        _w.Probe(notDone, "incomplete");
        node.CompleteChildNodes.Add(done);
        node.IncompleteChildNodes.Add(notDone);
        _w.Start();

        _w.Tap(node);
        _w.Settle();

        var expected = asked.Split(' ', StringSplitOptions.RemoveEmptyEntries).Append(branch);
        Assert.Equal(expected, _w.Journal);
    }

    [Theory]
    [InlineData(true, "own p-complete p-both | child-complete")]
    [InlineData(false, "p-incomplete p-both | child-incomplete")]
    public void A_run_starts_its_actions_and_flagged_parallel_nodes_together_then_the_branchs_children(bool complete, string expected)
    {
        var node = _w.Node("Node");
        _w.Check(node, complete);
        _w.Probe(node, "own");
        var onComplete = _w.Node("PComplete");
        _w.Probe(onComplete, "p-complete");
        var onIncomplete = _w.Node("PIncomplete");
        _w.Probe(onIncomplete, "p-incomplete");
        var both = _w.Node("PBoth");
        _w.Probe(both, "p-both");
        var hidden = _w.Node("PHidden", active: false);
        _w.Probe(hidden, "p-hidden");
        node.ParallelActingNodes.Add(new ParallelNode { Controller = onComplete, ActingOnComplete = true });
        node.ParallelActingNodes.Add(new ParallelNode { Controller = onIncomplete, ActingOnIncomplete = true });
        node.ParallelActingNodes.Add(new ParallelNode { Controller = both, ActingOnComplete = true, ActingOnIncomplete = true });
        node.ParallelActingNodes.Add(new ParallelNode { Controller = hidden, ActingOnComplete = true, ActingOnIncomplete = true });
        var childComplete = _w.Node("ChildComplete");
        _w.Probe(childComplete, "child-complete");
        var childIncomplete = _w.Node("ChildIncomplete");
        _w.Probe(childIncomplete, "child-incomplete");
        node.CompleteChildNodes.Add(childComplete);
        node.IncompleteChildNodes.Add(childIncomplete);
        _w.Start();

        _w.Tap(node);
        _w.Step(); // phase 1 performs: own actions and parallel nodes in one frame
        _w.Journal.Add("|");
        _w.Settle();

        Assert.Equal(expected.Split(' '), _w.Journal.Where(j => !j.EndsWith('?')));
    }

    [Fact]
    public void Children_are_chosen_when_the_first_phase_has_ended_and_see_the_scene_as_the_actions_left_it()
    {
        var node = _w.Node("Node");
        var shown = _w.Node("Shown", active: false);   // shown by the node's own action
        var hidden = _w.Node("Hidden");                // hidden by it
        var judge = _w.Node("Judge");                  // complete once the lamp is on
        var lamp = _w.Obj("Lamp", active: false);
        var action = node.AddComponent<ActivationAction>();
        action.ActivateGos.AddRange(new[] { shown.GameObject, lamp });
        action.DeactivateGos.Add(hidden.GameObject);
        _w.Probe(shown, "shown");
        _w.Probe(hidden, "hidden");
        judge.AddComponent<ActivationCheck>().ActiveGo.Add(lamp);
        var lampOn = _w.Node("LampOn");
        _w.Probe(lampOn, "lamp on");
        var lampOff = _w.Node("LampOff");
        _w.Probe(lampOff, "lamp off");
        judge.CompleteChildNodes.Add(lampOn);
        judge.IncompleteChildNodes.Add(lampOff);
        node.CompleteChildNodes.AddRange(new[] { shown, hidden, judge });
        _w.Start();

        _w.Tap(node);
        _w.Settle();

        Assert.Equal(new[] { "shown", "lamp on" }, _w.Journal);
    }

    [Theory]
    [InlineData(true)]   // the run waits in the queue while the lamp is switched on
    [InlineData(false)]  // the node's own action switches the lamp on during phase 1
    public void A_parallel_node_keeps_the_branch_chosen_when_the_run_was_built(bool queued)
    {
        var busy = _w.Node("Busy");
        var holder = _w.Probe(busy, "busy", hold: true);
        var node = _w.Node("Node", type: AddToQueue);
        var lamp = _w.Obj("Lamp", active: false);
        if (!queued) node.AddComponent<ActivationAction>().ActivateGos.Add(lamp);
        var parallel = _w.Node("Parallel");
        parallel.AddComponent<ActivationCheck>().ActiveGo.Add(lamp);
        var litBranch = _w.Node("ParallelLit");
        _w.Probe(litBranch, "parallel saw the lamp on");
        var darkBranch = _w.Node("ParallelDark");
        _w.Probe(darkBranch, "parallel saw the lamp off");
        parallel.CompleteChildNodes.Add(litBranch);
        parallel.IncompleteChildNodes.Add(darkBranch);
        node.ParallelActingNodes.Add(new ParallelNode { Controller = parallel, ActingOnComplete = true, ActingOnIncomplete = true });
        var child = _w.Node("Child");
        child.AddComponent<ActivationCheck>().ActiveGo.Add(lamp);
        _w.Probe(child, "child saw the lamp on");
        node.CompleteChildNodes.Add(child);
        _w.Start();

        if (queued) _w.Tap(busy);
        _w.Tap(node);
        if (queued)
        {
            lamp.SetActive(true);
            _w.Step(3);
            holder.Release();
        }
        _w.Settle();

        Assert.Equal(new[] { "parallel saw the lamp off", "child saw the lamp on" }, _w.Journal.Where(j => j != "busy"));
    }

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.1f, 6)]
    [InlineData(0.5f, 30)]
    public void An_action_waits_its_start_delay_on_the_frame_clock_and_at_least_one_frame(float delay, int frames)
    {
        var node = _w.Node("Node");
        var probe = _w.Probe(node);
        probe.StartDelay = delay;
        _w.Start();

        _w.Tap(node);
        var tapFrame = _w.World.Frame;
        _w.Settle();

        Assert.Equal(tapFrame + frames, probe.PerformedFrame);
    }

    [Fact]
    public void An_instant_action_ends_its_phase_in_the_frame_of_its_effect_and_the_node_stops_acting_then()
    {
        var node = _w.Node("Node");
        var probe = _w.Probe(node);
        _w.Start();

        _w.Tap(node);
        Assert.True(node.IsActing);
        _w.Step();

        Assert.Equal(_w.World.Frame, probe.PerformedFrame);
        Assert.False(node.IsActing);
        Assert.Empty(_w.Queue.ActionQueue);
    }

    [Fact]
    public void An_action_goes_on_while_its_object_is_hidden()
    {
        var node = _w.Node("Node");
        var probe = _w.Probe(node);
        probe.StartDelay = 0.2f;
        _w.Start();

        _w.Tap(node);
        node.GameObject.SetActive(false);
        _w.Settle();

        Assert.Equal(1, probe.Performed);
    }

    [Fact]
    public void An_action_of_a_level_that_was_left_skips_its_effect_and_finishes()
    {
        var node = _w.Node("Node");
        var probe = _w.Probe(node);
        probe.StartDelay = 0.2f;
        _w.Start();

        _w.Tap(node);
        TwistEndings.Runtime.GameObject.Destroy(_w.Level);
        _w.Settle();

        Assert.Equal(0, probe.Performed);
        Assert.False(node.IsActing);
    }

    [Fact]
    public void Checks_and_actions_are_gathered_in_component_order_disabled_ones_included()
    {
        var node = _w.Node("Node");
        node.NeedAllComplete = true;
        _w.Check(node, true, "first").Enabled = false;
        _w.Check(node, true, "second");
        _w.Probe(node, "one").Enabled = false;
        _w.Probe(node, "two");
        _w.Start();

        _w.Tap(node);
        _w.Settle();

        Assert.Equal(new[] { "first?", "second?", "one", "two" }, _w.Journal);
        Assert.Equal(2, node.NodeCompletionChecks.Count);
        Assert.Equal(2, node.CompleteActions.Count);
    }

    [Fact]
    public void A_node_evaluated_on_enable_and_on_start_runs_twice_on_its_first_showing_and_again_when_shown_again()
    {
        var node = _w.Node("Node", type: FreeAction);
        node.NodeHasClickEvent = false;
        node.CheckOnEnable = true;
        node.CheckOnStart = true;
        _w.Check(node, true, "asked");
        _w.Start();
        _w.Step();
        Assert.Equal(2, _w.Journal.Count);

        node.GameObject.SetActive(false);
        node.GameObject.SetActive(true);
        _w.Step();
        Assert.Equal(3, _w.Journal.Count);
    }

    [Fact]
    public void The_acting_watch_logs_start_and_end_but_not_a_run_that_ends_within_its_frame()
    {
        var node = _w.Node("Lamp");
        var probe = _w.Probe(node, hold: true);
        var quick = _w.Node("Quick");
        _w.Start();

        _w.Tap(quick);
        _w.Step();
        _w.Tap(node);
        _w.Step(3);
        Assert.True(_w.Host.Logs.Contains("Lamp" + NodeController.StartedLog));
        Assert.False(_w.Host.Logs.Contains("Lamp" + NodeController.EndedLog));
        probe.Release();
        _w.Step(2);

        var lines = _w.Host.Logs.Lines.Where(l => l.Contains("节点")).ToList();
        Assert.Equal(new[] { "Lamp节点开始运行", "Lamp节点结束运行" }, lines);
    }

    [Fact]
    public void A_failing_action_fails_the_run_its_children_do_not_run_and_the_queue_goes_on()
    {
        var node = _w.Node("Node");
        _w.Probe(node, "boom").Throw = true;
        var child = _w.Node("Child");
        _w.Probe(child, "child");
        node.CompleteChildNodes.Add(child);
        var other = _w.Node("Other");
        _w.Probe(other, "other");
        _w.Start();

        _w.Tap(node);
        _w.Step(2);
        Assert.False(node.IsActing);
        Assert.Empty(_w.Queue.ActionQueue);
        Assert.True(_w.Host.Logs.Contains("probe failed on purpose"));

        _w.Tap(other);
        _w.Settle();
        Assert.Equal(new[] { "boom", "other" }, _w.Journal);
    }

    [Fact]
    public void A_parallel_entry_without_a_node_fails_the_evaluation_and_a_missing_child_fails_the_second_phase()
    {
        var broken = _w.Node("Broken");
        broken.ParallelActingNodes.Add(new ParallelNode { ActingOnComplete = true });
        var node = _w.Node("Node");
        _w.Probe(node, "node");
        node.CompleteChildNodes.Add(null!);
        _w.Start();

        Assert.Throws<NodeDataException>(() => broken.CheckCompletion());
        _w.Tap(broken); // the pointer logs the error; nothing is queued
        Assert.Empty(_w.Queue.ActionQueue);
        Assert.True(_w.Host.Logs.Contains("ParallelActingNodes[0] of 'SceneCanvas/Level/Broken' names no node"));

        _w.Tap(node);
        _w.Settle();
        Assert.Equal(new[] { "node" }, _w.Journal);
        Assert.True(_w.Host.Logs.Contains("CompleteChildNodes[0] of 'SceneCanvas/Level/Node' names no node"));
    }

    [Fact]
    public void Parallel_nodes_that_form_a_cycle_are_refused_with_an_error_instead_of_overflowing()
    {
        var a = _w.Node("A");
        var b = _w.Node("B");
        a.ParallelActingNodes.Add(new ParallelNode { Controller = b, ActingOnComplete = true });
        b.ParallelActingNodes.Add(new ParallelNode { Controller = a, ActingOnComplete = true });
        _w.Start();

        var ex = Assert.Throws<NodeDataException>(() => a.CheckCompletion());
        Assert.Contains("cycle", ex.Message);
        Assert.Empty(_w.Queue.ActionQueue);
    }

    [Fact]
    public void A_child_loop_without_actions_fails_its_run_instead_of_spinning()
    {
        var a = _w.Node("A");
        var b = _w.Node("B");
        a.CompleteChildNodes.Add(b);
        b.CompleteChildNodes.Add(a);
        _w.Start();

        _w.Tap(a);

        Assert.Empty(_w.Queue.ActionQueue);
        Assert.False(a.IsActing);
        Assert.False(b.IsActing);
        Assert.True(_w.Host.Logs.Contains("loop back to it without any action to wait for"));
    }

    [Fact]
    public void A_loop_through_a_node_with_actions_repeats_once_a_frame_while_its_condition_holds()
    {
        var node = _w.Node("Spinner");
        var keepGoing = _w.Check(node, true);
        var probe = _w.Probe(node, "turn");
        node.CompleteChildNodes.Add(node);
        _w.Start();

        _w.Tap(node);
        _w.Step(4);
        Assert.Equal(4, probe.Performed);
        keepGoing.Value = false; // the fifth pass was chosen when the fourth ended
        _w.Settle();

        Assert.Equal(5, probe.Performed);
        Assert.False(node.IsActing);
    }

    [Fact]
    public void A_node_asked_before_it_was_ever_shown_answers_with_its_own_checks()
    {
        var hidden = _w.Node("Hidden", active: false);
        _w.Check(hidden, false);
        var node = _w.Node("Node");
        node.AddComponent<ExcludeConditionCheck>().Controllers.Add(hidden);
        _w.Start();

        Assert.False(hidden.IsComplete);
        Assert.True(node.IsComplete);
    }
}
