using TwistEndings.Game.Core;
using TwistEndings.Game.Nodes;
using TwistEndings.Game.Puzzle;
using TwistEndings.Runtime;
using static TwistEndings.Game.Core.CommandHandler.ExecuteType;

namespace TwistEndings.Game.Tests.Nodes;

/// <summary>The command queue as the input lock for each execution type, and the tap filter in its order.</summary>
public class QueueAndTapTests : IDisposable
{
    private readonly NodeWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Theory]
    // a node runs (and holds the queue), a second one waits behind it; then X is tapped with its execution type
    [InlineData(DontExecuteWhenActionExist, "busy release waiting", true)]
    [InlineData(AddToQueue, "busy release waiting x", true)]
    [InlineData(AddToQueueAsFirst, "busy release x waiting", true)]
    [InlineData(CancelCurrentAndAddToQueueAsFirst, "busy x waiting release", false)]
    [InlineData(FreeAction, "busy x release waiting", true)]
    public void Each_execution_type_joins_the_queue_its_own_way(CommandHandler.ExecuteType type, string expected, bool busyActsWhenXIsTapped)
    {
        var busy = _w.Node("Busy");
        var holder = _w.Probe(busy, "busy", hold: true);
        var waiting = _w.Node("Waiting", type: AddToQueue);
        _w.Probe(waiting, "waiting");
        var x = _w.Node("X", type: type);
        _w.Probe(x, "x");
        _w.Start();

        _w.Tap(busy);
        _w.Tap(waiting);
        _w.Tap(x);
        Assert.Equal(busyActsWhenXIsTapped, busy.IsActing);
        _w.Step(2);
        _w.Journal.Add("release");
        holder.Release();
        _w.Settle();
        _w.Step(2);

        Assert.Equal(expected.Split(' '), _w.Journal);
    }

    [Fact]
    public void With_the_usual_type_any_tap_while_a_run_is_queued_or_running_does_nothing()
    {
        var a = _w.Node("A");
        var holder = _w.Probe(a, "a", hold: true);
        var b = _w.Node("B");
        _w.Probe(b, "b");
        _w.Start();

        _w.Tap(a);
        _w.Tap(b);
        _w.Tap(a);
        holder.Release();
        _w.Settle();
        _w.Tap(b);
        _w.Settle();

        Assert.Equal(new[] { "a", "b" }, _w.Journal);
    }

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
        var bag = _w.Obj("Bag", tappable: false).AddComponent<BagCon>();
        var pager = _w.Obj("MoveCon", tappable: false).AddComponent<GameMoveCon>();
        var node = _w.Node("Node");
        node.NodeHasClickEvent = clickEvent;
        node.checkPage = pageBound;
        node.usePageIndex = 2;
        if (pickup) node.AddComponent<CQGetItem>().itemIndex = 7;
        _w.Probe(node, "ran");
        _w.Start();
        bag.isCon = tapLock;
        bag.items.AddRange(Enumerable.Range(1, items));
        pager.nowMoveIndex = page;
        Assert.Same(pager, bag.gmc);

        _w.Tap(node);
        _w.Settle();
        Assert.Equal(runs, _w.Journal.Contains("ran"));

        // a call from code ignores every filter
        _w.Journal.Clear();
        node.CheckCompletion();
        _w.Settle();
        Assert.Equal(new[] { "ran" }, _w.Journal);
    }

    [Fact]
    public void Before_the_bag_has_started_and_after_it_went_with_its_level_the_tap_lock_counts_as_off()
    {
        var bagObject = _w.Obj("Bag", tappable: false, active: false);
        var bag = bagObject.AddComponent<BagCon>();
        bag.isCon = true;
        var node = _w.Node("Node");
        _w.Probe(node, "ran");
        _w.Start();
        Assert.Null(BagCon.Current);

        _w.Tap(node);
        _w.Settle();
        bagObject.SetActive(true);
        _w.Step();
        Assert.Same(bag, BagCon.Current);
        _w.Tap(node);
        _w.Settle();
        GameObject.Destroy(bagObject);
        _w.Tap(node);
        _w.Settle();

        Assert.Equal(new[] { "ran", "ran" }, _w.Journal);
    }

    [Fact]
    public void A_disabled_node_takes_no_taps()
    {
        var node = _w.Node("Node");
        _w.Probe(node, "ran");
        _w.Start();
        node.Enabled = false;

        _w.Tap(node);
        _w.Settle();
        Assert.Empty(_w.Journal);
        node.Enabled = true;
        _w.Tap(node);
        _w.Settle();
        Assert.Equal(new[] { "ran" }, _w.Journal);
    }

    [Fact]
    public void A_tap_on_a_picture_inside_a_node_reaches_the_node()
    {
        var node = _w.Node("Node");
        _w.Probe(node, "ran");
        var inner = _w.Obj("Inner", node.GameObject);
        _w.Start();

        _w.Tap(inner);
        _w.Settle();

        Assert.Equal(new[] { "ran" }, _w.Journal);
    }
}
