/*
 * Follows a node's run from the tap on: its checks choose a branch, its actions and flagged
 * parallel nodes perform as a first phase, and the branch's child nodes follow as a second.
 * NodeRunTests uses the Runs fixture and moves it on with Step and Settle, while NodeRuleTests
 * builds its graphs in code, broken ones included, and finishes them before calling _w.Start().
 * Probe actions and checks write their names to _w.Journal, checks with a trailing '?', and the
 * tests compare that journal, IsActing and the action queue.
 */
using TwistEndings.Game.Nodes;
using TwistEndings.Runtime;
using static TwistEndings.Game.Core.CommandHandler.ExecuteType;

namespace TwistEndings.Game.Tests.Nodes;

/// <summary>
/// Branch choice, the two phases of a run, when parallel and child nodes are decided, and the node's own
/// lifecycle, on the runs fixture.
/// </summary>
public class NodeRunTests : IDisposable
{
    private readonly NodeWorld _w = new();
    private readonly GameObject _root;

    public NodeRunTests()
    {
        // Loads without starting: each test calls _w.Start() itself, so it can first change the
        // probe values or delays that its run should meet.
        _root = _w.Load("Fixtures/Runs");
    }

    public void Dispose() => _w.Dispose();

    private NodeController Node(string name) => _root.Find(name)!.GetComponent<NodeController>()!;

    /// <summary>
    /// The ! marks check nothing at run time: a wrong object name throws here, but a missing
    /// component comes back as null and fails only where it is used.
    /// </summary>
    private T Part<T>(string name) where T : class => _root.Find(name)!.GetComponent<T>()!;

    private void Tap(string name) => _w.Host.Tap("SceneCanvas/Level/Runs/" + name);

    [Theory]
    [InlineData(true, "own p-complete p-both | child-complete")]
    [InlineData(false, "p-incomplete p-both | child-incomplete")]
    public void A_run_starts_its_actions_and_flagged_parallel_nodes_together_then_the_branchs_children(bool complete, string expected)
    {
        // p-both is flagged for both branches and so appears in either row, while p-complete and
        // p-incomplete belong to one each. The node's own action performs on the complete branch
        // only.
        Part<ProbeCheck>("Branch").Value = complete;
        _w.Start();

        Tap("Branch");
        _w.Step(); // phase 1 performs: own actions and parallel nodes in one frame
        // The bar splits the journal by phase: entries before it were made within one frame of the
        // tap, entries after it by the children.
        _w.Journal.Add("|");
        _w.Settle();

        Assert.Equal(expected.Split(' '), _w.Journal.Where(j => !j.EndsWith('?')));
    }

    [Fact]
    public void Children_are_chosen_when_the_first_phase_has_ended_and_see_the_scene_as_the_actions_left_it()
    {
        _w.Start();
        Tap("Opener");
        _w.Settle();

        // The child reports the lamp as on because its branch is chosen after the opener's action;
        // a choice made at the tap would have seen the scene before that change.
        Assert.Equal(new[] { "shown", "lamp on" }, _w.Journal);
    }

    [Theory]
    [InlineData(true)]   // the run waits in the queue while the light is switched on
    [InlineData(false)]  // the node's own action switches the light on during phase 1
    public void A_parallel_node_keeps_the_branch_chosen_when_the_run_was_built(bool queued)
    {
        _w.Start();
        var holder = Part<ProbeAction>("Busy");

        // Busy, tapped first, occupies the queue until released, so Queued is built at its tap but
        // performs later, with the light switched on in between. Its parallel node keeps the
        // choice made at the tap; its child is chosen after phase 1. Hence light off for the one
        // and on for the other, in both rows.
        if (queued) Tap("Busy");
        Tap("Queued");
        if (queued)
        {
            _root.Find("PorchLight")!.SetActive(true);
            _w.Step(3);
            holder.Release();
        }
        _w.Settle();

        Assert.Equal(new[] { "parallel saw the light off", "child saw the light on" }, _w.Journal.Where(j => j != "busy"));
    }

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.1f, 6)]
    [InlineData(0.5f, 30)]
    public void An_action_waits_its_start_delay_on_the_frame_clock_and_at_least_one_frame(float delay, int frames)
    {
        var probe = Part<ProbeAction>("Delayed");
        // The rows amount to 60 frames a second: 0.1 s is 6 frames and 0.5 s is 30. A delay of 0
        // still costs one frame, since the effect does not come within the tap itself.
        probe.StartDelay = delay;
        _w.Start();

        Tap("Delayed");
        var tapFrame = _w.World.Frame;
        _w.Settle();

        Assert.Equal(tapFrame + frames, probe.PerformedFrame);
    }

    [Fact]
    public void An_instant_action_ends_its_phase_in_the_frame_of_its_effect_and_the_node_stops_acting_then()
    {
        _w.Start();
        var node = Node("Instant");
        var probe = Part<ProbeAction>("Instant");

        Tap("Instant");
        Assert.True(node.IsActing);
        _w.Step();

        // Effect, end of phase and end of run all fall in this one step; a further frame of acting
        // would keep the queue occupied for nothing.
        Assert.Equal(_w.World.Frame, probe.PerformedFrame);
        Assert.False(node.IsActing);
        Assert.Empty(_w.Queue.ActionQueue);
    }

    [Fact]
    public void An_action_goes_on_while_its_object_is_hidden()
    {
        var probe = Part<ProbeAction>("Delayed");
        probe.StartDelay = 0.2f;
        _w.Start();

        Tap("Delayed");
        // Hidden after the tap but before the 0.2 s have passed: the wait does not depend on the
        // object being active, so the effect still comes, and once.
        _root.Find("Delayed")!.SetActive(false);
        _w.Settle();

        Assert.Equal(1, probe.Performed);
    }

    [Fact]
    public void An_action_of_a_level_that_was_left_skips_its_effect_and_finishes()
    {
        var probe = Part<ProbeAction>("Delayed");
        probe.StartDelay = 0.2f;
        _w.Start();
        var node = Node("Delayed");

        Tap("Delayed");
        // Destroyed during the delay. The effect has to be skipped, yet the run must still end, or
        // IsActing would stay true with nothing left to reset it.
        GameObject.Destroy(_w.Level);
        _w.Settle();

        Assert.Equal(0, probe.Performed);
        Assert.False(node.IsActing);
    }

    [Fact]
    public void Checks_and_actions_are_gathered_in_component_order_disabled_ones_included()
    {
        _w.Start();
        Tap("Gather");
        _w.Settle();

        // Both checks are asked before either action performs. The counts of two below show that
        // no component was left out for being disabled and none was gathered twice.
        Assert.Equal(new[] { "first?", "second?", "one", "two" }, _w.Journal);
        Assert.Equal(2, Node("Gather").NodeCompletionChecks.Count);
        Assert.Equal(2, Node("Gather").CompleteActions.Count);
    }

    [Fact]
    public void A_node_evaluated_on_enable_and_on_start_runs_twice_on_its_first_showing_and_again_when_shown_again()
    {
        _w.Start();
        var twice = _root.Find("Twice")!;
        // The first showing brings both enable and start, so the check is asked twice; hiding and
        // showing again brings enable alone, which makes three.
        twice.SetActive(true);
        _w.Step();
        Assert.Equal(new[] { "asked?", "asked?" }, _w.Journal);

        twice.SetActive(false);
        twice.SetActive(true);
        _w.Step();
        Assert.Equal(3, _w.Journal.Count);
    }

    [Fact]
    public void The_acting_watch_logs_start_and_end_but_not_a_run_that_ends_within_its_frame()
    {
        _w.Start();
        var probe = Part<ProbeAction>("Busy");

        Tap("Quick");
        _w.Step();
        Tap("Busy");
        _w.Step(3);
        Assert.True(_w.Host.Logs.Contains("Busy" + NodeController.StartedLog));
        Assert.False(_w.Host.Logs.Contains("Busy" + NodeController.EndedLog));
        probe.Release();
        _w.Step(2);

        // Both messages put 节点 after the node's name, so the filter would catch a line about Quick
        // as well; its absence is part of what is tested.
        var lines = _w.Host.Logs.Lines.Where(l => l.Contains("节点")).ToList();
        Assert.Equal(new[] { "Busy节点开始运行", "Busy节点结束运行" }, lines);
    }

    [Fact]
    public void A_failing_action_fails_the_run_its_children_do_not_run_and_the_queue_goes_on()
    {
        _w.Start();
        var node = Node("Failing");

        Tap("Failing");
        _w.Step(2);
        Assert.False(node.IsActing);
        Assert.Empty(_w.Queue.ActionQueue);
        Assert.True(_w.Host.Logs.Contains("probe failed on purpose"));

        Tap("Other");
        _w.Settle();
        // The probe notes boom before it throws. No child of Failing appears after it, and other
        // shows that the queue was not left blocked.
        Assert.Equal(new[] { "boom", "other" }, _w.Journal);
    }

    [Fact]
    public void A_failing_run_does_not_cancel_a_child_that_finished_and_is_now_running_for_another_parent()
    {
        // node runs come from pools: the failing parent still holds the handle of the child's first run
        var shared = _w.Node("Shared", type: FreeAction);
        var probe = _w.Probe(shared, "shared", hold: true);
        var failing = _w.Node("Failing2", type: FreeAction);
        var boom = _w.Probe(failing, "boom");
        boom.Throw = true;
        // The delay makes the failure come late, after shared has ended for First and started
        // again for Second. That is the moment when a stale handle could cancel the wrong run.
        boom.StartDelay = 0.2f;
        var first = _w.Node("First", type: FreeAction);
        first.CompleteChildNodes.AddRange(new[] { shared, failing });
        // FreeAction lets the two parents overlap, which the test needs: Second has to start while
        // First is still waiting on the failing node.
        var second = _w.Node("Second", type: FreeAction);
        second.CompleteChildNodes.Add(shared);
        _w.Start();

        _w.Tap(first);
        _w.Step();
        probe.Release(); // the shared child's first run ends; its parent waits on the failing one
        _w.Step(2);
        _w.Tap(second); // the shared child runs again, for the second parent
        _w.Step();
        Assert.Equal(2, probe.Performed);
        // 0.3 s goes past the delay of 0.2 s, so the failure happens in here. First ends with it,
        // while Second must go on, because the held second run of shared belongs to it.
        _w.Host.AdvanceSeconds(0.3); // the first parent fails and cancels what it still holds
        Assert.False(first.IsActing);
        Assert.True(second.IsActing);

        probe.Release();
        _w.Step(3);
        Assert.False(shared.IsActing);
        Assert.False(second.IsActing);
    }

    [Fact]
    public void A_loop_through_a_node_with_actions_repeats_once_a_frame_while_its_condition_holds()
    {
        _w.Start();
        var keepGoing = Part<ProbeCheck>("Spinner");
        var probe = Part<ProbeAction>("Spinner");

        Tap("Spinner");
        // The node leads back to itself, and as an action takes at least one frame the loop cannot
        // pass twice in the same one: four steps give four passes.
        _w.Step(4);
        Assert.Equal(4, probe.Performed);
        keepGoing.Value = false; // the fifth pass was chosen when the fourth ended
        _w.Settle();

        Assert.Equal(5, probe.Performed);
        Assert.False(Node("Spinner").IsActing);
    }

    [Fact]
    public void A_node_asked_before_it_was_ever_shown_answers_with_its_own_checks()
    {
        _w.Start();

        // The node's checks have to be gathered when it is asked, without waiting for it to be
        // shown. With an empty list it would count as complete and this would return true.
        Assert.False(Node("NeverShown").IsComplete);
        Assert.True(Node("Excluder").IsComplete);
    }
}

/// <summary>
/// The completion rule over any number of checks, and graphs the scene checker refuses (broken
/// references, parallel cycles, child loops without actions), built in code: the runtime must cope
/// with them too.
/// </summary>
public class NodeRuleTests : IDisposable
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
        // When all are needed the first false check decides, otherwise the first true one: FT asks
        // only a? in the first mode but goes on to b? in the second. A node with no checks is
        // complete either way.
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

        // The expected journal is the checks asked, then the chosen branch's probe; a check asked
        // after the decision would add an entry and break the equality.
        var expected = asked.Split(' ', StringSplitOptions.RemoveEmptyEntries).Append(branch);
        Assert.Equal(expected, _w.Journal);
    }

    [Fact]
    public void A_parallel_entry_without_a_node_fails_the_evaluation_and_a_missing_child_fails_the_second_phase()
    {
        var broken = _w.Node("Broken");
        // Controller is left unset. Parallel nodes are resolved during the evaluation, so this
        // fails before anything is queued, whereas the null child below is met only after phase 1,
        // when the probe has already performed.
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

        // Evaluating A needs B and evaluating B needs A. The cycle has to be caught as a data
        // error, because a stack overflow cannot be caught in .NET and would end the process.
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

        // No step follows, because neither node has an action to wait for: the run goes round and
        // fails within the tap itself.
        _w.Tap(a);

        Assert.Empty(_w.Queue.ActionQueue);
        Assert.False(a.IsActing);
        Assert.False(b.IsActing);
        Assert.True(_w.Host.Logs.Contains("loop back to it without any action to wait for"));
    }

    /// <summary>Holds while its action has performed fewer than <see cref="Times"/> times.</summary>
    private sealed class RepeatCheck : Component, INodeCompletionCheck
    {
        /// <summary>
        /// Must be assigned before the node is evaluated, since Check uses it without a null test.
        /// It is nullable because AddComponent creates the component before its fields can be set.
        /// </summary>
        public ProbeAction? Action;
        public int Times;
        /// <summary>
        /// With Times at 3 the check holds while Performed is 0, 1 or 2 and fails at 3, so the loop
        /// makes three passes.
        /// </summary>
        public bool Check() => Action!.Performed < Times;
        public string GetTypeName() => "测试/重复";
    }

    [Theory]
    [InlineData(false)] // the node lists itself as its child: it repeats while its check holds
    [InlineData(true)]  // its child, without actions, re-checks it
    public void A_loop_that_ends_through_an_incomplete_node_is_legal_and_its_siblings_finish(bool throughChild)
    {
        var start = _w.Node("Start");
        var loop = _w.Node("Loop");
        var step = _w.Probe(loop, "step");
        loop.GameObject.AddComponent<RepeatCheck>().Action = step;
        loop.GameObject.GetComponent<RepeatCheck>()!.Times = 3;
        // Two shapes of one loop: Loop lists itself, or goes to Recheck, which has no action and
        // leads straight back. Both are legal because the action on Loop takes a frame in every
        // pass.
        if (throughChild)
        {
            var recheck = _w.Node("Recheck");
            loop.CompleteChildNodes.Add(recheck);
            recheck.CompleteChildNodes.Add(loop);
        }
        else loop.CompleteChildNodes.Add(loop);
        var slow = _w.Node("Slow");
        // Held so that Start is still running when the loop has ended. If ending through an
        // incomplete node counted as a failure, this sibling would be cancelled and the queue
        // empty.
        var held = _w.Probe(slow, "slow", hold: true);
        var later = _w.Node("Later");
        _w.Probe(later, "later");
        start.CompleteChildNodes.AddRange(new[] { loop, slow, later });
        _w.Start();

        _w.Tap(start);
        _w.Step(10);
        Assert.Equal(3, step.Performed); // three passes, then the check fails and the loop ends
        Assert.Single(_w.Queue.ActionQueue); // the slower sibling still runs: nothing was cancelled
        held.Release();
        _w.Settle();

        // The first pass of the three children comes in list order, then the two remaining passes
        // of step follow on their own.
        Assert.Equal(new[] { "step", "slow", "later", "step", "step" }, _w.Journal.Where(j => !j.EndsWith('?')));
        Assert.False(_w.Host.Logs.Contains("Command failed"));
        Assert.False(loop.IsActing);
    }

    [Fact]
    public void A_node_without_actions_that_lists_itself_on_the_same_branch_still_fails_instead_of_spinning()
    {
        var self = _w.Node("Self");
        self.CompleteChildNodes.Add(self);
        _w.Start();

        // Without checks the node is complete on each visit, so the same branch leads back to it
        // every time and no action ever makes it wait a frame.
        _w.Tap(self);

        Assert.Empty(_w.Queue.ActionQueue);
        Assert.True(_w.Host.Logs.Contains("loop back to it without any action to wait for"));
    }

    [Fact]
    public void A_recorder_without_an_id_applies_its_default_stores_nothing_and_says_so_once()
    {
        var lamp = _w.Obj("Lamp");
        var r = lamp.AddComponent<ActivationRecorder>();
        _w.Start();

        // Without an id there is no key to store this under, so CheckActivation falls back to the
        // default, which hides the lamp again. Two calls must still leave a single log line about
        // the ID.
        r.SetActive(true);
        r.CheckActivation();

        Assert.False(lamp.ActiveSelf);
        Assert.Empty(_w.Store.TempDataDic);
        Assert.Single(_w.Host.Logs.Lines, l => l.Contains("has no ID"));
    }
}
