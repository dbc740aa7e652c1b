/*
 * Taps nodes of the queue fixture and reads from the shared journal which of them ran and in what
 * order. One group of tests holds the queue with a probe that finishes only on Release, to see how
 * later taps join, jump ahead or are dropped. The other sets up the bag, the page and the node's
 * own flags to see which taps the filter lets through. The fixture is loaded into an inactive
 * level, so Start has to come before any tap.
 */
using TwistEndings.Game.Core;
using TwistEndings.Game.Nodes;
using TwistEndings.Game.Puzzle;
using TwistEndings.Runtime;
using static TwistEndings.Game.Core.CommandHandler.ExecuteType;

namespace TwistEndings.Game.Tests.Nodes;

/// <summary>The command queue as the input lock for each execution type, and the tap filter in its order, on the queue fixture.</summary>
public class QueueAndTapTests : IDisposable
{
    private readonly NodeWorld _w = new();
    private readonly GameObject _root;

    public QueueAndTapTests()
    {
        _root = _w.Load("Fixtures/Queue");
    }

    public void Dispose() => _w.Dispose();

    private NodeController Node(string name) => _root.Find(name)!.GetComponent<NodeController>()!;

    private void Tap(string name) => _w.Host.Tap("SceneCanvas/Level/Queue/" + name);

    /// <summary>
    /// Call after Start: the bag begins inactive, and BagCon.Current is null until the bag has been
    /// shown and a frame has run.
    /// </summary>
    private BagCon ShowBag()
    {
        _root.Find("Bag")!.SetActive(true);
        _w.Step();
        return BagCon.Current!;
    }

    [Theory]
    // a node runs (and holds the queue), a second one waits behind it; then X is tapped with its execution type
    [InlineData(DontExecuteWhenActionExist, "busy release waiting", true)]
    [InlineData(AddToQueue, "busy release waiting x", true)]
    [InlineData(AddToQueueAsFirst, "busy release x waiting", true)]
    [InlineData(CancelCurrentAndAddToQueueAsFirst, "busy x waiting release", false)]
    [InlineData(FreeAction, "busy x release waiting", true)]
    public void Each_execution_type_joins_the_queue_its_own_way(CommandHandler.ExecuteType type, string expected, bool busyActsWhenXIsTapped)
    {
        Node("X").ExecuteType = type;
        _w.Start();
        var holder = _root.Find("Busy")!.GetComponent<ProbeAction>()!;

        Tap("Busy");
        Tap("Waiting");
        Tap("X");
        // Checked before any step, so a cancel has to take effect within the tap itself.
        Assert.Equal(busyActsWhenXIsTapped, Node("Busy").IsActing);
        // Two frames pass before the marker is written, so whatever stands before "release" ran
        // without waiting for Busy to finish. For the cancelling type that includes both X and the
        // waiting node.
        _w.Step(2);
        _w.Journal.Add("release");
        holder.Release();
        _w.Settle();
        // Extra frames after the queue is empty, to catch a node that would still run late or
        // twice.
        _w.Step(2);

        Assert.Equal(expected.Split(' '), _w.Journal);
    }

    [Fact]
    public void With_the_usual_type_any_tap_while_a_run_is_queued_or_running_does_nothing()
    {
        _w.Start();
        var holder = _root.Find("Busy")!.GetComponent<ProbeAction>()!;

        Tap("Busy");
        Tap("Other");
        Tap("Busy");
        holder.Release();
        _w.Settle();
        Tap("Other");
        _w.Settle();

        // Other was tapped twice but appears once: the tap made while Busy held the queue was
        // dropped, not kept for later.
        Assert.Equal(new[] { "busy", "other" }, _w.Journal);
    }

    /// <summary>
    /// Four items block a node that picks something up, while three do not, and four do not matter
    /// to a plain node. A page-bound node is refused on page 1 and runs on page 2.
    /// </summary>
    [Theory]
    // tap lock, click event, items in the bag, the node picks an item up, page-bound, page shown
    [InlineData(false, true, 0, false, false, 1, true)]
    [InlineData(true, true, 0, false, false, 1, false)]
    [InlineData(false, false, 0, false, false, 1, false)]
    [InlineData(false, true, 4, true, false, 1, false)]
    [InlineData(false, true, 3, true, false, 1, true)]
    [InlineData(false, true, 4, false, false, 1, true)]
    [InlineData(false, true, 0, false, true, 1, false)]
    [InlineData(false, true, 0, false, true, 2, true)]
    public void The_tap_filter_drops_taps_by_lock_click_event_full_bag_and_page(
        bool tapLock, bool clickEvent, int items, bool pickup, bool pageBound, int page, bool runs)
    {
        var name = pickup ? "Pickup" : "Plain";
        var node = Node(name);
        node.NodeHasClickEvent = clickEvent;
        node.checkPage = pageBound;
        _w.Start();
        var bag = ShowBag();
        bag.isCon = tapLock;
        bag.items.AddRange(Enumerable.Range(1, items));
        bag.gmc!.nowMoveIndex = page;

        Tap(name);
        _w.Settle();
        Assert.Equal(runs, _w.Journal.Contains("ran"));

        // a call from code ignores every filter
        _w.Journal.Clear();
        // The journal is cleared first because the rows that let the tap through have already
        // written "ran"; the call must add exactly one entry of its own.
        node.CheckCompletion();
        _w.Settle();
        Assert.Equal(new[] { "ran" }, _w.Journal);
    }

    [Fact]
    public void Before_the_bag_has_started_and_after_it_went_with_its_level_the_tap_lock_counts_as_off()
    {
        // The lock is set while the bag is still inactive, so it stays in place for all three taps
        // and only the bag's presence changes.
        _root.Find("Bag")!.GetComponent<BagCon>()!.isCon = true;
        _w.Start();
        Assert.Null(BagCon.Current);

        Tap("Other");
        _w.Settle();
        ShowBag();
        Tap("Other");
        _w.Settle();
        GameObject.Destroy(_root.Find("Bag"));
        Tap("Other");
        _w.Settle();

        // Three taps, two entries: the middle one, made while the locked bag was shown, was
        // dropped.
        Assert.Equal(new[] { "other", "other" }, _w.Journal);
    }

    [Fact]
    public void A_disabled_node_takes_no_taps()
    {
        _w.Start();
        Node("Other").Enabled = false;

        Tap("Other");
        _w.Settle();
        Assert.Empty(_w.Journal);
        // Running again after being enabled shows that the empty journal came from the disabled
        // state and that the earlier tap was not saved up.
        Node("Other").Enabled = true;
        Tap("Other");
        _w.Settle();
        Assert.Equal(new[] { "other" }, _w.Journal);
    }

    [Fact]
    public void A_tap_on_a_picture_inside_a_node_reaches_the_node()
    {
        _w.Start();

        // The tap lands on the child picture, yet the journal entry comes from the node above it.
        Tap("Framed/Inner");
        _w.Settle();

        Assert.Equal(new[] { "framed" }, _w.Journal);
    }
}
